/*
 * Checks TyreForces.SlipAngleOf against MathF.Atan2 over a dense sweep at four forward speeds,
 * then pins its limits: zero, both infinities, odd symmetry and NaN.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class SlipAngleTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(7.3f)]
    [InlineData(60f)]
    public void SlipAngle_MatchesTheArcTangent_OnBothSidesOfFortyFiveDegrees(float along)
    {
        // MathF.Max passes NaN on, so one NaN anywhere in the sweep stays in the maximum and fails
        // the range check at the end.
        float worst = 0f;
        for (int i = -20000; i <= 20000; i++)
        {
            float sideways = i * 0.01f * along; // tangents from -200 to 200, dense around 0 and 1
            worst = MathF.Max(worst, MathF.Abs(TyreForces.SlipAngleOf(sideways, along) - MathF.Atan2(sideways, along)));
        }
        Assert.InRange(worst, 0f, 2e-5f);
    }

    [Fact]
    public void SlipAngle_IsZeroStraightAhead_ARightAngleSideways_AndNoNumberStaysNoNumber()
    {
        Assert.Equal(0f, TyreForces.SlipAngleOf(0f, 3f));
        Assert.Equal(MathF.PI / 2f, TyreForces.SlipAngleOf(float.PositiveInfinity, 1f), 6);
        Assert.Equal(-MathF.PI / 2f, TyreForces.SlipAngleOf(float.NegativeInfinity, 1f), 6);
        Assert.Equal(-TyreForces.SlipAngleOf(2.5f, 1f), TyreForces.SlipAngleOf(-2.5f, 1f));
        Assert.True(float.IsNaN(TyreForces.SlipAngleOf(float.NaN, 1f)));
    }
}
