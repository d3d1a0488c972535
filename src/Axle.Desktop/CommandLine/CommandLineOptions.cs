using Axle.Desktop.Rendering;

namespace Axle.Desktop.CommandLine;

/// <summary>What the command line asked for; see <see cref="CommandLineParser.Usage"/> for the meaning of each.</summary>
internal sealed record CommandLineOptions
{
    public const string DefaultScene = "town";

    /// <summary>The --telemetry value that writes to standard output.</summary>
    public const string StandardOutput = "-";

    public string Scene { get; init; } = DefaultScene;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FrameTime { get; init; }
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    public string? TelemetryFile { get; init; }
    public IReadOnlyList<string> Watches { get; init; } = [];
    public string? ScreenshotFile { get; init; }
    public int? ScreenshotFrame { get; init; }
    public string? PreferencesFile { get; init; }
    public int? Seed { get; init; }

    /// <summary>The render quality for this run; null keeps the preference (or the first start's own choice).</summary>
    public RenderQuality? Quality { get; init; }
    public bool Help { get; init; }
    public bool Verbose { get; init; }
    public bool StartupTimes { get; init; }

    /// <summary>Whether input comes from the seeded random driver (<c>--input random</c>) rather than a script file.</summary>
    public bool RandomInput => InputFile == "random";

    /// <summary>Whether <see cref="Scene"/> is a file path rather than the name of a scene beside the program.</summary>
    public bool SceneIsFile => Scene.Contains('/', StringComparison.Ordinal) || Scene.Contains('\\', StringComparison.Ordinal)
        || Scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
}
