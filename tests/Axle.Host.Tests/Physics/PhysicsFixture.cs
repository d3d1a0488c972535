using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>Small scenes for physics tests: ground and boxes (cars are <see cref="PhysicsCar"/>s).</summary>
internal static class PhysicsFixture
{
    public static readonly float CarMass = new CarLayout().Mass;
    public static readonly float WheelRadius = new CarLayout().WheelRadius;

    /// <summary>The spring rate of a wheel left at its default.</summary>
    public const float Spring = 35000f;

    /// <summary>A static ground box whose top face is at y = 0, tilted by <paramref name="slopeDegrees"/> about x (downhill towards −z).</summary>
    public static SceneNode Ground(Scene s, float slopeDegrees = 0f, float size = 400f)
    {
        SceneNode ground = s.CreateNode("Ground");
        ground.Transform.Rotation = Quat.AngleAxis(-slopeDegrees, Vec3.Right);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vec3(size, 1f, size);
        box.Center = new Vec3(0f, -0.5f, 0f);
        return ground;
    }

    public static Body Box(Scene s, string name, Vec3 position, float mass = 1f, float size = 1f)
    {
        SceneNode node = s.CreateNode(name);
        node.Transform.Position = position;
        node.AddComponent<BoxCollider>().Size = new Vec3(size, size, size);
        Body body = node.AddComponent<Body>();
        body.Mass = mass;
        return body;
    }

    public static GameHost Host(Action<Scene> build) => TestHost.Create(build);
}
