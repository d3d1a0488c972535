using System.Diagnostics;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Per-frame costs of a run of frames, kept in arrays sized up front so that recording allocates nothing: the whole
/// frame and its parts (gameplay hooks, host services, physics steps, notifications), in microseconds.
/// </summary>
internal sealed class FrameProfile
{
    private readonly double[] total;
    private readonly double[] hooks;
    private readonly double[] services;
    private readonly double[] physics;
    private readonly double[] notifications;

    public FrameProfile(int capacity)
    {
        total = new double[capacity];
        hooks = new double[capacity];
        services = new double[capacity];
        physics = new double[capacity];
        notifications = new double[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Managed bytes allocated on the frame thread over the recorded frames.</summary>
    public long AllocatedBytes { get; set; }

    public double BytesPerFrame => Count == 0 ? 0 : (double)AllocatedBytes / Count;

    /// <summary>
    /// Runs frames until at least <paramref name="frames"/> have run and two seconds have passed: the runtime compiles
    /// hot methods again, optimised, only after they have run for a while, and a short warm-up would time the first code.
    /// </summary>
    public static void WarmUp(Action frame, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames || clock.Elapsed < WarmUpTime; i++)
        {
            frame();
        }
    }

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> on <paramref name="host"/> and records each.</summary>
    public static FrameProfile Measure(GameHost host, int frames, float frameTime, Action<GameHost>? afterFrame = null)
    {
        var profile = new FrameProfile(frames);
        var phases = new PhaseStamps();
        host.Profiler = phases;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame(frameTime);
            long end = Stopwatch.GetTimestamp();
            profile.Record(start, end, phases);
            afterFrame?.Invoke(host);
        }
        profile.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        host.Profiler = null;
        return profile;
    }

    /// <summary>Records a frame that ran from <paramref name="start"/> to <paramref name="end"/> (timestamps) with its parts.</summary>
    public void Record(long start, long end, PhaseStamps phases)
    {
        int i = Count++;
        total[i] = Micros(end - start);
        hooks[i] = Micros(phases.Length(FramePhase.Hooks) + phases.Length(FramePhase.GuiAndSequences));
        services[i] = Micros(phases.Length(FramePhase.Services));
        physics[i] = Micros(phases.Length(FramePhase.Physics));
        notifications[i] = Micros(phases.Length(FramePhase.Notifications));
    }

    /// <summary>Records a frame without parts (an engine stepped on its own).</summary>
    public void Record(long start, long end) => total[Count++] = Micros(end - start);

    public double Median => Percentile(total, 50);
    public double P99 => Percentile(total, 99);
    public double Mean => Count == 0 ? 0 : Sum(total) / Count;
    public double Max => Percentile(total, 100);
    public double HooksMedian => Percentile(hooks, 50);
    public double ServicesMedian => Percentile(services, 50);
    public double PhysicsMedian => Percentile(physics, 50);
    public double NotificationsMedian => Percentile(notifications, 50);

    /// <summary>The cost of frame <paramref name="index"/> (0 is the first recorded) in microseconds.</summary>
    public double this[int index] => total[index];

    /// <summary>How many recorded frames took longer than <paramref name="micros"/>.</summary>
    public int CountOver(double micros)
    {
        int over = 0;
        for (int i = 0; i < Count; i++)
        {
            over += total[i] > micros ? 1 : 0;
        }
        return over;
    }

    private double Percentile(double[] samples, double percent)
    {
        if (Count == 0)
        {
            return 0;
        }
        double[] sorted = samples[..Count];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100 * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    private double Sum(double[] samples)
    {
        double sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += samples[i];
        }
        return sum;
    }

    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
