using System.Diagnostics;

namespace Axle.Bench;

/// <summary>
/// Process start to the first frame: the game headless (first frame stepped) and in a window (first frame drawn and
/// shown), against the minimal raylib program, each started several times in turn in the same run. A frame counts
/// when the game's telemetry line for it arrives on standard output. Needs a display (a virtual one will do) for the
/// window figures. Usage: startup [RUNS] [GAME_DLL] (default: the game built beside the bench; give a published
/// build's axle.dll to measure that instead)
/// </summary>
internal static class StartupBench
{
    private const double Target = 1.5;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 7;
        string prefs = Path.Combine(Directory.CreateTempSubdirectory("axle-startup-").FullName, "prefs.json");
        string game = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "axle.dll");
        string bench = Path.Combine(AppContext.BaseDirectory, "Axle.Bench.dll");
        string[] common = ["--frames", "1", "--telemetry", "-", "--prefs", prefs];
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var headless = new List<double>();
        var window = new List<double>();
        var minimal = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            headless.Add(FirstLine(game, [.. common, "--headless"]));
            if (display)
            {
                window.Add(FirstLine(game, common));
                minimal.Add(FirstLine(bench, ["raylib-minimal"]));
            }
        }
        var table = new ResultTable("startup");
        table.Add("start to first frame stepped, headless (median)", Median(headless), "ms");
        if (display)
        {
            double ratio = Median(window) / Median(minimal);
            table.Add("start to first frame drawn, window (median)", Median(window), "ms");
            table.Add("minimal raylib program, start to first frame drawn (median)", Median(minimal), "ms");
            table.Add("window / minimal raylib", ratio, "×", $"≤ {Target}×", ratio <= Target);
            table.Add("headless / minimal raylib", Median(headless) / Median(minimal), "×");
        }
        else
        {
            table.Note("no DISPLAY: window figures left out (run under xvfb-run)");
        }
        table.Note($"{runs} starts of each, in turn; the town scene; game {Path.GetRelativePath(Repository.Root, game)}; dotnet {Environment.Version}; the process start includes the .NET host");
        return table.Finish();
    }

    /// <summary>Milliseconds from starting <c>dotnet <paramref name="assembly"/></c> to its first line of output.</summary>
    private static double FirstLine(string assembly, string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(assembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string? line = process.StandardOutput.ReadLine();
        double elapsed = clock.Elapsed.TotalMilliseconds;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (line is null)
        {
            throw new InvalidOperationException($"{Path.GetFileName(assembly)} {string.Join(' ', args)} ended without a frame (exit code {process.ExitCode})");
        }
        return elapsed;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
