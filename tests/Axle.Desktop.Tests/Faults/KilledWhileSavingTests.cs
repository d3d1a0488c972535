using System.Diagnostics;
using System.Text;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Faults;

/// <summary>
/// The game killed while it saves preferences: a real game process rewrites its preference file every frame
/// (a state machine stores one of two versions on alternate key presses) and is killed at a random moment.
/// </summary>
public sealed class KilledWhileSavingTests : IDisposable
{
    private const int Kills = 4;
    private const int TextLength = 50_000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    private static string Version(int round, char letter) =>
        $$"""{"kind": "Int", "intValue": {{round}}}, {"kind": "String", "stringValue": "{{new string(letter, TextLength)}}"}""";

    private string Scene() => run.Write("writer.json", $$"""
        {"nodes": [{"name": "Writer", "components": [{"type": "StateMachine", "startState": "Idle",
          "states": [
            {"name": "Idle"},
            {"name": "Old", "actions": [{"type": "PlayerKeepxSetValue", "keys": ["Round", "Text"], "values": [{{Version(1, 'a')}}]}]},
            {"name": "New", "actions": [{"type": "PlayerKeepxSetValue", "keys": ["Round", "Text"], "values": [{{Version(2, 'b')}}]}]}],
          "globalTransitions": [{"eventName": "OLD", "to": "Old"}, {"eventName": "NEW", "to": "New"}],
          "keyEvents": [{"key": "A", "eventName": "OLD"}, {"key": "B", "eventName": "NEW"}]}]}]}
        """);

    private string Script()
    {
        var steps = new StringBuilder("[");
        for (int i = 0; i < 5000; i++)
        {
            steps.Append(i == 0 ? "" : ",").Append("""{"frames": 1, "press": ["A"]}, {"frames": 1, "press": ["B"]}""");
        }
        return run.Write("script.json", steps.Append(']').ToString());
    }

    [Fact]
    public void KilledMidWrite_TheFileReloadsAsTheOldOrTheNewContent()
    {
        string scene = Scene(), script = Script(), prefs = run["prefs.json"];
        var random = new Random(11);
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process game = Start(scene, script, prefs);
            try
            {
                WaitForRewrites(prefs, game);
                Thread.Sleep(random.Next(0, 150));
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }

            var log = new ErrorLog();
            PreferenceStore store = PreferenceStore.Open(prefs, log);
            Assert.Empty(log.Lines);
            int round = store.GetInt("Round");
            Assert.True(round is 1 or 2, $"kill {kill}: round {round}");
            Assert.Equal(new string(round == 1 ? 'a' : 'b', TextLength), store.GetString("Text"));
        }
    }

    private static Process Start(string scene, string script, string prefs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[] { typeof(Launcher).Assembly.Location, "--scene", scene, "--headless", "--input", script, "--prefs", prefs })
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    /// <summary>Waits until the running game has replaced the preference file a few times.</summary>
    private static void WaitForRewrites(string prefs, Process game)
    {
        var clock = Stopwatch.StartNew();
        int seen = 0;
        DateTime last = default;
        while (seen < 3)
        {
            if (game.HasExited)
            {
                Assert.Fail($"the game ended before it was killed: {game.StandardError.ReadToEnd()}");
            }
            Assert.True(clock.Elapsed < Patience, "the game wrote no preferences");
            DateTime now = File.Exists(prefs) ? File.GetLastWriteTimeUtc(prefs) : default;
            if (now != last)
            {
                seen++;
                last = now;
            }
            Thread.Sleep(5);
        }
    }
}
