namespace Axle.Desktop.Tests.Window;

/// <summary>
/// A test that opens a real window: skipped, saying why, where no display is set. A display that is set but
/// cannot be reached fails the test instead, so a broken virtual screen never passes as a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        }
    }
}

/// <summary>Tests that call raylib run one at a time: it drives a single window per process and is not thread-safe.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";
}
