/*
 * Measures how fast the window draws a fixed scene and how much managed memory each frame
 * allocates. Run has WindowRunner play the scene made by Build, and a callback after each frame
 * records a timestamp and, at two frames, the thread's allocation counter. Once the window run is
 * over, the timestamps become frame intervals, from which the rate, median and 95th percentile go
 * into a ResultTable. Orbit moves the camera meanwhile, so the view keeps changing.
 */
using System.Diagnostics;
using Axle.Desktop.Rendering;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Frame rate of the window at 1280×720 drawing a town-like block: a ground plane, 200 boxes of houses and
/// props, 4 street lamps and a slowly circling camera, uncapped. Usage: render [FRAMES] [SCREENSHOT.png]
/// </summary>
internal static class RenderBench
{
    private const int WarmUpFrames = 30;

    public static int Run(string[] args)
    {
        // A count that is missing, unreadable or no greater than the 30 warm-up frames becomes
        // 600.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > WarmUpFrames ? n : 600;
        var host = new GameHost(new CodeSceneSource().Add("block", Build), hasWindow: true);
        // Uncapped, since with a cap the intervals would show the cap rather than the cost of
        // drawing.
        host.Application.TargetFrameRate = 0;
        host.LoadScene("block");
        var ends = new long[frames];
        long allocatedAtWarmUp = 0, allocatedAtEnd = 0;
        int exit = WindowRunner.Run(host, new WindowRunOptions(
            Frames: frames,
            ScreenshotPath: args.Length > 1 ? args[1] : null,
            ScreenshotFrame: frames,
            Quality: RenderQuality.Medium,
            AfterFrame: h =>
            {
                int frame = h.Time.FrameCount;
                // Frame numbers start at 1 here, so frame 31 is stored at index 30. The array has
                // room for exactly the requested number of frames.
                ends[frame - 1] = Stopwatch.GetTimestamp();
                if (frame == WarmUpFrames)
                {
                    allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == frames)
                {
                    allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                }
            }));
        if (exit != 0)
        {
            // A failed run returns before any table is made, which leaves the stored figures of an
            // earlier run in place.
            return exit;
        }
        // Intervals lie between frame ends, so there is one fewer than there are ends after
        // warm-up: 600 frames give 569, the first running from the end of frame 31 to that of
        // frame 32.
        var milliseconds = new double[frames - WarmUpFrames - 1];
        for (int i = 0; i < milliseconds.Length; i++)
        {
            milliseconds[i] = Stopwatch.GetElapsedTime(ends[WarmUpFrames + i], ends[WarmUpFrames + i + 1]).TotalMilliseconds;
        }
        double seconds = Stopwatch.GetElapsedTime(ends[WarmUpFrames], ends[^1]).TotalSeconds;
        Array.Sort(milliseconds);
        // Divides by 570 for 600 frames, not 569: the counter is read at the ends of frames 30 and
        // 600, one frame earlier than the first interval begins.
        double perFrame = (double)(allocatedAtEnd - allocatedAtWarmUp) / (frames - WarmUpFrames);

        var table = new ResultTable("render");
        table.Add("frame rate", milliseconds.Length / seconds, "fps", "60 on an integrated GPU");
        table.Add("frame time, median", milliseconds[milliseconds.Length / 2], "ms");
        // Reads the sorted array by whole-number index: with 569 intervals the median is at 284
        // and this one at 540.
        table.Add("frame time, 95th percentile", milliseconds[milliseconds.Length * 95 / 100], "ms");
        table.Add("managed allocation per frame", perFrame, "bytes", "0", perFrame == 0);
        table.Note($"{host.Application.ScreenWidth}x{host.Application.ScreenHeight} window at medium quality, 200 boxes, 4 point lights, " +
            $"a circling camera, uncapped, {milliseconds.Length} frames after {WarmUpFrames} of warm-up");
        table.Note("under xvfb-run this is Mesa's software renderer (llvmpipe) sharing the machine's cores: a floor, not a GPU's figure");
        return table.Finish();
    }

    private static void Build(Scene scene)
    {
        scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(45f, 60f, 0f);
        Shape(scene, "Ground", "plane", new Vec3(0f, 0f, 0f), new Vec3(300f, 1f, 300f), new Color(0.35f, 0.45f, 0.3f, 1f));
        // The fixed seed gives the same block on each run. Every house draws height, red, green
        // and turn in that order, so an added or removed draw changes the houses after it.
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            int row = i / 20, column = i % 20;
            float height = 1f + (float)random.NextDouble() * 5f;
            // Ten rows of twenty: house 47 is in row 2, column 7, at x -15, z -22. Half the height
            // as y puts its base on the ground.
            var position = new Vec3(column * 6f - 57f, height * 0.5f, row * 9f - 40f);
            var colour = new Color(0.5f + 0.4f * (float)random.NextDouble(), 0.45f + 0.3f * (float)random.NextDouble(), 0.4f, 1f);
            SceneNode house = Shape(scene, $"House{i}", "box", position, new Vec3(3.5f, height, 4f), colour);
            house.Transform.Rotation = Quat.Euler(0f, (float)random.NextDouble() * 20f - 10f, 0f);
        }
        for (int i = 0; i < 4; i++)
        {
            SceneNode lamp = Shape(scene, $"Lamp{i}", "sphere", new Vec3(i * 12f - 18f, 3f, -2.5f), new Vec3(0.3f, 0.3f, 0.3f), new Color(1f, 0.9f, 0.6f, 1f));
            lamp.GetComponent<MeshRenderer>()!.Emissive = true;
            Light light = lamp.AddComponent<Light>();
            light.Color = new Color(1f, 0.85f, 0.6f, 1f);
            light.Range = 10f;
        }
        SceneNode eye = scene.CreateNode("Camera");
        eye.AddComponent<Camera>();
        eye.AddComponent<Orbit>();
    }

    private static SceneNode Shape(Scene scene, string name, string mesh, Vec3 position, Vec3 scale, Color color)
    {
        SceneNode node = scene.CreateNode(name);
        node.Transform.Position = position;
        node.Transform.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(mesh);
        renderer.Color = color;
        return node;
    }

    private sealed class Orbit : Behaviour
    {
        protected internal override void Update()
        {
            // Follows elapsed time, not frames: 0.2 rad/s makes a full circle in about 31 s, and
            // 600 frames at 60 fps cover only 2 rad of it.
            float angle = (float)Host.Time.TimeSinceStart * 0.2f;
            Transform.Position = new Vec3(MathF.Sin(angle) * 30f, 9f, MathF.Cos(angle) * 30f - 5f);
            // Comes after the move, because the direction to the target depends on where the
            // camera now stands.
            Transform.LookAt(new Vec3(0f, 1f, -5f));
        }
    }
}
