/*
 * Keeps the scene files and the documentation of the scene format in step with the program. Scenes
 * listed by EveryScene are run headless with telemetry, the example files are compared with their
 * copies in docs/scene-format.md, and the state machine shown there is cut out and loaded.
 */
namespace Axle.Desktop.Tests.CommandLine;

public sealed class SceneRunTests : IDisposable
{
    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [MemberData(nameof(EveryScene.Files), MemberType = typeof(EveryScene))]
    public void EverySceneFile_RunsHeadlessAndWritesAFrameOfTelemetryEachFrame(string scene)
    {
        (int code, _, string stderr) = run.Run(
            "--scene", Path.Combine(EveryScene.RepositoryRoot, scene), "--headless", "--frames", "30", "--dt", "0.02", "--telemetry", run["t.jsonl"]);

        Assert.True(code == 0, stderr);
        // Error records also begin with "frame", so they are left out of the count; otherwise they
        // could stand in for frames that were not written.
        Assert.Equal(30, File.ReadAllLines(run["t.jsonl"]).Count(l => l.StartsWith("{\"frame\":", StringComparison.Ordinal) && !l.Contains("\"error\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("examples/scenes/demo.json")]
    [InlineData("examples/scenes/parts/crate.json")]
    public void TheDocumentedExample_IsTheExampleFile(string file)
    {
        string doc = File.ReadAllText(Path.Combine(EveryScene.RepositoryRoot, "docs", "scene-format.md")).ReplaceLineEndings("\n");
        string text = File.ReadAllText(Path.Combine(EveryScene.RepositoryRoot, file)).ReplaceLineEndings("\n");

        // The file must follow the opening fence exactly and end in a newline before the closing
        // one. Line endings are normalised above so that a CRLF checkout still matches.
        Assert.Contains("```json\n" + text + "```", doc, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDocumentedStateMachine_Loads()
    {
        string doc = File.ReadAllText(Path.Combine(EveryScene.RepositoryRoot, "docs", "scene-format.md"));
        int start = doc.IndexOf("{ \"type\": \"StateMachine\"", StringComparison.Ordinal);
        // Takes the text from the object's opening brace up to the closing fence. If the
        // documentation no longer holds it, the index is -1 and this throws.
        string machine = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];
        string scene = run.Write("machine.json", $$"""
            {"nodes": [
              {"name": "Town", "children": [{"name": "Lamps", "children": [{"name": "L1"}, {"name": "L2"}]}]},
              {"name": "Machine", "components": [{{machine}}]}
            ]}
            """);

        (int code, _, string stderr) = run.Run("--scene", scene, "--headless", "--frames", "2");

        Assert.True(code == 0, stderr);
        // Logged errors do not change the exit code, so standard error is checked as well.
        Assert.Equal("", stderr);
    }
}
