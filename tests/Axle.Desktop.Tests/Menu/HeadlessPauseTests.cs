using System.Text.Json;
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.Menu;

/// <summary>The program run headless over a script that presses Escape, as a recording of a player who paused would.</summary>
public sealed class HeadlessPauseTests : IDisposable
{
    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void AScriptedEscape_PausesAHeadlessRun_UntilTheNextOne_AndQuitEndsTheRunEarly()
    {
        string script = run.Write("pause.json", """
            [{"frames": 9}, {"frames": 1, "press": ["Escape"]}, {"frames": 20}, {"frames": 1, "press": ["Escape"]}, {"frames": 9},
             {"frames": 1, "press": ["Escape"]}, {"frames": 2}, {"frames": 1, "press": ["Up"]}, {"frames": 2}, {"frames": 1, "press": ["Enter"]},
             {"frames": 100}]
            """);
        (int code, _, string stderr) = run.Run("--headless", "--input", script, "--prefs", run["prefs.json"], "--telemetry", run["t.jsonl"], "--watch", "Player.position");
        Assert.True(code == 0, stderr);
        double[] time = [.. File.ReadLines(run["t.jsonl"]).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetDouble())];

        Assert.Single(time[10..31].Distinct());
        Assert.True(time[35] > time[31], "the second Escape resumed the run");
        // The third Escape opens the menu again; Up goes round to Quit, Enter ends the run there, long before the script's end.
        Assert.Equal(47, time.Length);
    }
}
