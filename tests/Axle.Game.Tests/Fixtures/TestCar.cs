using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.Tests.Fixtures;

/// <summary>
/// A car built in code the way the town's car is built: a "Car"-tagged body with a box collider and a centre-of-mass
/// marker, physics wheels with wheel models (0 and 1 the steered front pair, 2 and 3 the driven rear pair), a
/// steering-wheel model, brake and reverse lights, a dust emitter, a hidden driver and a <see cref="Car_Controller"/>
/// wired to all of them. Its wheels touch the plane y = 0 at rest when the car stands at y = 0.
/// </summary>
internal sealed class TestCar
{
    /// <summary>The town car's body and wheels: a taller, longer box than a bare car's, wheels mounted 0.5 m up.</summary>
    public static readonly CarLayout Layout = new()
    {
        ChassisSize = new Vec3(1.8f, 0.6f, 4.2f),
        ChassisCenter = new Vec3(0f, 0.75f, 0f),
        CenterOfMass = null,
        WheelHeight = 0.5f,
        WheelNames = null,
    };

    public static readonly float Mass = Layout.Mass;
    public static readonly float WheelRadius = Layout.WheelRadius;

    private TestCar(Scene scene, Vec3 position, int wheelCount)
    {
        PhysicsCar car = PhysicsCar.Build(scene, position, layout: Layout with { WheelCount = wheelCount });
        Node = car.Node;
        Body = car.Body;
        Box = car.Chassis;
        Wheels = car.Wheels;
        Com = scene.CreateNode("com", Node).Transform;
        Com.LocalPosition = new Vec3(0f, 0.3f, 0.1f);
        WheelModels = new Transform[wheelCount];
        for (int i = 0; i < wheelCount; i++)
        {
            WheelModels[i] = scene.CreateNode($"WheelModel{i}", Node).Transform;
        }

        SteeringWheel = scene.CreateNode("SteeringWheel", Node).Transform;
        SteeringWheel.LocalPosition = new Vec3(-0.35f, 1f, 0.4f);
        BrakeLights = [AddLight(scene, "BrakeLightL", -0.6f), AddLight(scene, "BrakeLightR", 0.6f)];
        ReverseLights = [AddLight(scene, "ReverseLightL", -0.3f), AddLight(scene, "ReverseLightR", 0.3f)];
        Dust = scene.CreateNode("Dust", Node).AddComponent<ParticleEmitter>();
        Driver = scene.CreateNode("Driver", Node);
        Driver.SetActive(false);

        Controller = Node.AddComponent<Car_Controller>();
        Controller.Wheel_Colliders = Wheels;
        Controller.Wheel_Transforms = WheelModels;
        Controller.steeringWheel = SteeringWheel;
        Controller.driverModel = Driver;
        Controller.gearsPower = [1f];
        Controller.brakeLights = BrakeLights;
        Controller.reverseLights = ReverseLights;
        Controller.com = Com;
        Controller.roadParticle = Dust;
    }

    public SceneNode Node { get; }
    public Body Body { get; }
    public BoxCollider Box { get; }
    public Transform Com { get; }
    public PhysicsWheel[] Wheels { get; }
    public Transform[] WheelModels { get; }
    public Transform SteeringWheel { get; }
    public Light[] BrakeLights { get; }
    public Light[] ReverseLights { get; }
    public ParticleEmitter Dust { get; }
    public SceneNode Driver { get; }
    public Car_Controller Controller { get; }

    /// <summary>The speed along the car's own forward axis in miles per hour.</summary>
    public float ForwardMph => Node.Transform.InverseTransformDirection(Body.Velocity).Z * Scalar.MphPerMetrePerSecond;

    /// <summary>A car standing at <paramref name="position"/>; with <paramref name="floating"/> it has no gravity and hangs where it is.</summary>
    public static TestCar Build(Scene scene, Vec3 position = default, int wheelCount = 4, bool floating = false)
    {
        var car = new TestCar(scene, position, wheelCount);
        car.Body.UseGravity = !floating;
        return car;
    }

    /// <summary>Adds the engine audio with its engine sound source to the car, as the town's car has them.</summary>
    public VehicleAudio AddAudio()
    {
        Node.AddComponent<SoundSource>();
        return Node.AddComponent<VehicleAudio>();
    }

    private Light AddLight(Scene scene, string name, float x)
    {
        SceneNode node = scene.CreateNode(name, Node);
        node.Transform.LocalPosition = new Vec3(x, 0.7f, -2.1f);
        Light light = node.AddComponent<Light>();
        light.Intensity = 0f;
        return light;
    }
}
