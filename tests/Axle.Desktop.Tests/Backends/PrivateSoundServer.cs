using System.Diagnostics;

namespace Axle.Desktop.Tests.Backends;

/// <summary>
/// A PulseAudio server of the test's own with one virtual (null) output, so that a game started with
/// <see cref="Prepare"/> plays on a real sound device, and the test can kill that device's server while it plays.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string runtimeFolder = Directory.CreateTempSubdirectory("axle-sound-").FullName;
    private readonly string clientConfig;
    private readonly Process server;

    private PrivateSoundServer()
    {
        clientConfig = Path.Combine(runtimeFolder, "client.conf");
        File.WriteAllText(clientConfig, "autospawn = no\n");
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { "--daemonize=no", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=virtual_out", "--load=module-native-protocol-unix" })
        {
            start.ArgumentList.Add(arg);
        }
        Prepare(start);
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
    }

    /// <summary>Why a test on a private server cannot run here, or null where it can (a display and PulseAudio's programs).</summary>
    public static string? SkipReason =>
        Window.WindowTests.SkipReason
        ?? (OnPath("pulseaudio") && OnPath("pactl") ? null : "needs PulseAudio's server and pactl (apt-get install pulseaudio pulseaudio-utils)");

    public static PrivateSoundServer Start()
    {
        var sound = new PrivateSoundServer();
        sound.WaitUntil(() => sound.Control("info") is not null, "the sound server did not start");
        return sound;
    }

    /// <summary>
    /// Points a process at this server. Its sound library must not start a server of its own once this one is
    /// killed (it would outlive the test), so the client configuration it reads turns that off.
    /// </summary>
    public void Prepare(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
        start.Environment["PULSE_CLIENTCONFIG"] = clientConfig;
        start.Environment.Remove("PULSE_SERVER");
    }

    /// <summary>Waits until some program plays into the server's output.</summary>
    public void WaitForAPlayer(Process player) => WaitUntil(
        () => player.HasExited ? throw new InvalidOperationException("the player ended before it played") : Control("list", "sink-inputs", "short") is { Length: > 0 },
        "nothing played into the sound server");

    /// <summary>Kills the server outright, as a crash would.</summary>
    public void Kill()
    {
        server.Kill();
        server.WaitForExit();
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            Kill();
        }
        server.Dispose();
        Directory.Delete(runtimeFolder, recursive: true);
    }

    private void WaitUntil(Func<bool> done, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException(failure);
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Runs pactl against the server; its output, or null when it failed.</summary>
    private string? Control(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Prepare(start);
        using Process pactl = Process.Start(start)!;
        string output = pactl.StandardOutput.ReadToEnd();
        pactl.StandardError.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 ? output.Trim() : null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}

/// <summary>A test that plays on a private sound server in a window; skipped, saying why, where either is missing.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute() => Skip = PrivateSoundServer.SkipReason;
}
