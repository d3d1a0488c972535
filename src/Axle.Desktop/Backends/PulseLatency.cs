using System.Runtime.InteropServices;

namespace Axle.Desktop.Backends;

/// <summary>
/// Asks a PulseAudio (or PipeWire) sound server for a deeper device buffer than raylib's audio library requests
/// (25 ms), which a busy machine cannot keep filled: with 25 ms the server reported under-runs of the game's stream
/// under load; with 60 ms none were heard or reported. The sound library reads the server's standard latency
/// variable when it connects, so it is set in the process before the device opens; a value the player set is kept.
/// </summary>
internal static partial class PulseLatency
{
    private const string Variable = "PULSE_LATENCY_MSEC";
    private const string Milliseconds = "60";

    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }
        try
        {
            // The runtime keeps its own copy of the environment; the sound library reads the C library's.
            _ = SetEnvironment(Variable, Milliseconds, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the device simply keeps the library's own buffer.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
