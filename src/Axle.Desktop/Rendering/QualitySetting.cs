using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The render quality in use: the command line's for this run, else the saved preference, else (on a first
/// start) medium while the first frames are timed, then the level that machine can afford, saved for next time.
/// </summary>
public sealed class QualitySetting
{
    /// <summary>The preference entry that keeps the level: "low", "medium" or "high".</summary>
    public const string PreferenceKey = "RenderQuality";

    private const int SkippedFrames = 20;
    private const int TimedFrames = 60;

    // A medium frame slower than this leaves too little for the game at 60 fps on this machine; one faster
    // than the other leaves room for high.
    private const float LowBelowFrameRate = 50f;
    private const float HighAboveFrameRate = 110f;

    private readonly PreferenceStore preferences;
    private readonly float[]? timings;
    private int framesSeen;

    public QualitySetting(PreferenceStore preferences, RenderQuality? forThisRun)
    {
        this.preferences = preferences;
        if (forThisRun is { } level)
        {
            Level = level;
        }
        else if (RenderQualityNames.Parse(preferences.GetString(PreferenceKey)) is { } saved)
        {
            Level = saved;
        }
        else
        {
            Level = RenderQuality.Medium;
            timings = new float[TimedFrames];
        }
    }

    public RenderQuality Level { get; private set; }

    /// <summary>Whether the first frames are still being timed to choose the level.</summary>
    public bool Choosing => timings is not null && framesSeen < SkippedFrames + TimedFrames;

    /// <summary>Changes the level from the next frame and saves it as the player's choice.</summary>
    public void Set(RenderQuality level)
    {
        Level = level;
        framesSeen = SkippedFrames + TimedFrames;
        preferences.SetString(PreferenceKey, level.Name());
    }

    /// <summary>Counts a frame that took <paramref name="seconds"/>; on a first start, the last timed frame picks and saves the level.</summary>
    public void FrameTook(float seconds)
    {
        if (!Choosing)
        {
            return;
        }
        int index = framesSeen++ - SkippedFrames;
        if (index < 0)
        {
            return;
        }
        timings![index] = seconds;
        if (index == TimedFrames - 1)
        {
            Set(Choose(timings));
        }
    }

    /// <summary>The level for a machine whose medium frames took <paramref name="seconds"/> (the median counts).</summary>
    public static RenderQuality Choose(float[] seconds)
    {
        Array.Sort(seconds);
        float median = seconds[seconds.Length / 2];
        return median > 1f / LowBelowFrameRate ? RenderQuality.Low
            : median < 1f / HighAboveFrameRate ? RenderQuality.High
            : RenderQuality.Medium;
    }
}
