using System.Diagnostics;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Rendering;
using Axle.Desktop.Replay;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// The real town in a real 1280×720 window, playing the scripted loop (walk to the car, get in, drive, reverse,
/// get out, walk on) at every quality level, then the same camera path drawn by <see cref="BareTown"/>, a plain
/// raylib loop over the same meshes, lights, shaders and shadow pass without the game's scene walk.
/// Usage: window [FRAMES [SCRIPT.json]]: FRAMES (default 420: walk, get in, drive, reverse) of the script at each level.
/// </summary>
internal static class WindowBench
{
    private const int WarmUpFrames = 60;
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > WarmUpFrames * 2 ? n : 420;
        string script = args.Length > 1 ? args[1] : Path.Combine(Repository.Root, "examples", "loop.json");
        var table = new ResultTable("window");
        var path = new List<CameraPose>(frames);
        double mediumFrame = 0;
        foreach (RenderQuality level in RenderQualityNames.All)
        {
            Timings run = Drive(script, frames, level, level == RenderQuality.Medium ? path : null);
            if (run.Failed)
            {
                return 1;
            }
            string name = level.Name();
            double fps = 1000.0 / run.MedianMilliseconds;
            Console.Error.WriteLine($"window {name}: {fps:0.0} fps median, {1000.0 / run.SlowMilliseconds:0.0} at the 5th percentile, {run.DrawCalls} draw calls, {run.Triangles} triangles");
            double target = level switch { RenderQuality.Low => 90, RenderQuality.Medium => 60, _ => 0 };
            table.Add($"{name}: frame rate, median", fps, "fps", target > 0 ? $">= {target}" : "", target > 0 ? fps >= target : null);
            table.Add($"{name}: frame rate, 5th percentile", 1000.0 / run.SlowMilliseconds, "fps");
            table.Add($"{name}: draw calls per frame, median", run.DrawCalls, "");
            table.Add($"{name}: shadow map draw calls, median", run.ShadowDrawCalls, "");
            table.Add($"{name}: triangles per frame, median", run.Triangles, "");
            table.Add($"{name}: managed allocation per frame", run.AllocatedPerFrame, "bytes", "0", run.AllocatedPerFrame == 0);
            table.Add($"{name}: processor time per frame, all threads", run.ProcessorMilliseconds, "ms");
            table.Add($"{name}: processor time per frame, window thread", run.MainThreadMilliseconds, "ms");
            if (level == RenderQuality.Medium)
            {
                mediumFrame = run.MedianMilliseconds;
            }
        }
        Console.Error.WriteLine($"window: the bare loop along {path.Count} camera poses");
        Timings bare = BareTown.Run(path, QualityProfile.For(RenderQuality.Medium), Width, Height, WarmUpFrames);
        double ratio = mediumFrame / bare.MedianMilliseconds;
        table.Add("bare raylib, medium: frame rate, median", 1000.0 / bare.MedianMilliseconds, "fps");
        table.Add("bare raylib, medium: frame rate, 5th percentile", 1000.0 / bare.SlowMilliseconds, "fps");
        table.Add("bare raylib, medium: processor time per frame, window thread", bare.MainThreadMilliseconds, "ms");
        table.Add("our frame time over bare", ratio, "x", "<= 1.15", ratio <= 1.15);
        table.Note($"{Width}x{Height} window, the town playing the first {frames} frames of {Path.GetFileName(script)} at a fixed 1/60 s of game time per frame, uncapped; " +
            $"figures over the frames after the first {WarmUpFrames}");
        table.Note("bare: the same meshes (big surfaces in the same tiles), textures, shader variants, lights per mesh, shadow pass, " +
            "multisampled buffer and sky, drawn along the medium run's camera path by a plain raylib loop with no scene walk; the scene stands still");
        table.Note("under xvfb-run this is Mesa's software renderer (llvmpipe) sharing the machine's cores with everything else running: " +
            $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} when it ended");
        return table.Finish($"window medium: {1000.0 / mediumFrame:0.0} fps, bare {1000.0 / bare.MedianMilliseconds:0.0} fps, ratio {ratio:0.00}");
    }

    /// <summary>Plays the script in the town at one quality level; fills <paramref name="path"/> with the camera's poses when given.</summary>
    private static Timings Drive(string script, int most, RenderQuality level, List<CameraPose>? path)
    {
        var steps = InputScript.Load(script);
        var input = new ScriptedInput(steps);
        var log = new ErrorLog();
        var host = new GameHost(new SceneFileSource(Repository.ScenesFolder, GameTypes.Registry, GameTypes.Assets), PreferenceStore.InMemory(log), hasWindow: true, log);
        host.Application.ScreenWidth = Width;
        host.Application.ScreenHeight = Height;
        host.Application.TargetFrameRate = 0;
        host.Input.Source = input;
        host.LoadScene("town");
        int frames = Math.Min(input.TotalFrames, most);
        var ends = new long[frames];
        var stats = new RenderStats[frames];
        int drawn = 0;
        long allocatedAtWarmUp = 0, allocatedAtEnd = 0;
        TimeSpan processorAtWarmUp = default, processorAtEnd = default;
        double windowThreadAtWarmUp = 0, windowThreadAtEnd = 0;
        int exit = WindowRunner.Run(host, new WindowRunOptions(
            Frames: frames,
            FixedFrameTime: 1f / 60f,
            Quality: level,
            Drawn: s => stats[Math.Min(drawn++, frames - 1)] = s,
            AfterFrame: h =>
            {
                int frame = h.Time.FrameCount;
                ends[frame - 1] = Stopwatch.GetTimestamp();
                if (path is not null && Camera.Active(h.Scene) is { } camera)
                {
                    path.Add(new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearPlane, camera.FarPlane));
                }
                if (frame == WarmUpFrames)
                {
                    // Read before the allocation count: asking for the process makes an object.
                    processorAtWarmUp = Process.GetCurrentProcess().TotalProcessorTime;
                    windowThreadAtWarmUp = ThreadTime.Milliseconds();
                    allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame == frames)
                {
                    allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                    processorAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                    windowThreadAtEnd = ThreadTime.Milliseconds();
                }
            }));
        if (exit != 0 || log.Lines.Count > 0)
        {
            Console.Error.WriteLine($"window bench: the {level.Name()} run failed: {string.Join("; ", log.Lines)}");
            return Timings.Failure;
        }
        return Timings.From(ends, stats, WarmUpFrames, (double)(allocatedAtEnd - allocatedAtWarmUp) / (frames - WarmUpFrames))
            with
            {
                ProcessorMilliseconds = (processorAtEnd - processorAtWarmUp).TotalMilliseconds / (frames - WarmUpFrames),
                MainThreadMilliseconds = (windowThreadAtEnd - windowThreadAtWarmUp) / (frames - WarmUpFrames),
            };
    }
}

