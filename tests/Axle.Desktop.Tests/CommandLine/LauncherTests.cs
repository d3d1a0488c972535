/*
 * Runs the whole program in process through RunFolder.Run and checks what a user would see: the
 * exit code, standard output, standard error and the telemetry file. Each test writes its scene
 * into its own temporary folder, runs the launcher on it and reads the results back. RunFolder
 * also passes a preference file in that folder unless the arguments name one, so the tests do not
 * touch the user's own preferences. Most runs are headless; one opens a window.
 */
using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.Window;

namespace Axle.Desktop.Tests.CommandLine;

// One of these runs opens a window in this process, so the class waits its turn with the other window tests.
[Collection(WindowTests.Name)]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets an empty
    /// folder, which Dispose deletes afterwards.
    /// </summary>
    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Each case breaks one rule of the scene format, and the expected text gives the place as well
    /// as the fault. The cut-off JSON is 11 characters long, so its fault lies at column 12, just
    /// past the end. The escaping include climbs two levels from scenes/bad.json and so leaves the
    /// scenes folder.
    /// </summary>
    [Theory]
    [InlineData("""{"nodes": [{"name": "A", "components": [{"type": "Nope"}]}]}""", "$.nodes[0].components[0].type: unknown component type 'Nope'")]
    [InlineData("""{"nodes": [{"name": "A", "components": [{"type": "Car_Controller", "enginePowr": 1}]}]}""", "Car_Controller has no field 'enginePowr'")]
    [InlineData("""{"nodes": [{"name": "A", "components": [{"type": "Car_Controller", "enginePower": "max"}]}]}""", "enginePower: expected a number")]
    [InlineData("""{"nodes": [{"name": "A", "components": [{"type": "Car_Controller", "com": "Nowhere"}]}]}""", "com: there is no node 'Nowhere'")]
    [InlineData("""{"nodes": [{"name": "A"}, {"name": "A"}, {"name": "B", "components": [{"type": "Car_Controller", "driverModel": "A"}]}]}""", "the path 'A' is ambiguous")]
    [InlineData("""{"nodes": [""", "line 1, column 12: malformed JSON")]
    [InlineData("""{"nodes": [{"include": "../../escape.json"}]}""", "lies outside the scenes folder")]
    public void BadSceneFile_ExitsWith2AndOneLineNamingFilePlaceAndFault(string json, string expected)
    {
        string file = run.Write("scenes/bad.json", json);

        (int code, string stdout, string stderr) = run.Run("--scene", file, "--headless", "--frames", "1");

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The launcher was given an absolute path, yet the message must name the file by its
        // scenes folder and file name only.
        Assert.StartsWith("axle: scenes/bad.json: ", line);
        Assert.Contains(expected, line);
    }

    [WindowFact]
    public void InAWindow_TheSceneBuiltWhileTheWindowOpensRunsItsFrames_AndABadOneExitsWith2()
    {
        string bad = run.Write("scenes/bad.json", """{"nodes": [{"name": "A", "components": [{"type": "Nope"}]}]}""");
        string good = run.Write("scenes/good.json", """{"nodes": [{"name": "Mover", "position": [1, 2, 3]}]}""");

        (int badCode, string badOut, string badErr) = run.Run("--scene", bad, "--frames", "3", "--telemetry", "-");
        (int goodCode, _, _) = run.Run("--scene", good, "--frames", "3", "--telemetry", run["t.jsonl"], "--watch", "Mover.position");

        // The bad scene must fail in a window just as it does headless, with the same code and
        // message. Its standard output stays empty although telemetry was asked for.
        Assert.Equal(2, badCode);
        Assert.Equal("", badOut);
        Assert.Equal("axle: scenes/bad.json: $.nodes[0].components[0].type: unknown component type 'Nope'", badErr.Trim());
        Assert.Equal(0, goodCode);
        string[] frames = File.ReadAllLines(run["t.jsonl"]);
        // One telemetry line for each of the three frames. Mover has no components to move it, so
        // its position reads [1,2,3] in all of them.
        Assert.Equal(3, frames.Length);
        Assert.All(frames, f => Assert.Contains("\"Mover.position\":[1,2,3]", f));
    }

    /// <summary>
    /// --verbose adds to the error text but leaves the exit code at 2. The indented "at" is how
    /// .NET begins each line of a stack trace.
    /// </summary>
    [Fact]
    public void Verbose_AddsTheStackTrace()
    {
        string file = run.Write("bad.json", """{"nodes": [{"name": "A", "components": [{"type": "Nope"}]}]}""");

        (int code, _, string stderr) = run.Run("--scene", file, "--headless", "--frames", "1", "--verbose");

        Assert.Equal(2, code);
        Assert.Contains("SceneLoadException", stderr);
        Assert.Contains("   at ", stderr);
    }

    /// <summary>
    /// "missing.json" looks like a path and is sought as a file, while "nosuchscene" is sought
    /// among the scene names, hence the two messages. The watch cases fail in three different ways:
    /// an unknown component type, an unknown member, and a form that names no component. In the
    /// last case the valid --frames 1 appended by the test does not rescue the earlier "--frames
    /// x".
    /// </summary>
    [Theory]
    [InlineData("--scene missing.json", "axle: there is no scene file 'missing.json'")]
    [InlineData("--scene nosuchscene", "axle: unknown scene 'nosuchscene'")]
    [InlineData("--input missing-input.json", "axle: missing-input.json: cannot read the input script")]
    [InlineData("--telemetry t.jsonl --watch Car#Nope.speed", "axle: --watch 'Car#Nope.speed': unknown component type 'Nope'")]
    [InlineData("--telemetry t.jsonl --watch Car#Body.sped", "axle: --watch 'Car#Body.sped': Body has no field or property 'sped'")]
    [InlineData("--telemetry t.jsonl --watch Car.speed", "axle: --watch 'Car.speed': write NODE_PATH#Component.field, or NODE_PATH.position")]
    [InlineData("--frames x", "axle: --frames needs a whole number, not 'x' (axle --help lists the options)")]
    public void BadArgumentsOrFiles_ExitWith2AndOneLine(string args, string expected)
    {
        (int code, _, string stderr) = run.Run([.. args.Split(' '), "--headless", "--frames", "1"]);

        Assert.Equal(2, code);
        Assert.StartsWith(expected, stderr);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// A recording that has nowhere to go must be refused with code 2 and a message naming the
    /// option and the path, even though the scene itself is good.
    /// </summary>
    [Fact]
    public void UnwritableRecording_FailsBeforeTheRun()
    {
        string file = run.Write("ok.json", """{"nodes": []}""");

        (int code, _, string stderr) = run.Run("--scene", file, "--headless", "--frames", "1", "--record", run["no/such/folder/rec.json"]);

        Assert.Equal(2, code);
        Assert.StartsWith($"axle: --record '{run["no/such/folder/rec.json"]}': there is no folder", stderr);
    }

    [Fact]
    public void ErrorLogLines_GoToStderrAndTelemetry_FromBeforeTheFirstFrameOn()
    {
        string file = run.Write("ok.json", """{"nodes": [{"name": "Car", "components": [{"type": "Car_Controller"}]}]}""");
        // RunFolder.Run passes this very path as --prefs, so the broken file is read during
        // start-up and gives an error before the first frame.
        File.WriteAllText(run["prefs.json"], "{ not json");

        (int code, _, string stderr) = run.Run("--scene", file, "--headless", "--frames", "2", "--telemetry", run["t.jsonl"]);

        Assert.Equal(0, code);
        string[] telemetry = File.ReadAllLines(run["t.jsonl"]);
        string[] errors = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // At least two errors are due: one from the broken preferences and one from the
        // Car_Controller, whose references the scene leaves unset. Neither ends the run, so the
        // exit code above is 0.
        Assert.True(errors.Length >= 2, stderr);
        Assert.StartsWith("{\"frame\":0,\"error\":", telemetry[0]);
        Assert.Contains(telemetry, l => l.StartsWith("{\"frame\":1,\"error\":\"missing-reference error in Car#Car_Controller", StringComparison.Ordinal));
        // Frame records carry "time" and error records carry "error". Two frames must give two of
        // the former, and each line on standard error must have its match among the latter.
        Assert.Equal(2, telemetry.Count(l => l.Contains("\"time\"", StringComparison.Ordinal)));
        Assert.Equal(errors.Length, telemetry.Count(l => l.Contains("\"error\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Help_PrintsTheUsageAndExits0()
    {
        (int code, string stdout, string stderr) = run.Run("--help");

        // Help that was asked for is a result and not a fault, so it goes to standard output and
        // leaves standard error empty.
        Assert.Equal((0, ""), (code, stderr));
        Assert.StartsWith("usage: axle [--scene NAME|FILE] [--headless]", stdout);
    }

    /// <summary>
    /// Sets the baseline for the other tests: a lone camera logs nothing, so output seen elsewhere
    /// comes from the case under test.
    /// </summary>
    [Fact]
    public void HeadlessRun_OfAGoodScene_Exits0Silently()
    {
        string file = run.Write("ok.json", """{"nodes": [{"name": "Cam", "components": [{"type": "Camera"}]}]}""");

        (int code, string stdout, string stderr) = run.Run("--scene", file, "--headless", "--frames", "3", "--dt", "0.05");

        Assert.Equal((0, "", ""), (code, stdout, stderr));
    }
}
