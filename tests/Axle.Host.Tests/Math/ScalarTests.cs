/*
 * Pins the edge cases of the scalar helpers: reversed or equal bounds, fractions outside 0 to 1,
 * NaN, negative zero and angles that wrap. Each test calls one static function and compares the
 * result, so the tests share no state and run in any order.
 */
using Axle.Host;

namespace Axle.Host.Tests.Math;

public class ScalarTests
{
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(5, 10, 0, 10)] // lower bound tested first: below lo gives lo even when lo > hi
    [InlineData(-5, 10, 0, 10)]
    [InlineData(0, 0, 0, 0)]
    public void Clamp_TestsTheLowerBoundFirst(float v, float lo, float hi, float expected) =>
        Assert.Equal(expected, Scalar.Clamp(v, lo, hi));

    /// <summary>
    /// Comparisons with NaN are false, so neither bound takes hold and the value comes back as it
    /// was.
    /// </summary>
    [Fact]
    public void Clamp_NaNPassesThrough() => Assert.True(float.IsNaN(Scalar.Clamp(float.NaN, 0, 1)));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Lerp_LimitsTheFraction(float t, float expected) => Assert.Equal(expected, Scalar.Lerp(0, 10, t));

    /// <summary>
    /// Equal ends would mean dividing by zero, so the result is set at 0. Reversed ends work too:
    /// (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 5, 0)]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(0, 10, -5, 0)]
    [InlineData(0, 10, 15, 1)]
    [InlineData(10, 0, 2.5f, 0.75f)]
    public void InverseLerp_IsZeroForEqualEndsAndLimited(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Scalar.InverseLerp(a, b, v), 6);

    /// <summary>
    /// From 1 to 0.9 the gap is smaller than the step of 0.25, so the result lands on the goal and
    /// does not pass it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, 1, 0.25f, 0.25f)]
    [InlineData(0, -1, 0.25f, -0.25f)]
    [InlineData(1, 0.9f, 0.25f, 0.9f)]
    [InlineData(0, 0, 0.5f, 0)]
    public void MoveTowards_StepsAtMostTheDistance(float c, float g, float d, float expected) =>
        Assert.Equal(expected, Scalar.MoveTowards(c, g, d), 6);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_OfZeroIsOne(float x, float expected) => Assert.Equal(expected, Scalar.Sign(x));

    /// <summary>
    /// Negative zero compares equal to zero, so it must give 1 even though its sign bit is set.
    /// </summary>
    [Fact]
    public void Sign_OfNegativeZeroIsOne() => Assert.Equal(1f, Scalar.Sign(-0f));

    [Fact]
    public void Min_ReturnsBWhenEqualOrNaN()
    {
        Assert.Equal(1f, Scalar.Min(1f, 2f));
        Assert.Equal(2f, Scalar.Min(3f, 2f));
        // A NaN as the second argument must come through and not be replaced by the 1.
        Assert.True(float.IsNaN(Scalar.Min(1f, float.NaN)));
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half gives 360, which is not wrapped back to 0. A
    /// target of 540 is 180 away after removing a full turn, and -190 ends at 170.
    /// </summary>
    [Theory]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(0, 90, 2, 90)]
    [InlineData(0, 90, -1, 0)]
    [InlineData(0, 180, 1, 180)]
    [InlineData(0, 540, 1, 180)]
    [InlineData(0, -190, 1, 170)]
    public void LerpAngle_GoesTheShortWay(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Scalar.LerpAngle(a, b, t), 3);
}
