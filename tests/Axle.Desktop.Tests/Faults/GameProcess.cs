using System.Diagnostics;
using Axle.Desktop.CommandLine;

namespace Axle.Desktop.Tests.Faults;

/// <summary>The game as a separate process, for what only a real process shows: locks between games, signals, kills.</summary>
internal static class GameProcess
{
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    /// <summary>
    /// A state machine that stores <paramref name="key"/> = 1 and "Text" = <paramref name="one"/> on every press of A,
    /// and 2 and <paramref name="two"/> on every press of B.
    /// </summary>
    public static string PreferenceWriterScene(string key, string one, string two) => $$"""
        {"nodes": [{"name": "Writer", "components": [{"type": "StateMachine", "startState": "Idle",
          "states": [
            {"name": "Idle"},
            {"name": "One", "actions": [{"type": "PlayerKeepxSetValue", "keys": ["{{key}}", "Text"], "values": [{{Version(1, one)}}]}]},
            {"name": "Two", "actions": [{"type": "PlayerKeepxSetValue", "keys": ["{{key}}", "Text"], "values": [{{Version(2, two)}}]}]}],
          "globalTransitions": [{"eventName": "ONE", "to": "One"}, {"eventName": "TWO", "to": "Two"}],
          "keyEvents": [{"key": "A", "eventName": "ONE"}, {"key": "B", "eventName": "TWO"}]}]}]}
        """;

    private static string Version(int round, string text) =>
        $$"""{"kind": "Int", "intValue": {{round}}}, {"kind": "String", "stringValue": "{{text}}"}""";

    /// <summary>An input script pressing A and B in turn, one key a frame, for 2 × <paramref name="pairs"/> frames.</summary>
    public static string AlternatingPresses(int pairs)
    {
        var steps = new System.Text.StringBuilder("[");
        for (int i = 0; i < pairs; i++)
        {
            steps.Append(i == 0 ? "" : ",").Append("""{"frames": 1, "press": ["A"]}, {"frames": 1, "press": ["B"]}""");
        }
        return steps.Append(']').ToString();
    }
}
