using System.Runtime;

namespace Axle.Host.Tests.Fixtures;

internal static class Allocation
{
    private static readonly object Gate = new();

    /// <summary>Managed bytes allocated on this thread while <paramref name="frames"/> frames run, after <paramref name="warmUp"/> frames.</summary>
    /// <remarks>
    /// A collection that another test's thread sets off during the window bills the unused rest of this thread's
    /// allocation buffer to this thread, so the window runs in a no-collection region (one window at a time).
    /// </remarks>
    public static long DuringFrames(GameHost host, int frames = 100, int warmUp = 20, float frameTime = 0.02f)
    {
        host.Run(warmUp, frameTime);
        lock (Gate)
        {
            bool quiet = GC.TryStartNoGCRegion(64_000_000);
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Run(frames, frameTime);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
            finally
            {
                if (quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                {
                    GC.EndNoGCRegion();
                }
            }
        }
    }
}
