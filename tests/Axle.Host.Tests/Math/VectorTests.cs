/*
 * Pins down the tolerance behind vector equality, and the clamping, cross product and normalising
 * results that depend on it or on axis order.
 */
using Axle.Host;

namespace Axle.Host.Tests.Math;

public class VectorTests
{
    /// <summary>
    /// In single precision 1 + 0.00001 lands about 1.00136e-5 above 1, so the squared distance is
    /// about 1.003e-10, just over the limit. The 0.000009 row gives about 8e-11, just under it.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.00001f, false)]
    [InlineData(0.001f, false)]
    public void Vec3_EqualWhenSquaredDistanceIsBelow1eMinus10(float offset, bool equal)
    {
        var a = new Vec3(1, 2, 3);
        var b = new Vec3(1 + offset, 2, 3);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals(b));
    }

    [Fact]
    public void Vec2_EqualityUsesTheSameThreshold()
    {
        Assert.True(new Vec2(1, 2) == new Vec2(1.000009f, 2));
        Assert.False(new Vec2(1, 2) == new Vec2(1.0001f, 2));
    }

    [Fact]
    public void ClampLength_ScalesALongerVectorToExactlyTheLimit()
    {
        // The input has length 5, so scaling by 1/5 gives (0.6, 0, 0.8).
        Vec3 v = Vec3.ClampLength(new Vec3(3, 0, 4), 1f);
        Assert.Equal(1f, v.Length, 5);
        Assert.True(v == new Vec3(0.6f, 0, 0.8f));
    }

    [Theory]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(0f, 0f)]
    public void ClampLength_LeavesAShorterOrEqualVectorUnchanged(float x, float z)
    {
        var v = new Vec3(x, 0, z);
        Vec3 clamped = Vec3.ClampLength(v, 1f);
        // Components are compared exactly, because == would hide a tiny rescale. Dividing by the
        // length in the zero row would give NaN.
        Assert.Equal(v.X, clamped.X);
        Assert.Equal(v.Z, clamped.Z);
    }

    [Fact]
    public void CrossProduct_FollowsRightEqualsUpCrossForward()
    {
        Assert.True(Vec3.Cross(Vec3.Up, Vec3.Forward) == Vec3.Right);
        Assert.True(Vec3.Cross(Vec3.Forward, Vec3.Right) == Vec3.Up);
    }

    [Fact]
    public void Normalized_OfZeroIsZero() => Assert.True(Vec3.Zero.Normalized == Vec3.Zero);
}
