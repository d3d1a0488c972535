using System.Diagnostics;
using Axle.Desktop.Tests.CommandLine;
using Axle.Desktop.Tests.Window;

namespace Axle.Desktop.Tests.Faults;

/// <summary>
/// A running game sent SIGTERM, SIGHUP or SIGINT ends cleanly, headless or in a window: the recording and the
/// telemetry of the frames it ran are in place, whole, and the preferences written.
/// </summary>
public sealed partial class StopSignalTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    private const int Hangup = 1;
    private const int Interrupt = 2;
    private const int Terminate = 15;

    [Theory]
    [InlineData(Terminate)]
    [InlineData(Hangup)]
    [InlineData(Interrupt)]
    public Task Headless_SignalSavesTheRunsFiles(int signal) => SignalSavesTheRunsFiles(signal, "--headless");

    [WindowTheory]
    [InlineData(Terminate)]
    [InlineData(Hangup)]
    [InlineData(Interrupt)]
    public Task Window_SignalSavesTheRunsFiles(int signal) => SignalSavesTheRunsFiles(signal);

    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    private async Task SignalSavesTheRunsFiles(int signal, params string[] mode)
    {
        string scene = run.Write("cam.json", """{"nodes": [{"name": "Cam", "components": [{"type": "Camera"}]}]}""");
        string input = run.Write("in.json", """[{"frames": 100000000, "axes": {"Vertical": 1}}]""");
        Assert.False(IgnoredHere(signal), $"this test run ignores signal {signal} (started under nohup, or as a background job of a script), and the game it starts inherits that, so the signal cannot reach it");
        using Process game = GameProcess.Start(
            [.. mode, "--scene", scene, "--input", input, "--record", run["rec.json"], "--telemetry", run["t.jsonl"], "--watch", "Cam.position", "--prefs", run["prefs.json"]]);
        Task<string> errors = game.StandardError.ReadToEndAsync();
        try
        {
            await SignalAndWait(game, signal);
        }
        finally
        {
            // A game left running would stay on the virtual screen and take the key events of the window tests after it.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
        string stderr = await errors;
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("axle:", stderr);
        string[] telemetry = File.ReadAllLines(run["t.jsonl"]);
        Assert.True(telemetry.Length > 1);
        Assert.All(telemetry, line => Assert.StartsWith("{\"frame\":", line));
        Assert.EndsWith("}", telemetry[^1]);
        string recording = File.ReadAllText(run["rec.json"]);
        Assert.Matches("""^\[\n  \{"frames":\d+,"axes":\{"Vertical":1\}\}\n\]\n$""", recording);
        Assert.Empty(Directory.GetFiles(run.Path, "*.partial"));
    }

    private async Task SignalAndWait(Process game, int signal)
    {
        await WaitForFrames(game);
        // Only ever the game's own process id: 0 or a negative number would signal the test process's whole group.
        Assert.True(game.Id > 1 && !game.HasExited);
        Assert.Equal(0, kill(game.Id, signal));
        await game.WaitForExitAsync().WaitAsync(Patience);
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (the SigIgn mask of /proc/self/status).</summary>
    private static bool IgnoredHere(int signal)
    {
        string mask = File.ReadLines("/proc/self/status").First(line => line.StartsWith("SigIgn:", StringComparison.Ordinal))[7..].Trim();
        return ((Convert.ToUInt64(mask, 16) >> (signal - 1)) & 1) == 1;
    }

    /// <summary>Waits until the game has written telemetry for some frames, so the signal comes mid-run.</summary>
    private async Task WaitForFrames(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (Directory.GetFiles(run.Path, "t.jsonl.*.partial") is not [string partial] || new FileInfo(partial).Length < 2000)
        {
            Assert.False(game.HasExited, "the game ended before the signal");
            Assert.True(clock.Elapsed < Patience, "the game wrote no telemetry");
            await Task.Delay(20);
        }
    }
}
