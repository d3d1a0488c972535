namespace Axle.Host;

/// <summary>
/// A tyre friction curve: the friction coefficient rises from 0 at no slip to the extremum, falls to the asymptote,
/// and stays there; stiffness scales the whole curve (0 removes all grip in that direction). A value: read it whole,
/// change a field, write it back whole.
/// </summary>
/// <remarks>
/// Both pieces are cubic: the rising one leaves the origin at slope 2 × extremum value / extremum slip and arrives
/// flat at the extremum; the falling one is flat at both ends.
/// </remarks>
public record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The friction coefficient at a slip of this magnitude, stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (s < ExtremumSlip)
        {
            float u = s / ExtremumSlip;
            return Stiffness * ExtremumValue * u * (2f - u);
        }
        if (s < AsymptoteSlip)
        {
            float w = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            return Stiffness * (ExtremumValue + (AsymptoteValue - ExtremumValue) * w * w * (3f - 2f * w));
        }
        return Stiffness * AsymptoteValue;
    }

    /// <summary>How fast the coefficient grows with slip at this magnitude; 0 past the extremum, where grip no longer grows.</summary>
    public readonly float Slope(float slip)
    {
        float s = MathF.Abs(slip);
        return s < ExtremumSlip ? Stiffness * ExtremumValue * 2f * (1f - s / ExtremumSlip) / ExtremumSlip : 0f;
    }

    /// <summary>The slope at no slip, as <see cref="Slope"/> gives it for 0, without its divisions by zero's share.</summary>
    public readonly float SlopeAtRest => 0f < ExtremumSlip ? Stiffness * ExtremumValue * 2f / ExtremumSlip : 0f;

    /// <summary>The largest coefficient anywhere on the curve.</summary>
    public readonly float Peak => Stiffness * MathF.Max(ExtremumValue, AsymptoteValue);
}
