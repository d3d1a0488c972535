/*
 * Runs the real launcher as a child process against a private sound server, kills that server once
 * the game is playing, and checks how the game ends. It must exit with code 0, print one warning
 * line on standard error and nothing on standard output.
 */
using System.Diagnostics;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.Backends;

/// <summary>The sound server killed while a game in a window plays on it.</summary>
public sealed class LostSoundDeviceTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    [SoundServerFact]
    public void TheServerKilledMidGame_TheGameGoesOnSilentWithOneLine_AndEndsByItself()
    {
        // The clip loops so that it is still playing when the server is killed.
        string scene = run.Write("engine.json", """
            {"nodes": [
              {"name": "Camera", "components": [{"type": "Camera"}]},
              {"name": "Engine", "components": [{"type": "SoundSource", "Clip": "engine", "Loop": true}]}]}
            """);
        using PrivateSoundServer sound = PrivateSoundServer.Start();
        // The dotnet command line sets this variable to its own path; otherwise dotnet is looked
        // up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[] { typeof(Launcher).Assembly.Location, "--scene", scene, "--frames", "600", "--prefs", run["prefs.json"] })
        {
            start.ArgumentList.Add(arg);
        }
        // Must come before the start, since a process receives its environment when it is created.
        sound.Prepare(start);
        using Process game = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full one would block its writes and it
        // might never exit.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Without this wait the kill could come before any sound had started.
            sound.WaitForAPlayer(game);
            sound.Kill();
            Assert.True(game.WaitForExit(Patience), "the game never ended after its sound server was killed");
        }
        finally
        {
            // Reached with the game still running only when a step above failed; the kill keeps it
            // from outliving the test.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        Assert.Equal(0, game.ExitCode);
        string line = Assert.Single(errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("warning: the sound device stopped playing; the game goes on silent", line);
        Assert.Equal("", output.Result);
    }
}
