/*
 * Checks how FixedStepClock turns uneven frame times into whole steps of fixed length. Each test
 * case starts with a new clock, because Advance carries unspent time from one call to the next.
 * Its arguments are the frame time, the step and the longest frame time that counts.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class FixedStepClockTests
{
    /// <summary>
    /// A 5 s frame counts as 0.333 s, and 0.333 / 0.02 = 16.65 gives 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(5f, 16)]
    [InlineData(0.333f, 16)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void OneFrame_GivesTheDueStepsCappedAtTheLimit(float frameTime, int steps)
    {
        var clock = new FixedStepClock();
        Assert.Equal(steps, clock.Advance(frameTime, 0.02f, 0.333f));
    }

    [Fact]
    public void TinyFrames_AccumulateIntoSteps()
    {
        var clock = new FixedStepClock();
        int steps = 0;
        for (int i = 0; i < 400; i++)
        {
            steps += clock.Advance(0.005f, 0.02f, 0.333f);
        }
        Assert.Equal(100, steps);
    }

    [Fact]
    public void Remainder_CarriesOverAndShowsAsFraction()
    {
        var clock = new FixedStepClock();
        Assert.Equal(1, clock.Advance(0.03f, 0.02f, 0.333f));
        Assert.Equal(0.5f, clock.Fraction, 3);
        Assert.Equal(1, clock.Advance(0.01f, 0.02f, 0.333f));
        Assert.Equal(0f, clock.Fraction, 3);
    }

    [Fact]
    public void HugeFrame_DropsTheExcessInsteadOfCatchingUpLater()
    {
        var clock = new FixedStepClock();
        // 16 steps use 0.32 s of the 0.333 s that counts, so at most 0.013 s is left; with the
        // next 0.02 s that makes one step, where a kept backlog would give many.
        clock.Advance(10f, 0.02f, 0.333f);
        Assert.Equal(1, clock.Advance(0.02f, 0.02f, 0.333f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void InvalidStep_IsRefused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock().Advance(0.02f, step, 0.333f));
}
