using System.Diagnostics;

namespace Axle.Host;

/// <summary>
/// When each part of the last frame ended, in <see cref="Stopwatch"/> ticks, for profiling: behaviours' start and
/// update hooks, self-advancing host components, physics steps, notifications, and the GUI pass with sequences.
/// </summary>
internal struct FramePhases
{
    public long Begin;
    public long Hooks;
    public long Services;
    public long Physics;
    public long Notifications;
    public long End;
}
