namespace Axle.Host;

/// <summary>The frame and physics clocks of a <see cref="GameHost"/>.</summary>
public sealed class Time
{
    /// <summary>The duration of the previous frame in seconds, as the current frame sees it.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>The fixed length of one physics step in seconds.</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    /// <summary>At most this much physics time is simulated in one frame; a longer frame slows the game instead of spiralling.</summary>
    public float MaxPhysicsPerFrame { get; set; } = 0.333f;

    /// <summary>Seconds of frame time since the host started.</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Seconds of frame time since the host started, paused frames included: the clock of menus and notices.</summary>
    public double RealTimeSinceStart { get; internal set; }

    /// <summary>Frames run since the host started, counting the current one (the first frame is 1).</summary>
    public int FrameCount { get; internal set; }
}
