namespace Axle.Host.Tests.Fixtures;

internal static class Allocation
{
    /// <summary>Managed bytes allocated on this thread while <paramref name="frames"/> frames run, after <paramref name="warmUp"/> frames.</summary>
    public static long DuringFrames(GameHost host, int frames = 100, int warmUp = 20, float frameTime = 0.02f)
    {
        host.Run(warmUp, frameTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frames, frameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
