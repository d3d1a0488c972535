/*
 * Checks that DisplayCheck.Problem answers a display name it refuses with a message that mentions
 * --headless, and answers null for the display the window tests use.
 */
using Axle.Desktop.Window;

namespace Axle.Desktop.Tests.Window;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(":7301")]
    [InlineData("unix:7301.0")]
    [InlineData("127.0.0.1:7301")]
    [InlineData("wayland-0")]
    public void Problem_RefusesAMissingOrUnreachableDisplayInOneLine(string? display)
    {
        string? problem = DisplayCheck.Problem(display);

        Assert.NotNull(problem);
        Assert.Contains("--headless", problem, StringComparison.Ordinal);
        // A line break at the very end would fail here too.
        Assert.DoesNotContain('\n', problem);
    }

    [WindowFact]
    public void Problem_AcceptsTheDisplayTheTestsRunOn() => Assert.Null(DisplayCheck.Problem());
}
