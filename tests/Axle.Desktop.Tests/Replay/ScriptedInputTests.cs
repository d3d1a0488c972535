/*
 * Checks how a parsed input script plays back through a host's input, and how a faulty script is
 * refused. Host() loads an empty scene and makes the script the host's input source; the tests
 * then advance frame by frame and read the input as gameplay would. The refusal cases call the
 * parser directly, with no host.
 */
using Axle.Desktop.Replay;
using Axle.Host;

namespace Axle.Desktop.Tests.Replay;

public sealed class ScriptedInputTests
{
    private static GameHost Host(string script)
    {
        var host = new GameHost(new CodeSceneSource().Add("empty", _ => { }));
        host.LoadScene("empty");
        host.Input.Source = new ScriptedInput(InputScript.Parse(script, "script.json"));
        return host;
    }

    [Fact]
    public void Steps_HoldPressAndSetAxesForTheirFrames()
    {
        // The steps cover 3 + 2 = 5 frames and the loop runs six, so the last entry shows that
        // keys and axes are released once the script is over.
        GameHost host = Host("""
            [{"frames": 3, "axes": {"Vertical": 1}, "hold": ["LeftShift", "MouseRight"], "press": ["F"]},
             {"frames": 2, "press": ["F"]}]
            """);
        var seen = new List<(float Vertical, bool Shift, bool Right, bool F, bool FDown)>();
        for (int i = 0; i < 6; i++)
        {
            host.Frame(0.1f);
            Input input = host.Input;
            // A hold lasts its whole step, while a press is down for the step's first frame alone.
            // F is therefore up in frames two and three and can go down afresh in frame four.
            seen.Add((input.GetRawAxis("Vertical"), input.IsKeyHeld(Key.LeftShift), input.IsMouseButtonHeld(MouseButton.Right), input.IsKeyHeld(Key.F), input.KeyWentDown(Key.F)));
        }

        Assert.Equal(
            [(1f, true, true, true, true), (1f, true, true, false, false), (1f, true, true, false, false),
             (0f, false, false, true, true), (0f, false, false, false, false), (0f, false, false, false, false)],
            seen);
    }

    [Fact]
    public void Pointer_MovesWhereAStepPutsItAndStaysThere()
    {
        // The middle step names no pointer and must keep (120, 40.5). The last one names [0, 0],
        // which has to count as a position and not as unset.
        GameHost host = Host("""[{"frames": 1, "pointer": [120, 40.5], "hold": ["MouseLeft"]}, {"frames": 1}, {"frames": 1, "pointer": [0, 0]}]""");
        var seen = new List<Vec2>();
        for (int i = 0; i < 3; i++)
        {
            host.Frame(0.1f);
            seen.Add(host.Input.PointerPosition);
        }

        Assert.Equal([new Vec2(120f, 40.5f), new Vec2(120f, 40.5f), Vec2.Zero], seen);
    }

    [Fact]
    public void TotalFrames_IsTheSumOfTheSteps() =>
        Assert.Equal(12, new ScriptedInput(InputScript.Parse("""[{"frames": 5}, {"frames": 7, "hold": ["A"]}]""", "s.json")).TotalFrames);

    /// <summary>
    /// Each message gives the place as a JSON path, except for malformed text, which is reported by
    /// line. "1" and "A, B" are there because .NET's enum parsing accepts numbers and
    /// comma-separated lists, which must not pass as key names.
    /// </summary>
    [Theory]
    [InlineData("""{"frames": 1}""", "s.json: $: an input script is an array of steps")]
    [InlineData("""[{"frames": 0}]""", "s.json: $[0].frames: a step needs \"frames\": a whole number of at least 1")]
    [InlineData("""[{"hold": ["A"]}]""", "s.json: $[0].frames: a step needs \"frames\"")]
    [InlineData("""[{"frames": 1}, {"frames": 1, "hold": ["Shift"]}]""", "s.json: $[1].hold[0]: \"Shift\" is not a key name")]
    [InlineData("""[{"frames": 1, "press": ["None"]}]""", "\"None\" is not a key name")]
    [InlineData("""[{"frames": 1, "press": ["1"]}]""", "\"1\" is not a key name")]
    [InlineData("""[{"frames": 1, "press": ["A, B"]}]""", "\"A, B\" is not a key name")]
    [InlineData("""[{"frames": 1, "axes": {"Vertical": "up"}}]""", "s.json: $[0].axes.Vertical: an axis value is a number")]
    [InlineData("""[{"frames": 1, "axis": {}}]""", "s.json: $[0].axis: unknown key 'axis'")]
    [InlineData("""[{"frames": 1""", "s.json: line 1: malformed JSON")]
    [InlineData("""[{"frames": 1, "pointer": [1]}]""", "s.json: $[0].pointer: the pointer is a position [x, y]")]
    public void BadScript_IsRefusedWithItsPlace(string script, string expected)
    {
        var e = Assert.Throws<Axle.Desktop.CommandLine.UsageException>(() => InputScript.Parse(script, "s.json"));

        // Some expected texts are just a part of the message, so this looks for them anywhere in
        // it.
        Assert.Contains(expected, e.Message);
    }
}
