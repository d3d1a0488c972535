using System.Diagnostics;
using Axle.Host;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Bench;

/// <summary>
/// 20 cars on four wheels driving circles at 5 m/s and 200 loose boxes dropped in a heap, at 60 frames a second:
/// the frame through the host's physics layer, then the same bodies stepped by Jitter2 alone (the cars as bare
/// chassis boxes kept on their circles). Usage: physics [FRAMES]
/// </summary>
internal static class PhysicsBench
{
    private const int Cars = 20;
    private const int Boxes = 200;
    private const int WarmUpFrames = 1500;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        var host = new GameHost(new CodeSceneSource().Add("physics", BuildScene));
        host.LoadScene("physics");
        FrameProfile.WarmUp(() => host.Frame(BenchHosts.FrameTime), WarmUpFrames);
        FrameProfile layer = FrameProfile.Measure(host, frames, BenchHosts.FrameTime);

        using World alone = EngineAlone(out RigidBody[] chassis);
        var clock = new FixedStepClock();
        FrameProfile.WarmUp(() => AloneFrame(alone, chassis, clock), WarmUpFrames);
        FrameProfile engine = Measure(alone, chassis, clock, frames);

        double ratio = layer.Median / engine.Median;
        var table = new ResultTable("physics");
        table.Add("layer frame, median", layer.Median, "µs");
        table.Add("  physics steps, median", layer.PhysicsMedian, "µs");
        table.Add("layer frame, p99", layer.P99, "µs");
        table.Add("layer bytes allocated per frame", layer.BytesPerFrame, "B", "0 B", layer.AllocatedBytes == 0);
        table.Add("Jitter2 alone frame, median", engine.Median, "µs");
        table.Add("layer / Jitter2 alone (medians)", ratio, "×", "≤ 1.25×", ratio <= 1.25);
        table.Note($"{Cars} cars, {Boxes} boxes; {frames} frames at 1/60 s after {WarmUpFrames} warm-up frames and at least 2 s; one thread");
        table.Note("engine alone: the same bodies in a bare Jitter2 world with the host's settings, the cars as chassis boxes kept on the same circles by setting their velocities, so it has no wheels at all; the layer adds per wheel and step a ground ray and the tyre model (slips, friction curves, spin, the hold-still regime), plus poses to nodes and notifications");
        table.Note("the boxes have come to rest by then and sleep in both worlds");
        return table.Finish();
    }

    private static Vec3 CarPosition(int i) => new(i % 5 * 25f - 50f, 0.6f, i / 5 * 25f - 50f);

    private static Vec3 BoxPosition(int i) => new(i % 10 * 1.1f + 70f, 0.6f + i / 100 * 1.2f + i % 3 * 0.01f, i / 10 % 10 * 1.1f);

    private static void BuildScene(Scene scene)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(1000f, 1f, 1000f);
        for (int i = 0; i < Cars; i++)
        {
            SceneNode car = scene.CreateNode($"Car{i}");
            car.Transform.Position = CarPosition(i);
            BoxCollider chassis = car.AddComponent<BoxCollider>();
            chassis.Size = new Vec3(1.8f, 0.5f, 4f);
            chassis.Center = new Vec3(0f, 0.35f, 0f);
            car.AddComponent<Body>().Mass = 1500f;
            for (int w = 0; w < 4; w++)
            {
                SceneNode node = scene.CreateNode($"Wheel{w}", car);
                node.Transform.LocalPosition = new Vec3(w % 2 == 0 ? -0.8f : 0.8f, 0f, w < 2 ? 1.3f : -1.3f);
                PhysicsWheel wheel = node.AddComponent<PhysicsWheel>();
                wheel.Radius = 0.35f;
                wheel.SteerAngle = w < 2 ? 20f : 0f;
            }
            car.AddComponent<Cruise>();
        }
        for (int i = 0; i < Boxes; i++)
        {
            SceneNode box = scene.CreateNode($"Box{i}");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Body>().Mass = 10f;
        }
    }

    /// <summary>Holds the car at 5 m/s on its circle with the rear wheels' torque.</summary>
    private sealed class Cruise : Behaviour
    {
        private readonly List<PhysicsWheel> wheels = [];
        private Body? body;

        protected internal override void Start()
        {
            body = GetComponent<Body>();
            Node.GetComponentsInChildren(wheels);
        }

        protected internal override void Update()
        {
            float torque = Scalar.Clamp((5f - body!.Velocity.Length) * 200f, -300f, 300f);
            wheels[2].MotorTorque = torque;
            wheels[3].MotorTorque = torque;
        }
    }

    private static World EngineAlone(out RigidBody[] chassis)
    {
        World world = PhysicsWorld.CreateEngine();
        RigidBody ground = world.CreateRigidBody();
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(1000f, 1f, 1000f), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        chassis = new RigidBody[Cars];
        for (int i = 0; i < Cars; i++)
        {
            chassis[i] = Dynamic(world, CarPosition(i), new TransformedShape(new BoxShape(1.8f, 0.5f, 4f), new JVector(0f, 0.35f, 0f)), 1500f);
            chassis[i].AffectedByGravity = false;
            chassis[i].DeactivationTime = TimeSpan.MaxValue;
        }
        for (int i = 0; i < Boxes; i++)
        {
            Dynamic(world, BoxPosition(i), new BoxShape(1f), 10f);
        }
        return world;
    }

    private static RigidBody Dynamic(World world, Vec3 position, RigidBodyShape shape, float mass)
    {
        RigidBody body = world.CreateRigidBody();
        body.Position = position.ToJitter();
        body.AddShape(shape);
        body.SetMassInertia(mass);
        body.Damping = (0f, 0f);
        body.Friction = 0.6f;
        return body;
    }

    /// <summary>Frames of the bare world at the host's fixed step, the chassis held on circles at 5 m/s.</summary>
    private static FrameProfile Measure(World world, RigidBody[] chassis, FixedStepClock clock, int frames)
    {
        var profile = new FrameProfile(frames);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            AloneFrame(world, chassis, clock);
            profile.Record(start, Stopwatch.GetTimestamp());
        }
        return profile;
    }

    private static void AloneFrame(World world, RigidBody[] chassis, FixedStepClock clock)
    {
        for (int s = clock.Advance(BenchHosts.FrameTime, 0.02f, 0.333f); s > 0; s--)
        {
            foreach (RigidBody body in chassis)
            {
                body.AngularVelocity = new JVector(0f, 0.7f, 0f);
                body.Velocity = 5f * JVector.Transform(JVector.UnitZ, body.Orientation);
            }
            world.Step(0.02f, multiThread: false);
        }
    }
}
