/*
 * Turns the argument list into one CommandLineOptions record in a single pass from left to right.
 * Parse matches each option name and calls a helper for those that take a value; the helpers share
 * its index by reference and leave it on the last argument they used. Once the pass is over, Check
 * rejects combinations that cannot work together. A bad argument ends the parse with a
 * UsageException, which Launcher prints as one line before returning exit code 2. Nothing here
 * opens a file or looks at whether a path exists.
 */
using System.Globalization;
using Axle.Desktop.Rendering;

namespace Axle.Desktop.CommandLine;

/// <summary>Reads the program's arguments; anything it does not understand is a <see cref="UsageException"/>.</summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Launcher prints this text for --help. It is kept by hand beside the switch in Parse, so an
    /// option added, renamed or given another default must be changed in both places.
    /// </summary>
    public const string Usage = """
        usage: axle [--scene NAME|FILE] [--headless] [--frames N] [--dt SECONDS] [--input FILE] [--record FILE]
                    [--telemetry FILE] [--watch NODE_PATH#Component.field | NODE_PATH.position ...]
                    [--screenshot FILE [--at-frame N]] [--prefs FILE] [--seed N] [--quality LEVEL] [--help] [--verbose]
                    [--startup-times]

          --scene NAME|FILE   the scene to start in: a name from the scenes folder (default "town"), or a path to a scene file
          --headless          run without a window or sound device
          --frames N          stop after N frames (headless without it: when the --input script ends, else at Ctrl+C)
          --dt SECONDS        give every frame this frame time, so a run repeats exactly (headless default 0.02)
          --input FILE        replay scripted input: a JSON array of {"frames": N, "axes": {...}, "hold": [...], "press": [...]}
          --input random      a random player seeded by --seed (a file called random: --input ./random)
          --record FILE       write the input of this run in the same format
          --telemetry FILE    write one JSON object per frame (JSON Lines) with the watched values and error-log lines; - is stdout
          --watch EXPR ...    values to write: NODE_PATH#Component.field, NODE_PATH.position, .rotation or .active
          --screenshot FILE   save a PNG of frame --at-frame N (default 1) and exit (window only)
          --prefs FILE        the preference file (default: the user's config folder)
          --seed N            seed the host's random numbers
          --quality LEVEL     render quality for this run: low, medium or high (default: the saved setting)
          --verbose           show the full error with its stack trace
          --startup-times     in a window, write when each start-up step finished to standard error after the first frame
          --help              show this text

        exit codes: 0 clean run (also when ended by Ctrl+C, SIGTERM or SIGHUP: the run's files are written),
                    1 internal fault, or no display for a window, 2 bad arguments or files
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this record with a changed copy, so a repeated option keeps its
        // last value: "--seed 1 --seed 2" gives 2. Only --watch adds up, through the list below.
        var options = new CommandLineOptions();
        var watches = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The helpers move i onto the value they read, and the loop's own i++ then steps past
            // it. With "--frames 10 --headless", Count moves i from 0 to 1 and the next turn
            // starts at 2.
            options = arg switch
            {
                "--scene" => options with { Scene = Value(args, ref i) },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = Count(args, ref i, minimum: 0) },
                "--dt" => options with { FrameTime = Seconds(args, ref i) },
                "--input" => options with { InputFile = Value(args, ref i) },
                "--record" => options with { RecordFile = Value(args, ref i) },
                "--telemetry" => options with { TelemetryFile = Value(args, ref i) },
                "--watch" => options with { Watches = WatchList(args, ref i, watches) },
                "--screenshot" => options with { ScreenshotFile = Value(args, ref i) },
                "--at-frame" => options with { ScreenshotFrame = Count(args, ref i, minimum: 1) },
                "--prefs" => options with { PreferencesFile = Value(args, ref i) },
                "--seed" => options with { Seed = Integer(args, ref i) },
                "--quality" => options with { Quality = Quality(args, ref i) },
                "--help" or "-h" => options with { Help = true },
                "--verbose" => options with { Verbose = true },
                "--startup-times" => options with { StartupTimes = true },
                _ => throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'"),
            };
        }
        // Checked only after the whole list is read, so that the order of options does not matter:
        // --at-frame may come before --screenshot.
        Check(options);
        return options;
    }

    private static void Check(CommandLineOptions options)
    {
        // Help wins over a bad combination, but not over an unknown option or a bad value, which
        // has already thrown in Parse.
        if (options.Help)
        {
            return;
        }
        if (options.ScreenshotFrame is not null && options.ScreenshotFile is null)
        {
            throw new UsageException("--at-frame needs --screenshot FILE");
        }
        if (options.ScreenshotFile is not null && options.Headless)
        {
            throw new UsageException("--screenshot needs a window; leave out --headless");
        }
        if (options.Watches.Count > 0 && options.TelemetryFile is null)
        {
            throw new UsageException("--watch needs --telemetry FILE to write to");
        }
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        // A following option is not taken as the value, so "--scene --headless" reports the
        // missing scene. A single dash passes, which "--telemetry -" and "--seed -5" rely on.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            throw new UsageException($"{option} needs a value");
        }
        string value = args[++i];
        return value.Length > 0 ? value : throw new UsageException($"{option} needs a value, not an empty one");
    }

    private static RenderQuality Quality(IReadOnlyList<string> args, ref int i)
    {
        string text = Value(args, ref i);
        return RenderQualityNames.Parse(text) ?? throw new UsageException($"--quality needs low, medium or high, not '{text}'");
    }

    private static int Integer(IReadOnlyList<string> args, ref int i)
    {
        // Read before Value moves i, since the message must name the option and not its value.
        string option = args[i];
        string text = Value(args, ref i);
        // Only digits with an optional leading sign pass; spaces, separators, decimals and numbers
        // beyond the range of int fail with the same message.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new UsageException($"{option} needs a whole number, not '{text}'");
    }

    private static int Count(IReadOnlyList<string> args, ref int i, int minimum)
    {
        string option = args[i];
        int value = Integer(args, ref i);
        return value >= minimum ? value : throw new UsageException($"{option} needs a number of at least {minimum}, not {value}");
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string text = Value(args, ref i);
        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value);
        // NaN fails the comparison with zero; infinity passes it and needs the finite test. An
        // exponent is allowed: "2e-2" gives 0.02.
        return ok && value > 0f && float.IsFinite(value)
            ? value
            : throw new UsageException($"{option} needs a positive number of seconds, not '{text}'");
    }

    /// <summary>Every argument after --watch up to the next option; --watch may also be given more than once.</summary>
    private static List<string> WatchList(IReadOnlyList<string> args, ref int i, List<string> watches)
    {
        // The list may already hold expressions from an earlier --watch, so only growth since this
        // point shows that this one was given any.
        int before = watches.Count;
        // Stops before the next option and leaves it for Parse. The expressions themselves are
        // checked later, when Launcher parses them against the type registry.
        while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            watches.Add(args[++i]);
        }
        return watches.Count > before ? watches : throw new UsageException("--watch needs at least one expression");
    }
}
