using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>How a window run goes: how many frames, a fixed frame time, a screenshot, and a hook after each frame.</summary>
internal sealed record WindowRunOptions(
    int? Frames = null,
    float? FixedFrameTime = null,
    string? ScreenshotPath = null,
    int ScreenshotFrame = 1,
    Action<GameHost>? AfterFrame = null);

/// <summary>Runs the host's frame loop in a raylib window until the window is closed or the frame count is reached.</summary>
internal static class WindowRunner
{
    public static int Run(GameHost host, WindowRunOptions options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(host.Application.ScreenWidth, host.Application.ScreenHeight, "Axle");
        Raylib.SetExitKey(KeyboardKey.Null);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && (options.Frames is not { } n || frame < n))
        {
            Raylib.SetTargetFPS(host.Application.TargetFrameRate);
            host.Frame(options.FixedFrameTime ?? Raylib.GetFrameTime());
            frame++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 184, 230, 255));
            Raylib.EndDrawing();
            options.AfterFrame?.Invoke(host);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
