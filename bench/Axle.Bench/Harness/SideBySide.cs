using System.Diagnostics;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Times the game and its Jitter2-alone baseline in alternating blocks of frames, so that a change in the load of a
/// shared machine falls on both alike rather than on whichever ran second. The game's whole frames are timed with
/// no profiler plugged in, as the baseline's are; where its frames go is taken from blocks of their own, whose clock
/// readings would otherwise count against the game.
/// </summary>
internal static class SideBySide
{
    private const int Block = 100;

    /// <returns>The game's whole frames, the game's frames split into their parts, and the baseline's frames.</returns>
    public static (FrameProfile Layer, FrameProfile Parts, FrameProfile Engine) Measure(GameHost host, JitterAlone alone, int frames, float frameTime, Action<GameHost>? afterFrame = null)
    {
        var layer = new FrameProfile(frames);
        var parts = new FrameProfile(frames);
        var engine = new FrameProfile(frames);
        var phases = new PhaseStamps();
        alone.ResetCounts();
        for (int done = 0; done < frames; done += Block)
        {
            int count = Math.Min(Block, frames - done);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Frame(frameTime);
                layer.Record(start, Stopwatch.GetTimestamp());
                afterFrame?.Invoke(host);
            }
            layer.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            host.Profiler = phases;
            for (int i = 0; i < count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Frame(frameTime);
                parts.Record(start, Stopwatch.GetTimestamp(), phases);
                afterFrame?.Invoke(host);
            }
            host.Profiler = null;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                alone.Frame(frameTime);
                engine.Record(start, Stopwatch.GetTimestamp());
            }
            engine.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        return (layer, parts, engine);
    }
}
