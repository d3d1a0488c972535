using System.Diagnostics;
using Axle.Desktop.Replay;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// One simulated hour of the town and of the showcase, each played by the seeded random player at 60 frames a
/// second: error-log lines, poses that are not finite, bodies that fell below the ground, managed heap growth between
/// minute 5 and minute 60, and frames slower than the budget. Usage: --soak [MINUTES] [SEED]
/// </summary>
internal static class SoakBench
{
    private const int FramesPerMinute = 3600;
    private const int CheckEvery = 60;

    // The lowest floor of both scenes is at y = 0; a body this far under it has fallen through.
    private const float BelowGround = -2f;

    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) && m >= 6 ? m : 60;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        var table = new ResultTable("soak");
        foreach (string scene in new[] { "town", "showcase" })
        {
            Soak(scene, minutes, seed, table);
        }
        table.Note($"{minutes} simulated minutes per scene at 1/60 s, random player seed {seed} (replay: axle --scene NAME --headless --dt 0.016666668 --input random --seed {seed} --prefs NEW_FILE)");
        return table.Finish();
    }

    private static void Soak(string name, int minutes, int seed, ResultTable table)
    {
        GameHost host = BenchHosts.SceneFile(name, seed);
        host.Input.Source = new RandomDriverSource(seed, host);
        var check = new PoseCheck();
        int frames = minutes * FramesPerMinute;
        int slow = 0, firstMinuteSlow = 0, driving = 0;
        var slowFrames = new List<string>();
        double worst = 0;
        long heapAtFive = 0, heapAtEnd = 0;
        var clock = Stopwatch.StartNew();
        for (int frame = 1; frame <= frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame(BenchHosts.FrameTime);
            double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            worst = Math.Max(worst, micros);
            if (micros > BenchHosts.FrameBudget)
            {
                slow += frame > FramesPerMinute ? 1 : 0;
                if (frame > FramesPerMinute && slowFrames.Count < 5)
                {
                    slowFrames.Add($"frame {frame} (minute {frame / FramesPerMinute}): {micros / 1000:0.0} ms");
                }
                firstMinuteSlow += frame <= FramesPerMinute ? 1 : 0;
            }
            if (frame % CheckEvery == 0)
            {
                check.Look(host.Scene);
                driving += host.Scene.FindFirst<GameManager>()?.Entered == true ? CheckEvery : 0;
            }
            if (frame == 5 * FramesPerMinute)
            {
                heapAtFive = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        double growth = (heapAtEnd - heapAtFive) / 1024.0;
        int errors = host.Log.Lines.Count;
        table.Add($"{name}: error-log lines", errors, "", "0", errors == 0);
        table.Add($"{name}: poses not finite", check.NotFinite, "", "0", check.NotFinite == 0);
        table.Add($"{name}: bodies fallen through the ground", check.Fallen, "", "0", check.Fallen == 0);
        table.Add($"{name}: bodies gone off the ground's edge", check.LeftTheGround, "");
        table.Add($"{name}: managed heap growth, minute 5 to {minutes}", growth, "KiB", "≈ 0 (< 256 KiB)", growth < 256);
        table.Add($"{name}: frames slower than 16.7 ms after the first minute", slow, $"of {frames - FramesPerMinute}", "0", slow == 0);
        table.Add($"{name}: frames slower than 16.7 ms in the first minute (code compiled on first use)", firstMinuteSlow, "");
        table.Add($"{name}: slowest frame", worst / 1000, "ms");
        table.Note($"{name}: {clock.Elapsed.TotalSeconds:0} s of wall time; heap {heapAtFive / 1024} KiB at minute 5; " +
            (name == "town" ? $"the player drove for {driving / (double)FramesPerMinute:0.0} of the minutes; " : "") +
            (slowFrames.Count > 0 ? $"slow frames: {string.Join(", ", slowFrames)}; " : "") +
            $"lowest body {check.Lowest:0.00} m" + (check.Fallen + check.LeftTheGround > 0 ? $" (first fallen: {check.FirstFall})" : "") + (errors > 0 ? $"; first error: {host.Log.Lines[0]}" : ""));
    }

    /// <summary>Looks at every node's world pose and every body's height; keeps its lists between looks.</summary>
    private sealed class PoseCheck
    {
        private readonly List<Body> bodies = [];
        private readonly HashSet<Body> fallen = [];
        private readonly Action<SceneNode> visit;

        public PoseCheck() => visit = Visit;

        public int NotFinite { get; private set; }

        /// <summary>Bodies found under the ground with ground above them: fallen through it.</summary>
        public int Fallen { get; private set; }

        /// <summary>Bodies found under the ground with no ground above them: driven or pushed off its edge.</summary>
        public int LeftTheGround { get; private set; }

        public float Lowest { get; private set; } = float.MaxValue;

        /// <summary>The first body found under the ground, and where.</summary>
        public string FirstFall { get; private set; } = "";

        public void Look(Scene scene)
        {
            bodies.Clear();
            foreach (SceneNode root in scene.Roots)
            {
                root.VisitDepthFirst(visit);
                root.GetComponentsInChildren(bodies);
            }
            foreach (Body body in bodies)
            {
                Vec3 p = body.Transform.Position;
                Lowest = Math.Min(Lowest, p.Y);
                if (p.Y >= BelowGround || !fallen.Add(body))
                {
                    continue;
                }
                FirstFall = FirstFall.Length > 0 ? FirstFall : $"{body.Node.Path} at {p}";
                bool groundAbove = scene.Physics.TryRayCast(new Vec3(p.X, 1000f, p.Z), Vec3.Down, 1000f - p.Y, out _, ignore: body);
                Fallen += groundAbove ? 1 : 0;
                LeftTheGround += groundAbove ? 0 : 1;
            }
        }

        private void Visit(SceneNode node)
        {
            Vec3 p = node.Transform.Position;
            Quat q = node.Transform.Rotation;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)))
            {
                NotFinite++;
            }
        }
    }
}
