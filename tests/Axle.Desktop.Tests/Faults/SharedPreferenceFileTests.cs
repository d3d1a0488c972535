/*
 * Starts two headless games on one preference file and checks that the first keeps it whole while
 * the second runs to its end without its values reaching the file. The first game must have
 * rewritten the file before the second starts, so that the second finds it in use. The test itself
 * then opens the file repeatedly, and checks it once more after the first game has been killed.
 */
using System.Diagnostics;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Faults;

/// <summary>Two games on one preference file, both rewriting it every frame, while a third reader looks at it.</summary>
public sealed class SharedPreferenceFileTests : IDisposable
{
    private const int TextLength = 20_000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public async Task SecondGame_ReadsButNeverWrites_AndTheFileIsWholeAtEveryLook()
    {
        string first = run.Write("first.json", GameProcess.PreferenceWriterScene("First", new string('a', TextLength), new string('b', TextLength)));
        string second = run.Write("second.json", GameProcess.PreferenceWriterScene("Second", "c", "d"));
        string script = run.Write("script.json", GameProcess.AlternatingPresses(3000));
        // A tenth of the first game's count, so that the first is still rewriting when the second
        // ends; an assertion below checks this.
        string shortScript = run.Write("short.json", GameProcess.AlternatingPresses(300));
        string prefs = run["prefs.json"];

        using Process owner = GameProcess.Start("--scene", first, "--headless", "--input", script, "--prefs", prefs);
        Process? other = null;
        try
        {
            KilledWhileSavingTests.WaitForRewrites(prefs, owner, Patience);
            other = GameProcess.Start("--scene", second, "--headless", "--input", shortScript, "--prefs", prefs);
            // Reading starts at once, so the second game cannot block on a full error pipe while
            // the loop waits for it to exit.
            Task<string> otherErrors = other.StandardError.ReadToEndAsync();
            int looks = 0;
            // Both conditions must be met to stop: a second game that ends quickly still leaves
            // 200 looks to make.
            while (!other.HasExited || looks < 200)
            {
                var log = new ErrorLog();
                using (PreferenceStore look = PreferenceStore.Open(prefs, log))
                {
                    Assert.Empty(log.Lines);
                    Assert.True(look.GetInt("First") is 1 or 2, $"look {looks}: First = {look.GetInt("First")}");
                    // The number and the text must come from the same save: First = 1 with even
                    // one 'b' in the text would be a mix of two versions.
                    Assert.Equal(new string(look.GetInt("First") == 1 ? 'a' : 'b', TextLength), look.GetString("Text"));
                    Assert.False(look.HasKey("Second"), $"look {looks}: the second game wrote the file");
                }
                looks++;
            }
            Assert.Equal(0, other.ExitCode);
            string line = Assert.Single((await otherErrors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is in use by another game; this game's changes are kept for this run only", line);
            Assert.False(owner.HasExited, "the first game ended before the second did");
        }
        finally
        {
            if (!owner.HasExited)
            {
                owner.Kill(entireProcessTree: true);
            }
            // The process must be gone before the file is reopened and the folder listed below.
            owner.WaitForExit();
            other?.Dispose();
        }
        using (PreferenceStore next = PreferenceStore.Open(prefs, new ErrorLog()))
        {
            Assert.True(next.GetInt("First") is 1 or 2 && !next.HasKey("Second"));
        }
        // The listing is sorted because GetFiles promises no order. The lock file is expected to
        // remain, and any other leftover whose name starts with prefs fails the test.
        Assert.Equal([prefs, prefs + ".lock"], Directory.GetFiles(run.Path, "prefs*").Order(StringComparer.Ordinal));
    }
}
