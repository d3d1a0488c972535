using System.Diagnostics;
using Axle.Host;

namespace Axle.Bench;

/// <summary>The host's frame profiler for the bench: when the last frame began and when each of its parts ended, in <see cref="Stopwatch"/> ticks.</summary>
internal sealed class PhaseStamps : IFrameProfiler
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    // [0] the frame's start, [1 + phase] the end of each part.
    private readonly long[] stamps = new long[PhaseCount + 1];

    public void FrameStarted() => stamps[0] = Stopwatch.GetTimestamp();

    public void PhaseEnded(FramePhase phase) => stamps[(int)phase + 1] = Stopwatch.GetTimestamp();

    /// <summary>How long <paramref name="phase"/> of the last frame took, in ticks.</summary>
    public long Length(FramePhase phase) => stamps[(int)phase + 1] - stamps[(int)phase];
}
