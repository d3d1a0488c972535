using System.Diagnostics;

namespace Axle.Bench;

/// <summary>
/// Process start to the first frame: the published game headless (first frame stepped) and in a window (first frame
/// drawn and shown), against the minimal raylib program with the same window flags, each started several times in
/// turn in the same run. A frame counts when the game's telemetry line for it arrives on standard output. Needs a
/// display (a virtual one will do) for the window figures. Usage: startup [RUNS] [GAME] (default: the release build
/// the README's release command makes, dist/linux-x64/axle; a path ending in .dll runs through dotnet, so
/// bin/Release/net10.0/axle.dll measures the development build).
/// </summary>
internal static class StartupBench
{
    private const double Target = 1.5;
    private const double AheadOfTimeTarget = 1.2;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 7;
        string prefs = Path.Combine(Directory.CreateTempSubdirectory("axle-startup-").FullName, "prefs.json");
        string game = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(Repository.Root, "dist", "linux-x64", "axle");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: no game at {game}; make the release build first: dotnet publish src/Axle.Desktop -c Release -r linux-x64 -o dist/linux-x64");
            return 2;
        }
        bool aheadOfTime = !game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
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
        string? summary = null;
        if (display)
        {
            double ratio = Median(window) / Median(minimal);
            double target = aheadOfTime ? AheadOfTimeTarget : Target;
            table.Add("start to first frame drawn, window (median)", Median(window), "ms");
            table.Add("minimal raylib program, same window flags, start to first frame drawn (median)", Median(minimal), "ms");
            table.Add("window / minimal raylib", ratio, "×", $"≤ {target}×", ratio <= target);
            table.Add("headless / minimal raylib", Median(headless) / Median(minimal), "×");
            summary = FormattableString.Invariant($"startup: game {Median(window):0} ms, minimal {Median(minimal):0} ms, ratio {ratio:0.00}");
        }
        else
        {
            table.Note("no DISPLAY: window figures left out (run under xvfb-run)");
        }
        table.Note($"{runs} starts of each, in turn; the town scene; game {Path.GetRelativePath(Repository.Root, game)} ({(aheadOfTime ? "compiled ahead of time" : "through dotnet")}); "
            + $"the minimal program runs through dotnet {Environment.Version}, resizable like the game's window");
        return table.Finish(summary);
    }

    /// <summary>Milliseconds from starting <paramref name="assembly"/> (a .dll through dotnet, else the executable) to its first line of output.</summary>
    private static double FirstLine(string assembly, string[] args)
    {
        bool throughDotnet = assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(throughDotnet ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : assembly)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (throughDotnet)
        {
            start.ArgumentList.Add(assembly);
        }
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
