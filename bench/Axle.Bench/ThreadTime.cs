namespace Axle.Bench;

/// <summary>
/// The processor time the calling thread has used, from the kernel's per-thread accounting (Linux): for the
/// window's thread alone, which the frame's submission runs on while the software rasteriser's threads shade.
/// </summary>
internal static class ThreadTime
{
    private const double MillisecondsPerTick = 10.0;

    /// <summary>User and system time of this thread so far in milliseconds (10 ms steps), or NaN where the kernel does not say.</summary>
    public static double Milliseconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            // After the name in parentheses: state is field 3, user time field 14 and system time field 15.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(fields[11]) + double.Parse(fields[12])) * MillisecondsPerTick;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
