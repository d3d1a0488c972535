namespace Axle.Host;

/// <summary>
/// Counts the sound device's under-runs from the side that feeds it. A device that runs dry plays silence and then
/// asks for sound at its usual pace again, so from then on the sound handed over stays behind the clock by the
/// length of the gap. The clock follows that lead (sound handed over minus time passed). Requests come in uneven
/// chunks and the device's converter runs a little slow and then catches up (a saw of about 10 ms over a few
/// seconds, measured with a PulseAudio device), so the clock takes the highest lead of every second and counts an
/// under-run whenever that falls more than <see cref="Tolerance"/> below the highest of the five seconds before.
/// Shorter gaps go uncounted. The first second of sound, while the device settles, is not judged. Called from the
/// sound thread; it allocates nothing and takes no lock.
/// </summary>
public sealed class FeedClock
{
    /// <summary>The shortest loss counted as an under-run, in seconds.</summary>
    public const double Tolerance = 0.020;

    private const double Window = 1.0;
    private const double SettleSeconds = 1.0;

    private readonly double rate;
    private readonly double ticksPerSecond;
    private readonly double[] peaks = new double[5];
    private int peakCount;
    private long delivered;
    private long judgedFrom = long.MinValue;
    private long judgedFrames;
    private long windowStart;
    private double windowPeak = double.NegativeInfinity;
    private int underruns;
    private long lastTick = long.MinValue;

    public FeedClock(int sampleRate, double ticksPerSecond)
    {
        rate = sampleRate;
        this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>How many under-runs the device has had since it settled.</summary>
    public int Underruns => Volatile.Read(ref underruns);

    /// <summary>The clock reading of the last request, or <see cref="long.MinValue"/> before the first.</summary>
    public long LastRequest => Volatile.Read(ref lastTick);

    /// <summary>Seconds of sound handed over so far.</summary>
    public double SecondsFed => Volatile.Read(ref delivered) / rate;

    /// <summary>The device took <paramref name="frames"/> frames at clock reading <paramref name="tick"/>.</summary>
    public void Fed(long tick, int frames)
    {
        Volatile.Write(ref delivered, delivered + frames);
        Volatile.Write(ref lastTick, tick);
        if (judgedFrom == long.MinValue)
        {
            if (delivered >= SettleSeconds * rate)
            {
                judgedFrom = windowStart = tick;
                judgedFrames = delivered;
            }
            return;
        }
        double lead = (delivered - judgedFrames) / rate - (tick - judgedFrom) / ticksPerSecond;
        windowPeak = Math.Max(windowPeak, lead);
        if ((tick - windowStart) / ticksPerSecond < Window)
        {
            return;
        }
        double reference = double.NegativeInfinity;
        for (int i = 0; i < peakCount; i++)
        {
            reference = Math.Max(reference, peaks[i]);
        }
        if (windowPeak < reference - Tolerance)
        {
            Volatile.Write(ref underruns, underruns + 1);
            peakCount = 0;
        }
        if (peakCount == peaks.Length)
        {
            Array.Copy(peaks, 1, peaks, 0, peaks.Length - 1);
            peakCount--;
        }
        peaks[peakCount++] = windowPeak;
        windowStart = tick;
        windowPeak = double.NegativeInfinity;
    }
}
