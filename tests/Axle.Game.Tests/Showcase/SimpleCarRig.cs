using Axle.Game.Showcase;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

/// <summary>
/// A simple car rig on a flat ground: front wheels steer, rear wheels drive and hold the handbrake.
/// The rear tyres come with a sideways stiffness of 1.3, the front ones with the default.
/// </summary>
internal sealed class SimpleCarRig
{
    public const float RearStiffness = 1.3f;

    /// <summary>A lighter, lower car than a bare one, untagged, wheels hung 0.1 m below the body's origin.</summary>
    private static readonly CarLayout Layout = new()
    {
        Mass = 1000f,
        ChassisSize = new Vec3(1.6f, 0.5f, 3.6f),
        ChassisCenter = Vec3.Zero,
        CenterOfMass = null,
        WheelHeight = -0.1f,
        Tag = null,
    };

    public SimpleCarRig(Action<SimpleCarController>? configure = null)
    {
        Host = TestHost.Create(scene =>
        {
            SceneNode ground = scene.CreateNode("Ground");
            ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vec3(200f, 1f, 200f);

            PhysicsCar car = PhysicsCar.Build(scene, new Vec3(0f, 0.7f, 0f), layout: Layout);
            Body = car.Body;
            Controller = car.Node.AddComponent<SimpleCarController>();
            Controller.Wheels = [.. car.Wheels.Select((wheel, i) => Record(wheel, front: i < 2))];
            configure?.Invoke(Controller);
        });
        Input = HeldInput.On(Host);
    }

    public GameHost Host { get; }
    public HeldInput Input { get; }
    public Body Body { get; private set; } = null!;
    public SimpleCarController Controller { get; private set; } = null!;

    public Wheel Record(int index) => Controller.Wheels![index]!;

    public PhysicsWheel Wheel(int index) => Record(index).wheelCollider!;

    private static Wheel Record(PhysicsWheel wheel, bool front)
    {
        if (!front)
        {
            wheel.SidewaysFriction = wheel.SidewaysFriction with { Stiffness = RearStiffness };
        }
        return new Wheel { wheelCollider = wheel, Steering = front, Motor = !front, Handbrake = !front, DefSidewaysStiffness = 5f };
    }

    public static void Configure(SimpleCarController c)
    {
        c.MotorPower = 800f;
        c.SteeringAngle = 30f;
        c.BrakingTorque = 2000f;
        c.SteeringSpeed = 5f;
    }
}