/// <summary>Where the camera stood in one frame and how it saw.</summary>
internal readonly record struct CameraPose(Vec3 Position, Quat Rotation, float FieldOfView, float Near, float Far);

/// <summary>
/// Frame times (median and the slowest 5 %) and per-frame medians of what was drawn, after a warm-up; the processor
/// time of all the process's threads per frame (the software rasteriser's included), which a busy machine changes
/// far less than the frame rate, and of the window's thread alone (the submission the rasteriser waits on).
/// </summary>
internal readonly record struct Timings(double MedianMilliseconds, double SlowMilliseconds, int DrawCalls, int ShadowDrawCalls, int Triangles, double AllocatedPerFrame, bool Failed = false, double ProcessorMilliseconds = 0,
    double MainThreadMilliseconds = 0)
{
    public static Timings Failure => new(0, 0, 0, 0, 0, 0, true);

    /// <summary>From the time each frame ended and what each drew.</summary>
    public static Timings From(long[] ends, RenderStats[] stats, int warmUp, double allocatedPerFrame)
    {
        var milliseconds = new double[ends.Length - warmUp - 1];
        for (int i = 0; i < milliseconds.Length; i++)
        {
            milliseconds[i] = Stopwatch.GetElapsedTime(ends[warmUp + i], ends[warmUp + i + 1]).TotalMilliseconds;
        }
        Array.Sort(milliseconds);
        RenderStats[] measured = stats[warmUp..];
        return new Timings(
            milliseconds[milliseconds.Length / 2],
            milliseconds[milliseconds.Length * 95 / 100],
            Median(measured, s => s.DrawCalls),
            Median(measured, s => s.ShadowDrawCalls),
            Median(measured, s => s.Triangles),
            allocatedPerFrame);
    }

    private static int Median(RenderStats[] stats, Func<RenderStats, int> figure)
    {
        int[] values = Array.ConvertAll(stats, s => figure(s));
        Array.Sort(values);
        return values.Length == 0 ? 0 : values[values.Length / 2];
    }
}
