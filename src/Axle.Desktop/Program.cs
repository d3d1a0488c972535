using Axle.Desktop.CommandLine;

namespace Axle.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly, so telemetry, the recording and preferences are written.
            e.Cancel = !stop.IsCancellationRequested;
            stop.Cancel();
        };
        return Launcher.Run(args, Console.Out, Console.Error, stop.Token);
    }
}
