using System.Diagnostics;

namespace Axle.Bench;

/// <summary>
/// Process start to the first frame: the published game headless (first frame stepped) and in a window (first frame
/// drawn and shown), against the minimal raylib program with the same window flags, each started several times in
/// turn in the same run. A frame counts when the program's line for it arrives on standard output (the game's
/// telemetry line). Every start of the game is a fresh player's start (its own new preference file), which, like
/// every start of a player, loads the town a second time in its first frame. Needs a display (a virtual one will do)
/// for the window figures. Usage: startup [RUNS] [GAME] (default: the release build the README's release command
/// makes, dist/linux-x64/axle; a path ending in .dll runs through dotnet, so bin/Release/net10.0/axle.dll measures
/// the development build).
/// </summary>
/// <remarks>
/// Mesa keeps the machine code of every shader it compiles in an on-disk cache, and its software rasteriser
/// (llvmpipe) compiles one more for each drawing state a shader is first drawn in, so a start with an empty cache
/// (a player's very first) draws its first frame far later than the next. The headline starts see the cache as
/// the user's own runs do, warmed by one untimed start of each program first; further starts each get an empty
/// cache of their own. Starts with <c>--startup-times</c> (which waits for the GPU after each drawing step, so
/// they run a little longer) give the table of when each step finished; they are not in the headline figures.
/// </remarks>
internal static class StartupBench
{
    private const double Target = 1.5;
    private const double AheadOfTimeTarget = 1.2;
    private const int ColdRuns = 3;
    private const int TimedRuns = 3;
    private const int FramesWatched = 30;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 7;
        string game = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(Repository.Root, "dist", "linux-x64", "axle");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: no game at {game}; make the release build first: dotnet publish src/Axle.Desktop -c Release -r linux-x64 -o dist/linux-x64");
            return 2;
        }
        bool aheadOfTime = !game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        using var starts = new Starter(game, Path.Combine(AppContext.BaseDirectory, "Axle.Bench.dll"));
        var table = new ResultTable("startup");
        var headless = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            headless.Add(starts.Game(["--headless"]).FirstFrame);
        }
        table.Add("start to first frame stepped, headless (median)", Median(headless), "ms");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("no DISPLAY: window figures left out (run under xvfb-run)");
            return table.Finish();
        }

        string cache = ShaderCache.Describe();
        starts.Game([]);
        starts.Minimal([]);
        var window = new List<double>();
        var minimal = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            window.Add(starts.Game([]).FirstFrame);
            minimal.Add(starts.Minimal([]).FirstFrame);
        }
        var coldWindow = new List<double>();
        var coldMinimal = new List<double>();
        for (int i = 0; i < ColdRuns; i++)
        {
            coldWindow.Add(starts.Game([], emptyCache: true).FirstFrame);
            coldMinimal.Add(starts.Minimal([], emptyCache: true).FirstFrame);
        }
        double ratio = Median(window) / Median(minimal);
        double target = aheadOfTime ? AheadOfTimeTarget : Target;
        table.Add("start to first frame drawn, window (median)", Median(window), "ms");
        table.Add("minimal raylib program, same window flags, start to first frame drawn (median)", Median(minimal), "ms");
        table.Add("window / minimal raylib", ratio, "×", $"≤ {target}×", ratio <= target);
        table.Add("headless / minimal raylib", Median(headless) / Median(minimal), "×");
        table.Add("start to first frame drawn, window, empty shader cache (median)", Median(coldWindow), "ms");
        table.Add("minimal raylib program, empty shader cache (median)", Median(coldMinimal), "ms");
        table.Add("window / minimal raylib, empty shader cache", Median(coldWindow) / Median(coldMinimal), "×");

        StepTable(table, "", starts, emptyCache: false);
        StepTable(table, ", empty shader cache", starts, emptyCache: true);
        FrameTimes(table, "", starts.Game(["--frames", $"{FramesWatched}"], lines: FramesWatched));
        FrameTimes(table, ", empty shader cache", starts.Game(["--frames", $"{FramesWatched}"], emptyCache: true, FramesWatched));

        table.Note($"{runs} starts of each, in turn, after one untimed start of each; {ColdRuns} more of each with an empty shader cache; the town scene; "
            + $"game {Path.GetRelativePath(Repository.Root, game)} ({(aheadOfTime ? "compiled ahead of time" : "through dotnet")}), a new preference file each start; "
            + $"the minimal program (raylib-minimal) runs through dotnet {Environment.Version}: 1280×720, resizable, no multisampling in the window, as the game's window, and draws and shows one cleared frame");
        table.Note($"Mesa shader cache of the headline starts: {cache}");
        string summary = FormattableString.Invariant($"startup: game {Median(window):0} ms, minimal {Median(minimal):0} ms, ratio {ratio:0.00}");
        return table.Finish(summary);
    }

    /// <summary>When each start-up step finished (median of <see cref="TimedRuns"/> starts with --startup-times), for the game and the minimal program.</summary>
    private static void StepTable(ResultTable table, string label, Starter starts, bool emptyCache)
    {
        foreach ((string program, Func<string[], bool, Start> start) in new (string, Func<string[], bool, Start>)[]
                 {
                     ("game", (a, c) => starts.Game(a, c)),
                     ("minimal", (a, c) => starts.Minimal(a, c)),
                 })
        {
            var at = new Dictionary<string, List<double>>();
            var shaders = new List<double>();
            var collections = new List<double[]>();
            for (int i = 0; i < TimedRuns; i++)
            {
                Start s = start(["--startup-times"], emptyCache);
                foreach ((string step, double ms) in s.Steps)
                {
                    (at.TryGetValue(step, out List<double>? list) ? list : at[step] = []).Add(ms);
                }
                if (s.ShaderMilliseconds is { } compiled)
                {
                    shaders.Add(compiled);
                }
                if (s.Collections is { } gc)
                {
                    collections.Add(gc);
                }
            }
            foreach ((string step, List<double> times) in at.OrderBy(kv => Median(kv.Value)))
            {
                table.Add($"{program}{label}: {step} (ms from the start, median, --startup-times)", Median(times), "ms");
            }
            if (shaders.Count > 0)
            {
                table.Add($"{program}{label}: lit shaders compiled and linked before the first frame was shown (median)", Median(shaders), "ms");
            }
            if (collections.Count > 0)
            {
                string[] what = ["young collections", "middle collections", "full collections", "collections paused the program", "allocated"];
                string[] units = ["", "", "", "ms", "MiB"];
                for (int k = 0; k < what.Length; k++)
                {
                    table.Add($"{program}{label}: {what[k]} before the first frame was shown (median)", Median([.. collections.Select(c => c[k])]), units[k]);
                }
            }
        }
    }

    /// <summary>The first frame and the frames after it as the window shows them.</summary>
    private static void FrameTimes(ResultTable table, string label, Start s)
    {
        double[] gaps = [.. s.Lines.Zip(s.Lines.Skip(1), (a, b) => b - a)];
        table.Add($"frames 2-{s.Lines.Count}{label}: median frame (one start)", Median([.. gaps]), "ms");
        table.Add($"frames 2-{s.Lines.Count}{label}: longest frame (one start)", gaps.Max(), "ms");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>One start: when each line of standard output arrived and when each start-up step finished, in ms from the start.</summary>
    private sealed record Start(List<double> Lines, List<(string Step, double Ms)> Steps, double? ShaderMilliseconds, double[]? Collections)
    {
        public double FirstFrame => Lines[0];
    }

    /// <summary>Starts the game (in a window unless told --headless) and the minimal program and times their output.</summary>
    private sealed class Starter(string game, string bench) : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("axle-startup-").FullName;
        private int count;

        /// <summary>A start of the game; a later --frames in <paramref name="args"/> wins over the first frame alone.</summary>
        public Start Game(string[] args, bool emptyCache = false, int lines = 1)
        {
            string prefs = Path.Combine(folder, $"prefs-{count++}.json");
            return Time(game, ["--frames", "1", "--telemetry", "-", "--prefs", prefs, .. args], emptyCache, lines);
        }

        public Start Minimal(string[] args, bool emptyCache = false) => Time(bench, ["raylib-minimal", .. args], emptyCache, 1);

        public void Dispose() => Directory.Delete(folder, recursive: true);

        private Start Time(string program, string[] args, bool emptyCache, int lines)
        {
            string? cache = emptyCache ? Path.Combine(folder, $"mesa-{count++}") : null;
            try
            {
                return Time(program, args, cache, lines);
            }
            finally
            {
                if (cache is not null && Directory.Exists(cache))
                {
                    Directory.Delete(cache, recursive: true);
                }
            }
        }

        /// <summary>Starts <paramref name="program"/> (a .dll through dotnet, else the executable) and reads <paramref name="lines"/> lines of its output.</summary>
        private static Start Time(string program, string[] args, string? cacheFolder, int lines)
        {
            bool throughDotnet = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var start = new ProcessStartInfo(throughDotnet ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (throughDotnet)
            {
                start.ArgumentList.Add(program);
            }
            foreach (string arg in args)
            {
                start.ArgumentList.Add(arg);
            }
            if (cacheFolder is not null)
            {
                start.Environment["MESA_SHADER_CACHE_DIR"] = cacheFolder;
            }
            var errors = new List<string>();
            long launched = Stopwatch.GetTimestamp();
            using Process process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    lock (errors)
                    {
                        errors.Add(line);
                    }
                }
            };
            process.BeginErrorReadLine();
            var arrived = new List<double>();
            while (arrived.Count < lines && process.StandardOutput.ReadLine() is not null)
            {
                arrived.Add(Stopwatch.GetElapsedTime(launched).TotalMilliseconds);
            }
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (arrived.Count < lines)
            {
                throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} ended after {arrived.Count} of {lines} frames (exit code {process.ExitCode})");
            }
            var steps = new List<(string, double)>();
            double? shaders = null;
            double[]? collections = null;
            foreach (string line in errors)
            {
                string[] parts = line.Split(' ');
                if (parts is ["startup-time", string step, string at] && long.TryParse(at, out long stamp))
                {
                    steps.Add((step, Stopwatch.GetElapsedTime(launched, stamp).TotalMilliseconds));
                }
                else if (parts is ["startup-shaders", _, string ms] && double.TryParse(ms, System.Globalization.CultureInfo.InvariantCulture, out double compiled))
                {
                    shaders = compiled;
                }
                else if (parts is ["startup-gc", .. string[] figures] && figures.Length == 5)
                {
                    collections = [.. figures.Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture))];
                }
            }
            return new Start(arrived, steps, shaders, collections);
        }
    }
}
