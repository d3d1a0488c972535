using Raylib_cs;

namespace Axle.Bench;

/// <summary>
/// The reference the start-up scenario measures the game against: a raylib program that opens a window with the
/// game's window flags (resizable; the game multisamples in a buffer of its own, not in the window) and size, draws
/// one frame and says so.
/// </summary>
internal static class MinimalWindow
{
    public const string Drawn = "drawn";

    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "minimal");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(Drawn);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
