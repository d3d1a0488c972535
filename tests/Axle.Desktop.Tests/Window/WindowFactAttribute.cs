using Axle.Desktop.Window;

namespace Axle.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, saying why, where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem() is not null)
        {
            Skip = "needs a display; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        }
    }
}

/// <summary>Window tests run one at a time: raylib drives a single window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";
}
