/*
 * Runs the desktop program headless at a fixed frame time and checks that equal input gives equal
 * telemetry, byte for byte. The input comes from a script, a recording of a scripted run, or the
 * example drive through the town. Telemetry() writes the small scene into the run folder, starts
 * the program and hands back the bytes it wrote; the town test builds its own arguments. Runs
 * within a test share that folder, so a later run can read an earlier one's recording, and
 * leftover preferences must be deleted between town runs.
 */
using Axle.Desktop.Replay;
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.Replay;

public sealed class ReplayRunTests : IDisposable
{
    // A free-flight camera the input flies about, and a crate that falls onto the ground and tumbles.
    private const string Scene = """
        {"nodes": [
          {"name": "Ground", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [{"type": "BoxCollider"}]},
          {"name": "Crate", "position": [0, 3, 0], "rotation": [20, 10, 35], "components": [{"type": "Body", "mass": 5}, {"type": "BoxCollider"}]},
          {"name": "Cam", "position": [0, 2, -10], "components": [{"type": "CameraMove", "showCursor": false}]}
        ]}
        """;

    /// <summary>
    /// Five steps of 10 + 20 + 15 + 10 + 5 = 60 frames, the count the tests below expect in
    /// telemetry and recording.
    /// </summary>
    private const string Script = """
        [
          {"frames": 10},
          {"frames": 20, "axes": {"Vertical": 1, "Mouse X": 0.5}},
          {"frames": 15, "axes": {"Horizontal": -1}, "hold": ["LeftShift"], "press": ["End"]},
          {"frames": 10, "hold": ["Q"]},
          {"frames": 5, "axes": {"Mouse Y": -0.25}, "hold": ["LeftControl", "E"]}
        ]
        """;

    private static readonly string[] Watches = ["--watch", "Cam.position", "Cam.rotation", "Cam#CameraMove.rotationX", "Crate.position", "Crate#Body.velocity"];

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Runs the scene with the fixed watches plus the caller's arguments. Exit code 0 and an empty
    /// stderr are required first, so a run that failed or complained can't pass as a matching one.
    /// </summary>
    private byte[] Telemetry(string name, params string[] args)
    {
        (int code, _, string stderr) = run.Run([
            "--scene", run.Write("replay.json", Scene), "--headless", "--dt", "0.02", "--telemetry", run[name], .. Watches, .. args]);
        Assert.Equal((0, ""), (code, stderr));
        return File.ReadAllBytes(run[name]);
    }

    [Fact]
    public void SameInputAndFrameTime_GiveByteIdenticalTelemetry()
    {
        string script = run.Write("script.json", Script);

        byte[] first = Telemetry("first.jsonl", "--input", script);
        byte[] second = Telemetry("second.jsonl", "--input", script);

        Assert.Equal(first, second);
        string[] lines = File.ReadAllLines(run["first.jsonl"]);
        Assert.Equal(60, lines.Length);
        // The frame time is a 32-bit float: 0.02 widened to a double is 0.01999999955, hence
        // 0.0199 and not 0.02.
        Assert.StartsWith("""{"frame":1,"time":0.0199""", lines[0]);
        // Two runs in which nothing moved would also be identical, so the camera and the crate
        // must both have changed place by the last frame.
        Assert.NotEqual(Field(lines[0], "Cam.position"), Field(lines[^1], "Cam.position"));
        Assert.NotEqual(Field(lines[0], "Crate.position"), Field(lines[^1], "Crate.position"));
    }

    [Fact]
    public void ReplayOfARecording_ReproducesTheRecordedRunsTelemetry()
    {
        string script = run.Write("script.json", Script);

        byte[] recorded = Telemetry("recorded.jsonl", "--input", script, "--record", run["recording.json"]);
        byte[] replayed = Telemetry("replayed.jsonl", "--input", run["recording.json"]);

        Assert.Equal(recorded, replayed);
        IReadOnlyList<InputStep> steps = InputScript.Load(run["recording.json"]);
        Assert.Equal(60, steps.Sum(s => s.Frames));
        // At most seven steps for sixty frames means that runs of equal frames are merged. The
        // script has five steps, and the press of End, down for one frame of fifteen, can split
        // its step in two.
        Assert.InRange(steps.Count, 5, 7);
    }

    [Fact]
    public void ExampleInput_ReplaysTheTownByteIdentically()
    {
        string root = EveryScene.RepositoryRoot;
        string[] args = ["--scene", Path.Combine(root, "src/Axle.Desktop/scenes/town.json"), "--headless", "--dt", "0.02",
            "--input", Path.Combine(root, "examples/drive.input.json"), "--watch", "Car.position", "Car#Car_Controller.currentSpeed", "Player.position"];

        // The town keeps preferences between runs; each run starts from none, as on a fresh machine.
        (int first, _, string firstErr) = run.Run([.. args, "--telemetry", run["a.jsonl"]]);
        File.Delete(run["prefs.json"]);
        (int second, _, string secondErr) = run.Run([.. args, "--telemetry", run["b.jsonl"]]);

        Assert.Equal((0, 0), (first, second));
        Assert.Equal(firstErr, secondErr);
        Assert.Equal(File.ReadAllBytes(run["a.jsonl"]), File.ReadAllBytes(run["b.jsonl"]));
        // Counts lines with a time, since error lines in the telemetry carry a frame and a message
        // but no time.
        Assert.Equal(InputScript.Load(Path.Combine(root, "examples/drive.input.json")).Sum(s => s.Frames), File.ReadAllLines(run["a.jsonl"]).Count(l => l.Contains("\"time\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void HeadlessRunWithoutFrames_EndsWithItsScript()
    {
        // No frame count is passed, so the script's 4 + 3 = 7 frames must end the run.
        byte[] telemetry = Telemetry("t.jsonl", "--input", run.Write("short.json", """[{"frames": 4}, {"frames": 3, "press": ["F"]}]"""));

        Assert.Equal(7, File.ReadAllLines(run["t.jsonl"]).Length);
        Assert.NotEmpty(telemetry);
    }

    /// <summary>
    /// Returns the value's raw JSON text, so arrays compare as strings. A name missing from the
    /// line throws.
    /// </summary>
    private static string Field(string line, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        return doc.RootElement.GetProperty(name).GetRawText();
    }
}
