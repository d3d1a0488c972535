namespace Axle.Host.Tests.Audio;

public class FeedClockTests
{
    private const int Rate = 48000;
    private const double Tick = 1e-6;

    /// <summary>
    /// A device that takes chunks of 512 frames at its pace for <paramref name="seconds"/>, with <paramref name="stall"/>
    /// applied at <paramref name="at"/> seconds: a positive stall holds the next request back that long and the device
    /// then catches up at once (no sound lost); with <paramref name="lost"/> the held-back time is lost for good.
    /// </summary>
    private static int Underruns(double seconds, double at = -1, double stall = 0, bool lost = false, double startDelay = 0)
    {
        var clock = new FeedClock(Rate, 1 / Tick);
        double chunk = 512.0 / Rate;
        double time = 0;
        clock.Fed(0, 512);
        time += startDelay;
        bool stalled = false;
        for (double played = chunk; played < seconds; played += chunk)
        {
            time += chunk;
            if (!stalled && played >= at && at >= 0)
            {
                stalled = true;
                time += stall;
                if (!lost)
                {
                    // Caught up: the device asks again at once for what it would have asked meanwhile.
                    for (double caught = 0; caught < stall; caught += chunk)
                    {
                        clock.Fed((long)(time / Tick), 512);
                        played += chunk;
                    }
                }
            }
            clock.Fed((long)(time / Tick), 512);
        }
        return clock.Underruns;
    }

    [Theory]
    [InlineData(0.0, false, 0.0, 0)]
    [InlineData(0.05, false, 0.0, 0)]
    [InlineData(0.05, true, 0.0, 1)]
    [InlineData(0.3, true, 0.0, 1)]
    [InlineData(0.01, true, 0.0, 0)]
    [InlineData(0.0, false, 2.0, 0)]
    public void OnlySoundLostForGood_Counts(double stall, bool lost, double startDelay, int expected) =>
        Assert.Equal(expected, Underruns(20, at: 8, stall: stall, lost: lost, startDelay: startDelay));

    [Fact]
    public void TwoSeparateLosses_CountTwice()
    {
        var clock = new FeedClock(Rate, 1 / Tick);
        double time = 0, chunk = 512.0 / Rate;
        for (int i = 0; i < 20 / chunk; i++)
        {
            time += chunk + (i == 500 || i == 1200 ? 0.04 : 0);
            clock.Fed((long)(time / Tick), 512);
        }
        Assert.Equal(2, clock.Underruns);
        Assert.Equal(20.0, clock.SecondsFed, 1);
    }
}
