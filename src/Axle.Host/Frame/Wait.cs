namespace Axle.Host;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
}

/// <summary>What a timed sequence waits for before it resumes. Values, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    internal WaitKind Kind { get; }
    internal float Duration { get; }

    /// <summary>Resume in a later frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Resume at the end of the current frame, after everything else in it.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    /// <summary>Resume in the first frame in which the scene time has advanced by at least <paramref name="seconds"/>; 0 resumes in a later frame.</summary>
    public static Wait Seconds(float seconds) => seconds > 0f ? new(WaitKind.Seconds, seconds) : NextFrame;
}
