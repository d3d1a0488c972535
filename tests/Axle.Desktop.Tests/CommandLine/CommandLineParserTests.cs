/*
 * Pins down how CommandLineParser.Parse turns an argument array into CommandLineOptions, and the
 * wording with which it refuses bad input. Good arguments are checked through the resulting
 * properties, bad ones through the message of the UsageException. Nothing is started and no file
 * is opened by these tests themselves; the file names are only strings.
 */
using Axle.Desktop.CommandLine;

namespace Axle.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void NoArguments_StartTheTownInAWindow()
    {
        CommandLineOptions options = CommandLineParser.Parse([]);

        Assert.Equal(new CommandLineOptions(), options);
        // The comparison above holds whatever the defaults are, so the scene and the window mode
        // are also checked by value.
        Assert.Equal("town", options.Scene);
        Assert.False(options.Headless);
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        // Covers two subtle rules: --watch takes values up to the next option and adds to earlier
        // ones when repeated, giving three watches in order, and "-7" counts as the value of
        // --seed despite its dash.
        CommandLineOptions o = CommandLineParser.Parse([
            "--scene", "showcase", "--headless", "--frames", "300", "--dt", "0.02", "--input", "in.json", "--record", "rec.json",
            "--telemetry", "out.jsonl", "--watch", "Car#Body.velocity", "Player.position", "--watch", "Car.active",
            "--prefs", "p.json", "--seed", "-7", "--verbose", "--quality", "low",
        ]);

        Assert.Equal(("showcase", true, 300, 0.02f), (o.Scene, o.Headless, o.Frames, o.FrameTime));
        Assert.Equal(("in.json", "rec.json", "out.jsonl", "p.json", -7, true), (o.InputFile, o.RecordFile, o.TelemetryFile, o.PreferencesFile, o.Seed, o.Verbose));
        Assert.Equal(["Car#Body.velocity", "Player.position", "Car.active"], o.Watches);
        Assert.Equal(Axle.Desktop.Rendering.RenderQuality.Low, o.Quality);
    }

    /// <summary>
    /// Either sign of a path is enough: "my.json" has only the extension and "/tmp/x" only the
    /// separators, while the bare "town" stays a scene name.
    /// </summary>
    [Theory]
    [InlineData("town", false)]
    [InlineData("scenes/town.json", true)]
    [InlineData("my.json", true)]
    [InlineData("/tmp/x", true)]
    public void SceneArgument_IsAFileWhenItLooksLikeAPath(string scene, bool isFile) =>
        Assert.Equal(isFile, CommandLineParser.Parse(["--scene", scene]).SceneIsFile);

    [Fact]
    public void Screenshot_TakesItsFrame()
    {
        CommandLineOptions o = CommandLineParser.Parse(["--screenshot", "shot.png", "--at-frame", "30"]);

        Assert.Equal(("shot.png", 30), (o.ScreenshotFile, o.ScreenshotFrame));
    }

    /// <summary>
    /// Each string is split at spaces, so "--scene --headless" shows that an option is not taken as
    /// another's value. 99999999999 is a whole number but exceeds the int limit of 2147483647, and
    /// "1,5" is refused because a comma is no decimal point.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("town", "unexpected argument 'town'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number, not 'ten'")]
    [InlineData("--frames -1", "--frames needs a number of at least 0, not -1")]
    [InlineData("--dt 0", "--dt needs a positive number of seconds, not '0'")]
    [InlineData("--dt NaN", "--dt needs a positive number of seconds")]
    [InlineData("--dt 1,5", "--dt needs a positive number of seconds")]
    [InlineData("--at-frame 0 --screenshot a.png", "--at-frame needs a number of at least 1")]
    [InlineData("--at-frame 3", "--at-frame needs --screenshot FILE")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--watch Car.position", "--watch needs --telemetry FILE")]
    [InlineData("--telemetry t.jsonl --watch --headless", "--watch needs at least one expression")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--quality ultra", "--quality needs low, medium or high, not 'ultra'")]
    [InlineData("--quality", "--quality needs a value")]
    public void BadArguments_AreRefusedWithAReason(string args, string expected)
    {
        UsageException e = Assert.Throws<UsageException>(() => CommandLineParser.Parse(args.Split(' ')));

        // Only the start of the message is compared, so a case may leave out its tail. Math.Min
        // keeps a message shorter than expected from throwing in the slice, and the assertion then
        // shows both texts.
        Assert.Equal(expected, e.Message[..Math.Min(e.Message.Length, expected.Length)]);
    }

    /// <summary>
    /// "--at-frame 3" without --screenshot is refused in the cases above, but a request for help
    /// must win over that check.
    /// </summary>
    [Fact]
    public void Help_StandsEvenBesideOtherwiseBadCombinations() =>
        Assert.True(CommandLineParser.Parse(["--at-frame", "3", "--help"]).Help);
}
