using Axle.Desktop.Rendering;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>Runs the host's frame loop in a raylib window until the window is closed, the frame count is reached or the screenshot is taken.</summary>
internal static class WindowRunner
{
    // The window OpenWhile opened and no run has taken over yet (there is one raylib window per process).
    private static bool openedEarly;

    // The renderer made while the first scene was still being built, for the run that draws in that window.
    private static SceneRenderer? earlyRenderer;

    /// <summary>
    /// Opens the window on this thread while <paramref name="work"/> (building the first scene) runs on a worker, and
    /// returns once both are done, so a start waits for the slower of the two rather than for both; the next
    /// <see cref="Run"/> draws in this window. After the work the worker builds the same scene once more, for a
    /// scene that reloads itself as it starts, and cuts the big surfaces of both into tiles; meanwhile this thread,
    /// once the window is open, makes the renderer (textures, fixed shaders). A fault of the work is thrown here,
    /// with the window closed again. Where no window can open, the work runs alone and <see cref="Run"/> says why.
    /// </summary>
    public static void OpenWhile(GameHost host, TextWriter errors, Action work)
    {
        if (openedEarly || DisplayCheck.Problem() is not null)
        {
            work();
            return;
        }
        Task building = Task.Run(() =>
        {
            work();
            StartupTimes.Mark(StartupTimes.Step.SceneBuilt);
            Scene first = host.Scene;
            Task tiling = Task.Run(() => TilePreparer.Prepare(first));
            Scene? again = host.BuildAhead(first.Name);
            StartupTimes.Mark(StartupTimes.Step.SceneBuiltAgain);
            if (again is not null)
            {
                TilePreparer.Prepare(again);
            }
            tiling.GetAwaiter().GetResult();
            StartupTimes.Mark(StartupTimes.Step.TilesCut);
        });
        TextureLibrary.StartMaking();
        Open(host.Application.ScreenWidth, host.Application.ScreenHeight, errors);
        openedEarly = true;
        StartupTimes.Mark(StartupTimes.Step.WindowOpened, drawing: true);
        try
        {
            earlyRenderer = MakeRenderer(host);
            StartupTimes.Mark(StartupTimes.Step.RendererMade, drawing: true);
            building.GetAwaiter().GetResult();
            StartupTimes.Mark(StartupTimes.Step.SceneReady);
        }
        catch
        {
            CloseEarlyWindow();
            throw;
        }
    }

    /// <summary>Closes the window <see cref="OpenWhile"/> opened when the run stopped before drawing in it.</summary>
    public static void CloseEarlyWindow()
    {
        if (openedEarly)
        {
            openedEarly = false;
            earlyRenderer?.Dispose();
            earlyRenderer = null;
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
        try
        {
            GameWindow window;
            try
            {
                window = new GameWindow(host, options, errors, renderer ?? new SceneRenderer(host.Log));
            }
            catch (InvalidOperationException e)
            {
                // The GL driver could not build what drawing needs (a shader, say).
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

    private static void Open(int width, int height, TextWriter errors)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling in the window itself: the renderer draws into its own multisampled buffer and resolves it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibFileSaves.Install(errors);
        Raylib.InitWindow(Math.Max(width, 1), Math.Max(height, 1), "Axle");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
    }
}
