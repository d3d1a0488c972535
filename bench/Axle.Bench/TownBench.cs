using System.Text;
using Axle.Desktop.Replay;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// The town scene headless at 60 frames a second with a scripted drive (the player walks to the car and gets in with F,
/// then laps of throttle, steering, handbrake and reversing), split into the parts of the frame, then the same bodies, colliders and wheel casts stepped by Jitter2
/// alone in the same process: the ratio of the two is the cost of our layer. Usage: town|baseline [FRAMES]
/// </summary>
internal static class TownBench
{
    private const int WarmUpFrames = 1500;

    private const string GetIn = """{"frames": 10}, {"frames": 100, "axes": {"Vertical": 1}}, {"frames": 1, "press": ["F"]},""";

    // Circles on the square in front of the car's spawn, braking and backing up now and then, so the car keeps
    // driving in the timed frames instead of ending up against the town's edge.
    private const string Lap = """
        {"frames": 300, "axes": {"Vertical": 0.6, "Horizontal": 1}},
        {"frames": 30, "hold": ["Space"]},
        {"frames": 1, "press": ["R"]},
        {"frames": 90, "axes": {"Vertical": 0.6, "Horizontal": -1}},
        {"frames": 1, "press": ["R"]},
        {"frames": 150, "axes": {"Vertical": 0.8, "Horizontal": 1}},
        """;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        GameHost host = BenchHosts.SceneFile("town");
        // The warm-up lasts at least two seconds of wall time, which is a hundred thousand frames and more of a town
        // this cheap: the laps have to outlast it, or the timed frames measure a parked car.
        var script = new ScriptedInput(InputScript.Parse(Laps(1000 + frames / 570), "the bench's drive"));
        host.Input.Source = script;
        host.Run(2, BenchHosts.FrameTime); // the first frame of a fresh start loads the town again (the follow camera's marker)
        var reset = new StuckCarReset(host.Scene.FindWithTag("Car")!.Transform);
        FrameProfile.WarmUp(() =>
        {
            host.Frame(BenchHosts.FrameTime);
            reset.AfterFrame();
        }, WarmUpFrames);
        bool driving = host.Scene.FindFirst<GameManager>()?.Entered == true;

        // The baseline starts from the town as loaded, its car on the road where the scene puts it.
        GameHost fresh = BenchHosts.SceneFile("town");
        fresh.Run(10, BenchHosts.FrameTime); // the car's body joins the engine in its first frames
        using var alone = new JitterAlone(fresh.Scene);
        FrameProfile.WarmUp(() => alone.Frame(BenchHosts.FrameTime), WarmUpFrames);

        reset.Restart();
        (FrameProfile town, FrameProfile parts, FrameProfile engine) = SideBySide.Measure(host, alone, frames, BenchHosts.FrameTime, _ => reset.AfterFrame());

        (bool grounded, int groundSteps) = alone.Grounding;
        double ratio = town.Median / engine.Median;
        var table = new ResultTable("town");
        table.Add("town frame, median", town.Median, "µs");
        table.Add("town frame, p99", town.P99, "µs", "< 16700 µs", town.P99 < BenchHosts.FrameBudget);
        table.Add("  gameplay hooks, median", parts.HooksMedian, "µs");
        table.Add("  host services (sound, particles, animation), median", parts.ServicesMedian, "µs");
        table.Add("  physics steps, median", parts.PhysicsMedian, "µs");
        table.Add("  notifications, median", parts.NotificationsMedian, "µs");
        table.Add("town bytes allocated per frame", town.BytesPerFrame, "B", "0 B", town.AllocatedBytes == 0);
        table.Add("Jitter2 alone frame, median", engine.Median, "µs");
        table.Add("Jitter2 alone frame, p99", engine.P99, "µs");
        table.Add("Jitter2 alone bytes per frame", engine.BytesPerFrame, "B");
        table.Add("town / Jitter2 alone (medians)", ratio, "×", "≤ 1.15×", ratio <= 1.15);
        table.Add("Jitter2 alone: car on the ground in every timed step", grounded ? 1 : 0, "", "1", grounded);
        table.Add("town car driven in the timed frames", reset.Driven, "m", "≥ 50 m", reset.Driven >= 50f);
        table.Note($"the player {(driving ? "got in and drove" : "did NOT get in")}; the car was put back at its start {reset.Resets} times in the timed frames after two seconds without moving a metre; {host.Scene.Physics.StepCount} physics steps in all");
        table.Note($"{frames} frames at 1/60 s after {WarmUpFrames} warm-up frames and at least 2 s, the town (whole, then split into parts with a profiler) and Jitter2 alone in turn in blocks of 100 frames; {alone.BodyCount} engine bodies; one thread");
        table.Note($"Jitter2 alone: the same static shapes bare, the car's body as the host's; per wheel and step the game's ground rays (below the wheel, and along its path where the game's wheel casts one), a spring-damper push and a plain sideways grip; the car pushed forward and put back where it started {alone.Resets} times in the timed frames (leash or lost ground); all wheels on the ground in {(grounded ? "all" : "NOT all")} of {groundSteps} timed steps");
        return table.Finish(FormattableString.Invariant($"town: layer {town.Median:0.0} µs, baseline {engine.Median:0.0} µs, ratio {ratio:0.00}, baseline grounded {(grounded ? "yes" : "no")}"));
    }

    private static string Laps(int count)
    {
        var text = new StringBuilder("[").Append(GetIn);
        for (int i = 0; i < count; i++)
        {
            text.Append(Lap);
        }
        return text.Append(']').ToString();
    }
}
