/*
 * Marks the Main startup step, then returns Launcher.Run's result as the exit code.
 */
using Axle.Desktop.CommandLine;
using Axle.Desktop.Window;

namespace Axle.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupTimes.Mark(StartupTimes.Step.Main);
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
