using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Physics;

/// <summary>Small scenes for physics tests: ground, boxes, and a car on four wheels.</summary>
internal static class PhysicsFixture
{
    public const float CarMass = 1500f;
    public const float Spring = 35000f;
    public const float WheelRadius = 0.35f;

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

    /// <summary>
    /// A 1500 kg car: a box chassis, four wheels 2.6 m apart front to back and 1.6 m side to side, rear drive.
    /// Wheels are in the order front left, front right, rear left, rear right.
    /// </summary>
    public static Car Car(Scene s, Vec3 position, Quat? rotation = null)
    {
        SceneNode root = s.CreateNode("Car");
        root.Tag = "Car";
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quat.Identity;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.Size = new Vec3(1.8f, 0.5f, 4f);
        chassis.Center = new Vec3(0f, 0.35f, 0f);
        Body body = root.AddComponent<Body>();
        body.Mass = CarMass;
        body.CenterOfMass = Vec3.Zero;
        var wheels = new PhysicsWheel[4];
        string[] names = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        for (int i = 0; i < 4; i++)
        {
            SceneNode w = s.CreateNode(names[i], root);
            w.Transform.LocalPosition = new Vec3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            PhysicsWheel wheel = w.AddComponent<PhysicsWheel>();
            wheel.Radius = WheelRadius;
            wheel.SuspensionDistance = 0.3f;
            wheel.Spring = Spring;
            wheel.Damper = 4500f;
            wheels[i] = wheel;
        }
        return new Car(body, wheels);
    }

    public static GameHost Host(Action<Scene> build) => TestHost.Create(build);
}

internal sealed record Car(Body Body, PhysicsWheel[] Wheels)
{
    public void Brake(float torque)
    {
        foreach (PhysicsWheel w in Wheels)
        {
            w.BrakeTorque = torque;
        }
    }

    public void Drive(float rearTorque)
    {
        Wheels[2].MotorTorque = rearTorque;
        Wheels[3].MotorTorque = rearTorque;
    }

    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }

    public Vec3 Position => Body.Transform.Position;
}
