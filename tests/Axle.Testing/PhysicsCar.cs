using Axle.Host;

namespace Axle.Testing;

/// <summary>
/// How a <see cref="PhysicsCar"/> is put together. The defaults are a 1500 kg car with a box chassis and four wheels
/// 2.6 m apart front to back and 1.6 m side to side, mounted at the body's origin height.
/// </summary>
public sealed record CarLayout
{
    public float Mass { get; init; } = 1500f;
    public Vec3 ChassisSize { get; init; } = new(1.8f, 0.5f, 4f);
    public Vec3 ChassisCenter { get; init; } = new(0f, 0.35f, 0f);

    /// <summary>The body's centre of mass in its own axes; null leaves it to the colliders' centroid.</summary>
    public Vec3? CenterOfMass { get; init; } = Vec3.Zero;

    public int WheelCount { get; init; } = 4;

    /// <summary>Where wheels are mounted: the four corners, then further sets of four each 0.4 m further back.</summary>
    public float WheelHeight { get; init; }

    public float WheelRadius { get; init; } = 0.35f;

    /// <summary>The wheel nodes' names, one per corner; null names them Wheel0, Wheel1, ...</summary>
    public string[]? WheelNames { get; init; } = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];

    /// <summary>The car node's tag; null leaves it untagged.</summary>
    public string? Tag { get; init; } = "Car";
}

/// <summary>
/// A car of physics alone: a node with a body and a box chassis, and physics wheels in the order front left, front
/// right, rear left, rear right (then any further ones). The tests' cars and the bench's are built on it.
/// </summary>
public sealed class PhysicsCar(SceneNode node, Body body, BoxCollider chassis, PhysicsWheel[] wheels)
{
    public SceneNode Node { get; } = node;
    public Body Body { get; } = body;
    public BoxCollider Chassis { get; } = chassis;
    public PhysicsWheel[] Wheels { get; } = wheels;

    public Vec3 Position => Body.Transform.Position;

    public static PhysicsCar Build(Scene scene, Vec3 position, Quat? rotation = null, CarLayout? layout = null, string name = "Car")
    {
        CarLayout l = layout ?? new CarLayout();
        SceneNode root = scene.CreateNode(name);
        if (l.Tag is { } tag)
        {
            root.Tag = tag;
        }
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quat.Identity;
        Body body = root.AddComponent<Body>();
        body.Mass = l.Mass;
        if (l.CenterOfMass is { } com)
        {
            body.CenterOfMass = com;
        }
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.Size = l.ChassisSize;
        chassis.Center = l.ChassisCenter;
        var wheels = new PhysicsWheel[l.WheelCount];
        for (int i = 0; i < wheels.Length; i++)
        {
            int corner = i % 4;
            SceneNode node = scene.CreateNode(l.WheelNames is { } names ? names[corner] : $"Wheel{i}", root);
            node.Transform.LocalPosition = new Vec3(corner % 2 == 0 ? -0.8f : 0.8f, l.WheelHeight, (corner < 2 ? 1.3f : -1.3f) - 0.4f * (i / 4));
            wheels[i] = node.AddComponent<PhysicsWheel>();
            wheels[i].Radius = l.WheelRadius;
        }
        return new PhysicsCar(root, body, chassis, wheels);
    }

    public void Brake(float torque)
    {
        foreach (PhysicsWheel w in Wheels)
        {
            w.BrakeTorque = torque;
        }
    }

    /// <summary>Drives the rear pair with <paramref name="rearTorque"/> each.</summary>
    public void Drive(float rearTorque)
    {
        Wheels[2].MotorTorque = rearTorque;
        Wheels[3].MotorTorque = rearTorque;
    }

    /// <summary>Steers the front pair.</summary>
    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }
}
