using System.Diagnostics;
using Raylib_cs;

namespace Axle.Bench;

/// <summary>
/// The reference the start-up scenario measures the game against: a raylib program that opens a window with the
/// game's window flags (resizable; the game multisamples in a buffer of its own, not in the window) and size, draws
/// one frame and says so. With --startup-times it then writes when it reached its steps, as the game does.
/// </summary>
internal static class MinimalWindow
{
    public const string Drawn = "drawn";

    public static int Run(string[] args)
    {
        long main = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "minimal");
        long opened = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        Console.WriteLine(Drawn);
        Console.Out.Flush();
        if (args.Contains("--startup-times"))
        {
            Console.Error.WriteLine($"startup-time Main {main}");
            Console.Error.WriteLine($"startup-time WindowOpened {opened}");
            Console.Error.WriteLine($"startup-time FrameShown {shown}");
        }
        Raylib.CloseWindow();
        return 0;
    }
}
