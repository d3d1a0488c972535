using Axle.Desktop.Headless;
using Axle.Desktop.Replay;
using Axle.Desktop.Telemetry;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop.CommandLine;

/// <summary>
/// Turns a command line into a run: builds the host over the scene files, wires replay, recording and
/// telemetry, runs headless or in a window, and maps every bad argument or file to one line and exit code 2.
/// </summary>
internal static class Launcher
{
    public const int Clean = 0;
    public const int InternalFault = 1;
    public const int BadInput = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, CancellationToken stop = default)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"axle: {e.Message} (axle --help lists the options)");
            return BadInput;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            return Clean;
        }
        try
        {
            return Start(options, stderr, stop);
        }
        catch (Exception e) when (e is SceneLoadException or UsageException)
        {
            Report(stderr, e, options.Verbose, "");
            return BadInput;
        }
        catch (Exception e)
        {
            Report(stderr, e, options.Verbose, "internal error: ");
            return InternalFault;
        }
        finally
        {
            // Only a window run opens the window early; a headless run in the same process (tests) leaves it alone.
            if (!options.Headless)
            {
                WindowRunner.CloseEarlyWindow();
            }
        }
    }

    private static void Report(TextWriter stderr, Exception e, bool verbose, string prefix)
    {
        stderr.WriteLine($"axle: {prefix}{OneLine(e.Message)}");
        if (verbose)
        {
            stderr.WriteLine(e.ToString());
        }
    }

    private static string OneLine(string message) => ScenePlace.Clip(message.ReplaceLineEndings(" "));

    /// <summary>
    /// Runs the game; the exit code is the window's (which fails without a display) or <see cref="Clean"/>. Every
    /// path is checked first; outputs are opened only once the preferences and the scene have loaded, and are put in
    /// place when the run ends, however it ends (a signal included).
    /// </summary>
    private static int Start(CommandLineOptions options, TextWriter stderr, CancellationToken stop)
    {
        TypeRegistry registry = GameTypes.Registry;
        var watches = new List<Watch>();
        foreach (string w in options.Watches)
        {
            watches.Add(Watch.Parse(w, registry));
        }
        StartupTimes.Precise = options.StartupTimes;
        // From here on a stop signal ends the run cleanly, also while the scene loads or the window opens.
        using var signals = new StopSignals(stop);
        string preferencesFile = options.PreferencesFile ?? PreferenceStore.DefaultPath();
        RunFiles.CheckBeforeOpening(options, preferencesFile);
        ScriptedInput? script = options.InputFile is { } input && !options.RandomInput ? new ScriptedInput(InputScript.Load(input)) : null;

        GameHost? host = null;
        TelemetryWriter? telemetry = null;
        var earlyLines = new List<string>();
        var log = new ErrorLog();
        log.LineWritten += line =>
        {
            stderr.WriteLine(line);
            if (telemetry is null)
            {
                earlyLines.Add(line);
            }
            else
            {
                telemetry.WriteError(host?.Time.FrameCount ?? 0, line);
            }
        };
        using PreferenceStore preferences = PreferenceStore.Open(preferencesFile, log);
        SceneFileSource source = SceneSource(options, out string scene);
        host = new GameHost(source, preferences, hasWindow: !options.Headless, log);
        StartupTimes.Mark(StartupTimes.Step.HostBuilt);
        if (options.Seed is { } seed)
        {
            host.Seed(seed);
        }
        host.Input.Source = options.RandomInput ? new RandomDriverSource(options.Seed ?? 0, host) : script;
        if (options.Headless)
        {
            host.LoadScene(scene);
        }
        else
        {
            WindowRunner.OpenWhileLoading(host, scene, stderr);
        }
        RunFiles.CheckAgainstScene(options, source.FilesRead);

        if (options.ScreenshotFile is { } shot)
        {
            // Proves now, not at the screenshot's frame, that the folder can be written.
            OutputFile.Open("--screenshot", shot).Dispose();
        }
        using OutputFile? telemetryFile = options.TelemetryFile is { } t && t != CommandLineOptions.StandardOutput ? OutputFile.Open("--telemetry", t) : null;
        using OutputFile? recordFile = options.RecordFile is { } r ? OutputFile.Open("--record", r) : null;
        using Stream? standardOutput = options.TelemetryFile == CommandLineOptions.StandardOutput ? Console.OpenStandardOutput() : null;
        Stream? telemetryStream = (Stream?)telemetryFile?.Stream ?? standardOutput;
        using TelemetryWriter? writer = telemetryStream is null ? null : new TelemetryWriter(telemetryStream, watches);
        telemetry = writer;
        foreach (string line in earlyLines)
        {
            writer?.WriteError(0, line);
        }
        InputRecorder? recorder = recordFile is null ? null : new InputRecorder();
        void AfterFrame(GameHost h)
        {
            telemetry?.WriteFrame(h);
            if (telemetry?.Failure is { } why)
            {
                throw new UsageException($"--telemetry '{options.TelemetryFile}': cannot write it: {why}");
            }
            recorder?.Capture(h.Input);
        }
        try
        {
            if (!options.Headless)
            {
                return WindowRunner.Run(host, new WindowRunOptions(
                    options.Frames, options.FrameTime, options.ScreenshotFile, options.ScreenshotFrame ?? 1, AfterFrame,
                    Quality: options.Quality, Errors: stderr, Stop: signals.Token, StartupTimes: options.StartupTimes));
            }
            HeadlessRunner.Run(host, options.Frames ?? script?.TotalFrames, options.FrameTime ?? HeadlessRunner.DefaultFrameTime, AfterFrame, signals.Token);
            return Clean;
        }
        finally
        {
            preferences.Dispose();
            Finish(recordFile, recorder, telemetryFile, writer);
        }
    }

    /// <summary>Puts the recording and the telemetry in place; telemetry that could not be written is dropped.</summary>
    private static void Finish(OutputFile? recordFile, InputRecorder? recorder, OutputFile? telemetryFile, TelemetryWriter? telemetry)
    {
        if (recordFile is not null && recorder is not null)
        {
            try
            {
                recordFile.Stream.Write(System.Text.Encoding.UTF8.GetBytes(recorder.ToScript()));
            }
            catch (IOException e)
            {
                throw new UsageException($"--record '{recordFile.Path}': cannot write it: {e.Message}", e);
            }
            recordFile.Commit();
        }
        telemetry?.Flush();
        telemetry?.Dispose();
        if (telemetryFile is not null && telemetry?.Failure is null)
        {
            telemetryFile.Commit();
        }
    }

    private static SceneFileSource SceneSource(CommandLineOptions options, out string scene)
    {
        var source = new SceneFileSource(Path.Combine(AppContext.BaseDirectory, "scenes"), GameTypes.Registry, GameTypes.Assets);
        scene = options.Scene;
        if (options.SceneIsFile)
        {
            scene = SceneFileSource.NameOf(options.Scene);
            source.AddFile(scene, options.Scene);
        }
        return source;
    }
}
