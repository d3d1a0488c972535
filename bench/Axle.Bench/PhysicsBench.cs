/*
 * Measures what the host's physics layer adds to a frame over the bare engine. Run warms up the
 * scene from BuildScene, rebuilds its bodies in a JitterAlone, and lets SideBySide time both in
 * alternating blocks. In the host, Cruise drives each car by motor torque, while the baseline sets
 * its cars' velocities directly. The ratio of the two medians is judged against a limit of 1.15.
 */
using Axle.Host;
using Axle.Testing;

namespace Axle.Bench;

/// <summary>
/// 20 cars on four wheels driving circles at 5 m/s and 200 loose boxes dropped in a heap, at 60 frames a second:
/// the frame through the host's physics layer, then the same bodies stepped by Jitter2 alone (<see cref="JitterAlone"/>,
/// the cars held on the same circles on their own wheel rays and springs). Usage: physics [FRAMES]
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
        // Must follow the host's warm-up: the constructor copies each body's position and
        // orientation as they are now, so the boxes start where they settled. Velocities are not
        // copied, and the baseline gets a warm-up of its own.
        using var alone = new JitterAlone(host.Scene, (Speed: 5f, YawRate: 0.7f));
        FrameProfile.WarmUp(() => alone.Frame(BenchHosts.FrameTime), WarmUpFrames);
        (FrameProfile layer, FrameProfile parts, FrameProfile engine) = SideBySide.Measure(host, alone, frames, BenchHosts.FrameTime);
        (bool grounded, int groundSteps) = alone.Grounding;

        double ratio = layer.Median / engine.Median;
        var table = new ResultTable("physics");
        table.Add("layer frame, median", layer.Median, "µs");
        table.Add("  physics steps, median", parts.PhysicsMedian, "µs");
        table.Add("layer frame, p99", layer.P99, "µs");
        // The verdict tests the total, not the average shown: one byte over 3000 frames prints as
        // 0 B and still misses the target.
        table.Add("layer bytes allocated per frame", layer.BytesPerFrame, "B", "0 B", layer.AllocatedBytes == 0);
        table.Add("Jitter2 alone frame, median", engine.Median, "µs");
        table.Add("layer / Jitter2 alone (medians)", ratio, "×", "≤ 1.15×", ratio <= 1.15);
        table.Add("Jitter2 alone: cars on the ground in every timed step", grounded ? 1 : 0, "", "1", grounded);
        table.Note($"{Cars} cars, {Boxes} boxes; {frames} frames at 1/60 s after {WarmUpFrames} warm-up frames and at least 2 s, the layer (whole, then split into parts with a profiler) and Jitter2 alone in turn in blocks of 100 frames; one thread");
        table.Note($"engine alone: the same bodies and shapes rebuilt bare from the loaded scene, each car held on a circle at 5 m/s with per wheel and step the game's ground rays (below the wheel, and along its path where the game's wheel casts one), a spring-damper push and a plain sideways grip; all wheels on the ground in {(grounded ? "all" : "NOT all")} of {groundSteps} timed car steps; the layer adds the tyre model (slips, friction curves, spin, the hold-still regime), poses to nodes and notifications");
        table.Note("the boxes have come to rest by then and sleep in both worlds");
        return table.Finish(FormattableString.Invariant($"physics: layer {layer.Median:0.0} µs, baseline {engine.Median:0.0} µs, ratio {ratio:0.00}, baseline grounded {(grounded ? "yes" : "no")}"));
    }

    /// <summary>
    /// Five cars to a row, 25 m apart: car 7 stands at x 0, z -25. The baseline's circle, 5 / 0.7
    /// or about 7.1 m in radius, fits between neighbours.
    /// </summary>
    private static Vec3 CarPosition(int i) => new(i % 5 * 25f - 50f, 0.6f, i / 5 * 25f - 50f);

    /// <summary>
    /// Two layers of 10 by 10, relying on whole-number division. Box 137 is in the upper layer: x
    /// 77.7, y 0.6 + 1.2 + 0.02 = 1.82, z 3.3.
    /// </summary>
    private static Vec3 BoxPosition(int i) => new(i % 10 * 1.1f + 70f, 0.6f + i / 100 * 1.2f + i % 3 * 0.01f, i / 10 % 10 * 1.1f);

    private static void BuildScene(Scene scene)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(1000f, 1f, 1000f);
        var layout = new CarLayout { CenterOfMass = null, WheelNames = null, Tag = null };
        for (int i = 0; i < Cars; i++)
        {
            PhysicsCar car = PhysicsCar.Build(scene, CarPosition(i), layout: layout, name: $"Car{i}");
            car.Steer(20f);
            car.Node.AddComponent<Cruise>();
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
            // Torque grows with the speed error and reaches its limit 1.5 m/s off target: 300 at
            // rest, 200 at 4 m/s, -200 at 6 m/s. The length has no sign, so motion in any
            // direction counts as speed.
            float torque = Scalar.Clamp((5f - body!.Velocity.Length) * 200f, -300f, 300f);
            // Indices 2 and 3 depend on the order in which GetComponentsInChildren lists the
            // wheels, and need at least four of them.
            wheels[2].MotorTorque = torque;
            wheels[3].MotorTorque = torque;
        }
    }
}
