using System.Diagnostics;
using Axle.Desktop.Replay;
using Axle.Game.OnFoot;
using Axle.Game.World;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// One simulated hour of the town and of the showcase, each played by the seeded random player at 60 frames a
/// second, for three seeds (SEED, SEED + 1, SEED + 2): error-log lines, poses that are not finite, bodies that fell
/// below the ground, bodies that stayed out of the world (the scene's world bounds put the car and the player back;
/// what stays out longer than 10 seconds fails), managed heap growth between minute 5 and minute 60, and frames
/// slower than the budget. Usage: --soak [MINUTES] [SEED]
/// </summary>
internal static class SoakBench
{
    private const int FramesPerMinute = 3600;
    private const int CheckEvery = 60;

    // The lowest floor of both scenes is at y = 0; a body this far under it has fallen through.
    private const float BelowGround = -2f;

    private const int Seeds = 3;
    private const int StaysOutChecks = 10;

    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) && m >= 6 ? m : 60;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        var table = new ResultTable("soak");
        for (int each = seed; each < seed + Seeds; each++)
        {
            foreach (string scene in new[] { "town", "showcase" })
            {
                Soak(scene, minutes, each, table);
            }
        }
        table.Note($"{minutes} simulated minutes per scene at 1/60 s, random player seeds {seed} to {seed + Seeds - 1} (replay: axle --scene NAME --headless --dt 0.016666668 --input random --seed SEED --prefs NEW_FILE)");
        return table.Finish();
    }

    private static void Soak(string scene, int minutes, int seed, ResultTable table)
    {
        string name = $"{scene} seed {seed}";
        GameHost host = BenchHosts.SceneFile(scene, seed);
        host.Input.Source = new RandomDriverSource(seed, host);
        WorldBounds? bounds = host.Scene.FindFirst<WorldBounds>();
        var check = new PoseCheck(bounds);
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
        int putBacks = bounds?.PutBacks ?? 0;
        int errors = (int)(host.Log.Lines.Count + host.Log.DroppedLines) - putBacks;
        table.Add($"{name}: error-log lines (besides put-backs)", errors, "", "0", errors == 0);
        table.Add($"{name}: put back into the world", putBacks, "");
        table.Add($"{name}: bodies out of the world for over {StaysOutChecks} s", check.StayedOut, "", "0", check.StayedOut == 0);
        table.Add($"{name}: poses not finite", check.NotFinite, "", "0", check.NotFinite == 0);
        table.Add($"{name}: bodies fallen through the ground", check.Fallen, "", "0", check.Fallen == 0);
        table.Add($"{name}: bodies gone off the ground's edge", check.LeftTheGround, "");
        table.Add($"{name}: managed heap growth, minute 5 to {minutes}", growth, "KiB", "≈ 0 (< 256 KiB)", growth < 256);
        table.Add($"{name}: frames slower than 16.7 ms after the first minute", slow, $"of {frames - FramesPerMinute}", "0", slow == 0);
        table.Add($"{name}: frames slower than 16.7 ms in the first minute (code compiled on first use)", firstMinuteSlow, "");
        table.Add($"{name}: slowest frame", worst / 1000, "ms");
        table.Note($"{name}: {clock.Elapsed.TotalSeconds:0} s of wall time; heap {heapAtFive / 1024} KiB at minute 5; " +
            (scene == "town" ? $"the player drove for {driving / (double)FramesPerMinute:0.0} of the minutes; " : "") +
            (slowFrames.Count > 0 ? $"slow frames: {string.Join(", ", slowFrames)}; " : "") +
            $"lowest body {check.Lowest:0.00} m" + (check.Fallen + check.LeftTheGround > 0 ? $" (first fallen: {check.FirstFall})" : "") + (check.FirstOut.Length > 0 ? $"; first out of the world: {check.FirstOut}" : "")
            + (putBacks > 0 ? $"; first put-back: {host.Log.Lines.FirstOrDefault(l => l.Contains("left the world", StringComparison.Ordinal))}" : "")
            + (errors > 0 ? $"; first error: {host.Log.Lines.FirstOrDefault(l => !l.Contains("left the world", StringComparison.Ordinal))}" : ""));
    }

    /// <summary>Looks at every node's world pose and every body's height; keeps its lists between looks.</summary>
    private sealed class PoseCheck
    {
        private readonly List<Body> bodies = [];
        private readonly HashSet<Body> fallen = [];
        private readonly Dictionary<Body, int> outFor = [];
        private readonly HashSet<Body> stayedOut = [];
        private readonly WorldBounds? bounds;
        private readonly Action<SceneNode> visit;

        public PoseCheck(WorldBounds? bounds)
        {
            this.bounds = bounds;
            visit = Visit;
        }

        /// <summary>Bodies found out of the world at <see cref="StaysOutChecks"/> looks in a row (a second apart).</summary>
        public int StayedOut => stayedOut.Count;

        /// <summary>The first body that stayed out of the world, and where.</summary>
        public string FirstOut { get; private set; } = "";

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
                LookOut(body, p);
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

        /// <summary>Out of the world: below the ground, or outside the scene's world bounds where it has them.</summary>
        private void LookOut(Body body, Vec3 p)
        {
            bool outside = p.Y < BelowGround || (bounds is not null
                && (p.X < bounds.minimum.X || p.Z < bounds.minimum.Z || p.X > bounds.maximum.X || p.Z > bounds.maximum.Z || p.Y > bounds.maximum.Y));
            if (!outside)
            {
                outFor.Remove(body);
                return;
            }
            int looks = outFor.GetValueOrDefault(body) + 1;
            outFor[body] = looks;
            if (looks >= StaysOutChecks && stayedOut.Add(body) && FirstOut.Length == 0)
            {
                FirstOut = $"{body.Node.Path} at {p}";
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
