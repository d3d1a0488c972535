using Axle.Desktop.Backends;
using Axle.Desktop.Rendering;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>Runs the host's frame loop in a raylib window until the window is closed, the frame count is reached or the screenshot is taken.</summary>
internal static class WindowRunner
{
    // The window OpenWhileLoading opened and no run has taken over yet (there is one raylib window per process).
    private static bool openedEarly;

    // The renderer made while the first scene was still being built, for the run that draws in that window, and the
    // sound device being opened on a worker meanwhile.
    private static SceneRenderer? earlyRenderer;
    private static Task<ISoundOutput>? earlySound;

    /// <summary>
    /// Opens the window on this thread while workers build <paramref name="scene"/> and load it into the host, and
    /// returns once all are done, so a start waits for the slowest rather than for each in turn; the next
    /// <see cref="Run"/> draws in this window. A second worker builds the same scene once more, kept for the first
    /// frame of a scene that reloads itself as it starts (as the town does on every start), and merges its still
    /// surfaces and cuts its big ones into tiles for the first frame drawn. The first load's are left alone: that
    /// scene is drawn only when it does not reload, and is then merged and cut as any scene loaded later is.
    /// Meanwhile this thread, once the window is open, makes the renderer (textures, fixed shaders), and a worker
    /// opens the sound device once the first load has succeeded (so a bad scene file still ends with its one line);
    /// <see cref="Run"/> takes the device before the first frame. A fault of the load is thrown here, with the window
    /// closed again. Where no window can open, the scene is loaded alone and <see cref="Run"/> says why.
    /// </summary>
    public static void OpenWhileLoading(GameHost host, string scene, TextWriter errors)
    {
        if (openedEarly || DisplayCheck.Problem() is not null)
        {
            host.LoadScene(scene);
            return;
        }
        // The sound library reads its latency setting from the environment when the worker opens the device: set it
        // now, while no other thread runs native code that may read the environment.
        PulseLatency.Request();
        Task loading = Task.Run(() =>
        {
            host.LoadScene(scene);
            StartupTimes.Mark(StartupTimes.Step.SceneBuilt);
        });
        Task<GameHost.BuiltScene?> ahead = Task.Run(() =>
        {
            GameHost.BuiltScene? built = host.BuildAhead(scene);
            StartupTimes.Mark(StartupTimes.Step.SceneBuiltAgain);
            if (built is not null)
            {
                TilePreparer.Prepare(built.Scene);
            }
            return built;
        });
        TextureLibrary.StartMaking();
        // The window's thread and the sound worker may both write a line.
        TextWriter lines = TextWriter.Synchronized(errors);
        Open(host.Application.ScreenWidth, host.Application.ScreenHeight, lines);
        openedEarly = true;
        StartupTimes.Mark(StartupTimes.Step.WindowOpened, drawing: true);
        earlySound = loading.ContinueWith(_ => OpenSound(lines), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        try
        {
            earlyRenderer = MakeRenderer(host);
            StartupTimes.Mark(StartupTimes.Step.RendererMade, drawing: true);
            // Every worker has finished before a fault is thrown here.
            Settle(loading);
            if (loading.IsFaulted)
            {
                Settle(ahead);
            }
            loading.GetAwaiter().GetResult();
            Settle(ahead);
            if (ahead.GetAwaiter().GetResult() is { } built)
            {
                host.KeepForNextLoad(built);
            }
            StartupTimes.Mark(StartupTimes.Step.SceneReady);
        }
        catch
        {
            CloseEarlyWindow();
            throw;
        }
    }

    /// <summary>
    /// The sound device the worker opened (waiting for it), or null when it was not opened (the load failed); a fault
    /// of opening it is thrown when <paramref name="faults"/>, else left for the fault that is already on its way.
    /// </summary>
    private static ISoundOutput? TakeEarlySound(bool faults)
    {
        Task<ISoundOutput>? opening = earlySound;
        earlySound = null;
        if (opening is null)
        {
            return null;
        }
        Settle(opening);
        return opening.IsCompletedSuccessfully || (faults && opening.IsFaulted) ? opening.GetAwaiter().GetResult() : null;
    }

    /// <summary>Waits until <paramref name="task"/> has finished, whether or not it failed.</summary>
    private static void Settle(Task task) => task.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();

    /// <summary>Closes the window <see cref="OpenWhileLoading"/> opened when the run stopped before drawing in it.</summary>
    public static void CloseEarlyWindow()
    {
        if (openedEarly)
        {
            openedEarly = false;
            earlyRenderer?.Dispose();
            earlyRenderer = null;
            (TakeEarlySound(faults: false) as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Returns the process exit code: 0, or 1 with a one-line reason on the run's error writer.</summary>
    public static int Run(GameHost host, WindowRunOptions options)
    {
        TextWriter errors = options.Errors ?? Console.Error;
        if (!openedEarly && DisplayCheck.Problem() is { } problem)
        {
            errors.WriteLine($"axle: {problem}");
            return 1;
        }
        if (options.ScreenshotPath is not null && options.ScreenshotFrame < 1)
        {
            CloseEarlyWindow();
            errors.WriteLine($"axle: the screenshot frame must be 1 or later, not {options.ScreenshotFrame}");
            return 1;
        }
        if (!openedEarly)
        {
            Open(host.Application.ScreenWidth, host.Application.ScreenHeight, errors);
        }
        openedEarly = false;
        SceneRenderer? renderer = earlyRenderer;
        earlyRenderer = null;
        ISoundOutput? sound = TakeEarlySound(faults: true);
        try
        {
            GameWindow window;
            try
            {
                renderer ??= new SceneRenderer(host.Log);
                window = new GameWindow(host, options, errors, renderer, sound ?? OpenSound(errors));
            }
            catch (InvalidOperationException e)
            {
                // The GL driver could not build what drawing needs (a shader, say).
                (sound as IDisposable)?.Dispose();
                errors.WriteLine($"axle: cannot draw in the window: {e.Message}");
                return 1;
            }
            using GameWindow running = window;
            string? failure = running.Run();
            if (failure is not null)
            {
                errors.WriteLine($"axle: {failure}");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The renderer, or null when the GL driver cannot build what it needs: <see cref="Run"/> then tries again and says why.</summary>
    private static SceneRenderer? MakeRenderer(GameHost host)
    {
        try
        {
            return new SceneRenderer(host.Log);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static ISoundOutput OpenSound(TextWriter errors)
    {
        ISoundOutput sound = RaylibSound.Open(errors);
        StartupTimes.Mark(StartupTimes.Step.SoundOpened);
        return sound;
    }

    private static void Open(int width, int height, TextWriter errors)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling in the window itself: the renderer draws into its own multisampled buffer and resolves it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibFileSaves.Install(errors);
        FrameMemory.Keep();
        Raylib.InitWindow(Math.Max(width, 1), Math.Max(height, 1), "Axle");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
    }
}
