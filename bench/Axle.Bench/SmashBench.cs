using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// 50 breakable props (each a box collider over ten crate pieces, as the town's crates are built) hit by 50 heavy
/// rams tagged as cars in the same physics step: the cost of the frame in which they break, of the next one (when
/// 500 pieces join the engine as bodies with convex hulls), and of the frames after. Usage: smash
/// </summary>
internal static class SmashBench
{
    private const int Props = 50;
    private const int PiecesPerProp = 10;
    private const int TimedFrames = 240;
    private const float RamSpeed = 20f;

    public static int Run(string[] args)
    {
        // Breaking happens once per scene, so each round builds a new one; the first rounds warm the runtime up.
        FrameProfile? profile = null;
        int breakFrame = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 5 || clock.Elapsed < TimeSpan.FromSeconds(2); round++)
        {
            profile = Round(out breakFrame);
        }
        var table = new ResultTable("smash");
        if (breakFrame < 0)
        {
            table.Note("the props did NOT break: no figures");
            return table.Finish();
        }
        double hit = profile![breakFrame];
        double join = profile[breakFrame + 1];
        double worst = Math.Max(hit, join);
        double after = 0;
        for (int i = breakFrame + 2; i < TimedFrames; i++)
        {
            after = Math.Max(after, profile[i]);
        }
        table.Add($"frame the {Props} props break in", hit, "µs", "< 16700 µs", hit < BenchHosts.FrameBudget);
        table.Add($"next frame ({Props * PiecesPerProp} pieces join the engine)", join, "µs", "< 16700 µs", join < BenchHosts.FrameBudget);
        table.Add("slowest of the frames after", after, "µs", "< 16700 µs", after < BenchHosts.FrameBudget);
        table.Add("frame median over the run", profile.Median, "µs");
        table.Add("worst smash frame / budget", worst / BenchHosts.FrameBudget, "×", "< 1", worst < BenchHosts.FrameBudget);
        table.Note($"every prop broke in frame {breakFrame + 1} of {TimedFrames} timed frames at 1/60 s; figures from the last of several fresh scenes");
        return table.Finish();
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
