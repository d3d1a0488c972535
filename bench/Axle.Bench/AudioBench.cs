using Axle.Desktop.Backends;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Window;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Whether the sound device ever runs dry: the town in a window, the player gets in and drives at full throttle
/// in wide circles for SECONDS (default 60) at each of 20, 30 and 60 frames per second, counting the device's
/// under-runs. Needs a display and a sound device (a virtual one will do). Usage: audio [SECONDS]
/// </summary>
/// <remarks>The last line is <c>audio: U under-runs in S s</c>, U and S summed over the three frame rates.</remarks>
internal static class AudioBench
{
    private static readonly int[] FrameRates = [20, 30, 60];

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) && s > 0 ? s : 60;
        var table = new ResultTable("audio");
        int underruns = 0;
        double played = 0;
        foreach (int rate in FrameRates)
        {
            if (Drive(rate, seconds) is not { } run)
            {
                Console.Error.WriteLine("audio: no sound device opened; run under a sound server (with-sound)");
                return 1;
            }
            table.Add($"under-runs at {rate} fps", run.Underruns, "", "0", run.Underruns == 0);
            table.Add($"frame rate reached at {rate} fps", run.FramesPerSecond, "fps");
            underruns += run.Underruns;
            played += run.Seconds;
        }
        table.Note($"the town in a 1280x720 window, full throttle in wide circles, {seconds} s of frames at each rate; " +
            $"an under-run is a lasting drop of the sound handed to the device behind the clock by {FeedClock.Tolerance * 1000:0} ms or more; shorter gaps are not counted (check by recording the sound server's output)");
        table.Finish();
        Console.WriteLine($"audio: {underruns} under-runs in {played:0} s");
        return 0;
    }

    private sealed record Outcome(int Underruns, double Seconds, double FramesPerSecond);

    private static Outcome? Drive(int frameRate, int seconds)
    {
        var host = new GameHost(new SceneFileSource(Repository.ScenesFolder, GameTypes.Registry, GameTypes.Assets), hasWindow: true);
        host.Preferences.SetInt("Loaded", 3);
        host.Application.TargetFrameRate = frameRate;
        host.LoadScene("town");
        var driver = new FullThrottle(frameRate);
        host.Input.Source = driver;
        RaylibSound? sound = null;
        int frames = frameRate * seconds;
        long begun = 0;
        int exit = WindowRunner.Run(host, new WindowRunOptions(
            Frames: frames,
            AfterFrame: h =>
            {
                sound ??= h.Sound.Output as RaylibSound;
                if (h.Time.FrameCount == 1)
                {
                    begun = System.Diagnostics.Stopwatch.GetTimestamp();
                    h.Scene.FindFirst<GameManager>()!.canEnter = true;
                }
            }));
        double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(begun).TotalSeconds;
        return exit != 0 || sound is null ? null : new Outcome(sound.Underruns, sound.SecondsPlayed, (frames - 1) / elapsed);
    }

    /// <summary>Gets in at the second frame, then holds full throttle, turning gently after five seconds so the car stays in the town.</summary>
    private sealed class FullThrottle(int frameRate) : IInputSource
    {
        public void Read(InputFrame frame, int frameIndex)
        {
            frame.SetKey(Key.F, frameIndex == 2);
            frame.SetAxis("Vertical", 1f);
            frame.SetAxis("Horizontal", frameIndex > 5 * frameRate ? 0.3f : 0f);
        }
    }
}
