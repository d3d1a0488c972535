using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// 50 breakable props (each a box collider over ten crate pieces, as the town's crates are built) hit by 50 heavy
/// rams tagged as cars in the same physics step: the cost of the frame in which they break, of the next one (when
/// 500 pieces join the engine as bodies with convex hulls), and of every frame up to 2 s after the break, over
/// <see cref="Runs"/> fresh scenes after the runtime has warmed up. Usage: smash [RUNS]
/// </summary>
internal static class SmashBench
{
    private const int Props = 50;
    private const int PiecesPerProp = 10;
    private const int TimedFrames = 240;
    private const int Runs = 10;
    private const float RamSpeed = 20f;

    // The break and the 2 s after it, in frames at 1/60 s.
    private const int Window = 121;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : Runs;
        // Breaking happens once per scene, so each round builds a new one; the first rounds warm the runtime up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 5 || clock.Elapsed < TimeSpan.FromSeconds(2); round++)
        {
            Round(out _);
        }
        var table = new ResultTable("smash");
        int withinBudget = 0;
        int broken = 0;
        double worstHit = 0, worstJoin = 0, worstAfter = 0, median = 0;
        for (int run = 0; run < runs; run++)
        {
            FrameProfile profile = Round(out int breakFrame);
            median = Math.Max(median, profile.Median);
            if (breakFrame < 0 || breakFrame + Window > TimedFrames)
            {
                continue;
            }
            broken++;
            double worst = 0;
            for (int i = breakFrame; i < breakFrame + Window; i++)
            {
                worst = Math.Max(worst, profile[i]);
            }
            worstHit = Math.Max(worstHit, profile[breakFrame]);
            worstJoin = Math.Max(worstJoin, profile[breakFrame + 1]);
            for (int i = breakFrame + 2; i < breakFrame + Window; i++)
            {
                worstAfter = Math.Max(worstAfter, profile[i]);
            }
            if (worst < BenchHosts.FrameBudget)
            {
                withinBudget++;
            }
        }
        table.Add($"frame the {Props} props break in, worst of {broken} runs", worstHit, "µs", "< 16700 µs", worstHit < BenchHosts.FrameBudget);
        table.Add($"next frame ({Props * PiecesPerProp} pieces join the engine), worst", worstJoin, "µs", "< 16700 µs", worstJoin < BenchHosts.FrameBudget);
        table.Add("slowest of the frames up to 2 s after the break, worst", worstAfter, "µs", "< 16700 µs", worstAfter < BenchHosts.FrameBudget);
        table.Add("frame median over a run, highest", median, "µs");
        table.Add("runs with every frame from the break to 2 s after within budget", withinBudget, $"of {runs}", $"{runs} of {runs}", withinBudget == runs);
        table.Note($"{runs} fresh scenes after {clock.Elapsed.TotalSeconds:0.0} s of warm-up rounds; {TimedFrames} timed frames at 1/60 s each; "
            + $"{(broken == runs ? "every prop broke in every run" : $"the props broke (with 2 s of frames left) in only {broken} runs")}");
        return table.Finish(FormattableString.Invariant($"smash: {withinBudget} of {runs} runs within budget from the break to 2 s after, worst frame {Math.Max(worstHit, Math.Max(worstJoin, worstAfter)):0} µs"));
    }

    /// <summary>Builds the scene, lets it settle, sends the rams, and returns the timed frames and the index of the frame the props broke in.</summary>
    private static FrameProfile Round(out int breakFrame)
    {
        var host = new GameHost(new CodeSceneSource().Add("smash", Build));
        host.LoadScene("smash");
        host.Run(30, BenchHosts.FrameTime);
        var rams = new List<Body>();
        var props = new List<DamageItem>();
        foreach (SceneNode root in host.Scene.Roots)
        {
            root.GetComponentsInChildren(props);
            if (root.Tag == "Car")
            {
                rams.Add(root.GetComponent<Body>()!);
            }
        }
        foreach (Body ram in rams)
        {
            ram.Velocity = new Vec3(0f, 0f, RamSpeed);
        }
        int found = -1;
        int frame = 0;
        FrameProfile profile = FrameProfile.Measure(host, TimedFrames, BenchHosts.FrameTime, _ =>
        {
            if (found < 0 && props.TrueForAll(p => p.GetComponent<BoxCollider>() is null))
            {
                found = frame;
            }
            frame++;
        });
        breakFrame = found;
        return profile;
    }

    private static void Build(Scene scene)
    {
        SceneNode ground = scene.CreateNode("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(1000f, 1f, 1000f);
        for (int i = 0; i < Props; i++)
        {
            float x = (i - Props / 2) * 6f;
            SceneNode prop = scene.CreateNode($"Crates{i}");
            prop.Transform.Position = new Vec3(x, 0f, 0f);
            BoxCollider box = prop.AddComponent<BoxCollider>();
            box.Size = new Vec3(0.8f, 2f, 2f);
            box.Center = new Vec3(0f, 1f, 0f);
            prop.AddComponent<DamageItem>().damageVelocity = 8f;
            for (int p = 0; p < PiecesPerProp; p++)
            {
                SceneNode piece = scene.CreateNode($"Piece{p}", prop);
                piece.Transform.LocalPosition = new Vec3(0f, 0.2f + p / 2 * 0.4f, p % 2 == 0 ? -0.45f : 0.45f);
                piece.Transform.LocalScale = new Vec3(0.38f, 0.38f, 0.85f);
                MeshRenderer renderer = piece.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Primitive("box");
            }
            SceneNode ram = scene.CreateNode($"Ram{i}");
            ram.Tag = "Car";
            ram.Transform.Position = new Vec3(x, 0.8f, -3f);
            ram.AddComponent<Body>().Mass = 1500f;
            ram.AddComponent<BoxCollider>().Size = new Vec3(1.6f, 1f, 1.6f);
        }
    }
}
