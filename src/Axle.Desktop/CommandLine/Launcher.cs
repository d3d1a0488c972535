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
            stdout.Write(CommandLineParser.Usage);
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
    }

    private static void Report(TextWriter stderr, Exception e, bool verbose, string prefix)
    {
        stderr.WriteLine($"axle: {prefix}{OneLine(e.Message)}");
        if (verbose)
        {
            stderr.WriteLine(e.ToString());
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    /// <summary>Runs the game; the exit code is the window's (which fails without a display) or <see cref="Clean"/>.</summary>
    private static int Start(CommandLineOptions options, TextWriter stderr, CancellationToken stop)
    {
        TypeRegistry registry = GameTypes.Registry;
        var watches = new List<Watch>();
        foreach (string w in options.Watches)
        {
            watches.Add(Watch.Parse(w, registry));
        }
        ScriptedInput? script = options.InputFile is { } input && !options.RandomInput ? new ScriptedInput(InputScript.Load(input)) : null;
        using TelemetryWriter? telemetry = options.TelemetryFile is { } file ? new TelemetryWriter(OpenOutput(file), watches) : null;
        GameHost? host = null;
        var log = new ErrorLog();
        log.LineWritten += line =>
        {
            stderr.WriteLine(line);
            telemetry?.WriteError(host?.Time.FrameCount ?? 0, line);
        };
        PreferenceStore preferences = PreferenceStore.Open(options.PreferencesFile ?? PreferenceStore.DefaultPath(), log);
        host = new GameHost(SceneSource(options, out string scene), preferences, hasWindow: !options.Headless, log);
        if (options.Seed is { } seed)
        {
            host.Seed(seed);
        }
        host.Input.Source = options.RandomInput ? new RandomDriverSource(options.Seed ?? 0, host) : script;
        host.LoadScene(scene);
        InputRecorder? recorder = options.RecordFile is null ? null : new InputRecorder();
        if (recorder is not null)
        {
            // An empty recording now: a path that cannot be written fails before the player has played.
            Save(recorder, options.RecordFile!);
        }
        void AfterFrame(GameHost h)
        {
            telemetry?.WriteFrame(h);
            recorder?.Capture(h.Input);
        }
        try
        {
            if (!options.Headless)
            {
                return WindowRunner.Run(host, new WindowRunOptions(options.Frames, options.FrameTime, options.ScreenshotFile, options.ScreenshotFrame ?? 1, AfterFrame, Quality: options.Quality, Errors: stderr));
            }
            RunHeadless(host, options.Frames ?? script?.TotalFrames, options.FrameTime ?? HeadlessRunner.DefaultFrameTime, AfterFrame, stop);
            return Clean;
        }
        finally
        {
            host.Preferences.Dispose();
            if (recorder is not null)
            {
                Save(recorder, options.RecordFile!);
            }
        }
    }

    /// <summary>
    /// Runs headless until done, <paramref name="stop"/>, or the first Ctrl+C, which ends the run cleanly so that
    /// telemetry, the recording and preferences are written; a second Ctrl+C ends the process at once.
    /// </summary>
    private static void RunHeadless(GameHost host, int? frames, float frameTime, Action<GameHost> afterFrame, CancellationToken stop)
    {
        using var interrupt = CancellationTokenSource.CreateLinkedTokenSource(stop);
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = !interrupt.IsCancellationRequested;
            interrupt.Cancel();
        }
        Console.CancelKeyPress += OnCancel;
        try
        {
            HeadlessRunner.Run(host, frames, frameTime, afterFrame, interrupt.Token);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    private static void Save(InputRecorder recorder, string path)
    {
        try
        {
            recorder.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write the recording '{path}': {e.Message}", e);
        }
    }

    private static SceneFileSource SceneSource(CommandLineOptions options, out string scene)
    {
        var source = new SceneFileSource(Path.Combine(AppContext.BaseDirectory, "scenes"), GameTypes.Registry, GameTypes.Assets);
        scene = options.Scene;
        if (options.SceneIsFile)
        {
            if (!File.Exists(options.Scene))
            {
                throw new UsageException($"there is no scene file '{options.Scene}'");
            }
            scene = SceneFileSource.NameOf(options.Scene);
            source.AddFile(scene, options.Scene);
        }
        return source;
    }

    private static Stream OpenOutput(string path)
    {
        if (path == "-")
        {
            return Console.OpenStandardOutput();
        }
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write '{path}': {e.Message}", e);
        }
    }
}
