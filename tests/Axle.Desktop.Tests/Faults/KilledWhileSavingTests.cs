using System.Diagnostics;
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

    [Fact]
    public void KilledMidWrite_TheFileReloadsAsTheOldOrTheNewContent()
    {
        string scene = run.Write("writer.json", GameProcess.PreferenceWriterScene("Round", new string('a', TextLength), new string('b', TextLength)));
        string script = run.Write("script.json", GameProcess.AlternatingPresses(5000));
        string prefs = run["prefs.json"];
        var random = new Random(11);
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process game = GameProcess.Start("--scene", scene, "--headless", "--input", script, "--prefs", prefs);
            try
            {
                WaitForRewrites(prefs, game, Patience);
                Thread.Sleep(random.Next(0, 150));
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }
                game.WaitForExit();
            }

            var log = new ErrorLog();
            using PreferenceStore store = PreferenceStore.Open(prefs, log);
            Assert.Empty(log.Lines);
            int round = store.GetInt("Round");
            Assert.True(round is 1 or 2, $"kill {kill}: round {round}");
            Assert.Equal(new string(round == 1 ? 'a' : 'b', TextLength), store.GetString("Text"));
        }
    }

    /// <summary>Waits until the running game has replaced the preference file a few times.</summary>
    internal static void WaitForRewrites(string prefs, Process game, TimeSpan patience)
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
            Assert.True(clock.Elapsed < patience, "the game wrote no preferences");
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
