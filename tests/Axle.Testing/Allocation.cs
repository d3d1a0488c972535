using System.Runtime;
using Axle.Host;

namespace Axle.Testing;

/// <summary>How many managed bytes a piece of steady-state work allocates on the calling thread.</summary>
/// <remarks>
/// A collection that another test's thread sets off during the measurement bills the unused rest of this thread's
/// allocation buffer to this thread, so the measured work runs in a no-collection region (one measurement at a time).
/// The region is entered without a full collection: that would empty the shared array pools, and the work's first
/// rents after it would count as allocations of its own.
/// </remarks>
public static class Allocation
{
    private static readonly object Gate = new();

    /// <summary>Bytes allocated while <paramref name="frames"/> frames run, after <paramref name="warmUp"/> frames.</summary>
    public static long DuringFrames(GameHost host, int frames = 100, int warmUp = 20, float frameTime = TestHost.Dt) =>
        During(() => host.Run(frames, frameTime), warmUp: () => host.Run(warmUp, frameTime));

    /// <summary>
    /// Bytes allocated by <paramref name="times"/> runs of <paramref name="work"/>, after <paramref name="warmUpTimes"/>
    /// runs that let the runtime settle on its optimised code.
    /// </summary>
    public static long During(Action work, int times, int warmUpTimes) => During(
        () =>
        {
            for (int i = 0; i < times; i++)
            {
                work();
            }
        },
        () =>
        {
            for (int i = 0; i < warmUpTimes; i++)
            {
                work();
            }
        });

    /// <summary>
    /// Bytes allocated by <paramref name="measured"/>, after <paramref name="warmUp"/> has run: the fewest of up to three
    /// runs of it. One-off work of the runtime's (a collection another test's thread sets off once the no-collection
    /// budget is spent, tiered recompilation of a hot method finishing on a busy machine) lands in one measurement;
    /// steady-state work that allocates does so in every run.
    /// </summary>
    public static long During(Action measured, Action? warmUp = null)
    {
        warmUp?.Invoke();
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            using Measurement measurement = Start();
            measured();
            fewest = Math.Min(fewest, measurement.Stop());
        }
        return fewest;
    }

    /// <summary>
    /// Starts measuring on this thread, for work that is not one call (frames of a window run); <see cref="Measurement.Stop"/>
    /// gives the bytes, and disposing ends the measurement if it was not stopped.
    /// </summary>
    public static Measurement Start()
    {
        Monitor.Enter(Gate);
        return new Measurement(GC.TryStartNoGCRegion(64_000_000, disallowFullBlockingGC: true));
    }

    public sealed class Measurement : IDisposable
    {
        private readonly bool quiet;
        private readonly long before;
        private bool ended;

        internal Measurement(bool quiet)
        {
            this.quiet = quiet;
            // Read last, so that this object is not counted.
            before = GC.GetAllocatedBytesForCurrentThread();
        }

        public long Stop()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Dispose();
            return bytes;
        }

        public void Dispose()
        {
            if (ended)
            {
                return;
            }
            ended = true;
            if (quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
            Monitor.Exit(Gate);
        }
    }
}
