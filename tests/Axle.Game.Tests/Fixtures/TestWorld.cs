using Axle.Host;

namespace Axle.Game.Tests.Fixtures;

/// <summary>The game tests' frame time and the ground to stand things on (hosts come from <see cref="TestHost"/>).</summary>
internal static class TestWorld
{
    public const float Dt = TestHost.Dt;

    /// <summary>A static flat slab whose top face is the plane y = 0.</summary>
    public static SceneNode Ground(Scene scene, float size = 2000f)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(size, 1f, size);
        return ground;
    }
}
