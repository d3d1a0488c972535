/*
 * Checks the friction value and slope that FrictionCurve gives for a slip, and that a TyreCurve
 * built from it answers the same. The shared curve climbs to 1 at slip 0.4, drops to 0.5 at slip
 * 0.8 and stays level from there. Tests that need other numbers take a copy through a with
 * expression, which leaves the shared curve as it is.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class FrictionCurveTests
{
    private static readonly FrictionCurve Curve = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>
    /// The climb is a parabola with its top at the extremum: slip 0.2 is halfway, so 1 - 0.5 * 0.5
    /// = 0.75. Slip -0.4 gives the same as 0.4, as only the size counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(-0.4f, 1f)]
    public void Evaluate_FollowsTheTwoPieces(float slip, float value) => Assert.Equal(value, Curve.Evaluate(slip), 4);

    [Theory]
    [InlineData(0.4f, 1f, 1f)]
    [InlineData(0.2f, 1f, 0.7f)]
    [InlineData(0.013f, 1.7f, 2.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-0.3f, 1f, 1f)]
    public void SlopeAtRest_IsTheSlopeAtNoSlip_BitForBit(float extremumSlip, float extremumValue, float stiffness)
    {
        FrictionCurve curve = Curve with { ExtremumSlip = extremumSlip, ExtremumValue = extremumValue, Stiffness = stiffness };
        // Comparing bits is stricter than comparing floats: it also tells 0 from -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(curve.Slope(0f)), BitConverter.SingleToInt32Bits(curve.SlopeAtRest));
    }

    [Fact]
    public void Stiffness_ScalesValuesNotSlips()
    {
        FrictionCurve soft = Curve with { Stiffness = 0.7f };
        Assert.Equal(0.7f, soft.Evaluate(0.4f), 4);
        Assert.Equal(0.35f, soft.Evaluate(2f), 4);
        Assert.Equal(0f, (Curve with { Stiffness = 0f }).Evaluate(0.4f));
        Assert.Equal(0.7f, soft.Peak, 4);
    }

    [Fact]
    public void Slope_StartsAtTwiceTheExtremumOverItsSlipAndIsZeroPastTheExtremum()
    {
        // 2 * 1 / 0.4 = 5. Past the extremum the slope reads 0 even though the value is still
        // falling there.
        Assert.Equal(5f, Curve.Slope(0f), 4);
        Assert.Equal(0f, Curve.Slope(0.4f), 4);
        Assert.Equal(0f, Curve.Slope(0.6f), 4);
    }

    /// <summary>
    /// The later rows are the degenerate curves: no extremum slip, both slips equal, the asymptote
    /// before the extremum, and no stiffness.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f)]
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 0.7f)]
    [InlineData(0.013f, 1.7f, 0.02f, 2.1f, 2.5f)]
    [InlineData(0f, 1f, 0.5f, 0.6f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0.6f, 1f)]
    [InlineData(0.6f, 1f, 0.3f, 0.6f, 1f)]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 0f)]
    public void PreparedCurve_GivesTheCurvesValuesSlopesAndPeak(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        var curve = new FrictionCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness);
        var prepared = new TyreCurve(curve);
        // Slips run from -1.24 to 1.24, past the last asymptote slip on both sides. The tolerance
        // grows with the expected value, since the slope at rest reaches about 654 in the third
        // row.
        for (int i = -400; i <= 400; i++)
        {
            float slip = i * 0.0031f;
            Assert.Equal(curve.Evaluate(slip), prepared.Evaluate(slip), 1e-5f * MathF.Max(1f, curve.Evaluate(slip)));
            Assert.Equal(curve.Slope(slip), prepared.Slope(slip), 1e-5f * MathF.Max(1f, curve.Slope(slip)));
        }
        Assert.Equal(curve.Evaluate(float.NaN), prepared.Evaluate(float.NaN));
        Assert.Equal(curve.SlopeAtRest, prepared.SlopeAtRest);
        Assert.Equal(curve.Peak, prepared.Peak);
        // Without stiffness the peak is 0, and its inverse must be 0 rather than infinity.
        Assert.Equal(curve.Peak > 0f ? 1f / curve.Peak : 0f, prepared.InversePeak, 6);
    }
}
