using System.Runtime.InteropServices;

namespace Axle.Desktop.CommandLine;

/// <summary>
/// Turns the first SIGINT (Ctrl+C), SIGTERM or SIGHUP into a request to end the run cleanly, headless or in a
/// window, so that telemetry, the recording and preferences are written; a second signal ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource stop;
    private readonly PosixSignalRegistration[] registrations;

    public StopSignals(CancellationToken outer)
    {
        stop = CancellationTokenSource.CreateLinkedTokenSource(outer);
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Cancelled when the run should end.</summary>
    public CancellationToken Token => stop.Token;

    // Runs on the runtime's signal thread, where an exception would end the process.
    private void OnSignal(PosixSignalContext context)
    {
        try
        {
            if (stop.IsCancellationRequested)
            {
                return;
            }
            context.Cancel = true;
            stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The run ended while the signal came in: the default action takes over.
            context.Cancel = false;
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }
        stop.Dispose();
    }
}
