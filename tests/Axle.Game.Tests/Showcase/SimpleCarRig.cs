using Axle.Game.Showcase;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

/// <summary>
/// A simple car rig on a flat ground: front wheels steer, rear wheels drive and hold the handbrake.
/// The rear tyres come with a sideways stiffness of 1.3, the front ones with the default.
/// </summary>
internal sealed class SimpleCarRig
{
    public const float RearStiffness = 1.3f;

    public SimpleCarRig(Action<SimpleCarController>? configure = null)
    {
        Host = new GameHost(new CodeSceneSource().Add("t", scene =>
        {
            SceneNode ground = scene.CreateNode("Ground");
            ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vec3(200f, 1f, 200f);

            SceneNode car = scene.CreateNode("Car");
            car.Transform.Position = new Vec3(0f, 0.7f, 0f);
            Body = car.AddComponent<Body>();
            Body.Mass = 1000f;
            car.AddComponent<BoxCollider>().Size = new Vec3(1.6f, 0.5f, 3.6f);
            Controller = car.AddComponent<SimpleCarController>();
            Controller.Wheels =
            [
                Record(car, "FrontLeft", -0.8f, 1.3f, front: true),
                Record(car, "FrontRight", 0.8f, 1.3f, front: true),
                Record(car, "RearLeft", -0.8f, -1.3f, front: false),
                Record(car, "RearRight", 0.8f, -1.3f, front: false),
            ];
            configure?.Invoke(Controller);
        }));
        Host.LoadScene("t");
        Input = HeldInput.On(Host);
    }

    public GameHost Host { get; }
    public HeldInput Input { get; }
    public Body Body { get; private set; } = null!;
    public SimpleCarController Controller { get; private set; } = null!;

    public Wheel Record(int index) => Controller.Wheels![index]!;

    public PhysicsWheel Wheel(int index) => Record(index).wheelCollider!;

    private static Wheel Record(SceneNode car, string name, float x, float z, bool front)
    {
        SceneNode node = car.Scene.CreateNode(name, car);
        node.Transform.LocalPosition = new Vec3(x, -0.1f, z);
        PhysicsWheel wheel = node.AddComponent<PhysicsWheel>();
        wheel.Radius = 0.35f;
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
