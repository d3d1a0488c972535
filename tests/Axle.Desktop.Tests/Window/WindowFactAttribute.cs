namespace Axle.Desktop.Tests.Window;

/// <summary>
/// A test that opens a real window: skipped, saying why, where no display is set. A display that is set but
/// cannot be reached fails the test instead, so a broken virtual screen never passes as a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTests.SkipReason;
}

/// <summary>A table of cases that each open a real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTests.SkipReason;
}

/// <summary>Tests that call raylib run one at a time: it drives a single window per process and is not thread-safe.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";

    /// <summary>Why a window test is skipped here, or null where a display is set.</summary>
    public static string? SkipReason =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "needs a display; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\""
            : null;
}
