namespace Axle.Host;

/// <summary>
/// A friction curve made ready for the tyre's every step: the same two pieces as <see cref="FrictionCurve"/>, with
/// the reciprocals of its slips and the products of its constants worked out once, when the wheel's curve is set,
/// so that evaluating it multiplies where the curve itself divides.
/// </summary>
internal readonly struct TyreCurve
{
    // A slip is measured against the extremum slip, kept at least this large so a curve without one still scales.
    private const float SmallestExtremum = 1e-4f;

    private readonly float inverseExtremum;
    private readonly float asymptoteSlip;
    private readonly float inverseFall;
    private readonly float stiffness;
    private readonly float extremumValue;
    private readonly float fallDrop;
    private readonly float rise;
    private readonly float asymptote;

    public TyreCurve(in FrictionCurve curve)
    {
        inverseExtremum = curve.ExtremumSlip > 0f ? 1f / curve.ExtremumSlip : 0f;
        asymptoteSlip = curve.AsymptoteSlip;
        inverseFall = curve.AsymptoteSlip > curve.ExtremumSlip ? 1f / (curve.AsymptoteSlip - curve.ExtremumSlip) : 0f;
        stiffness = curve.Stiffness;
        extremumValue = curve.ExtremumValue;
        fallDrop = curve.AsymptoteValue - curve.ExtremumValue;
        rise = curve.Stiffness * curve.ExtremumValue;
        asymptote = curve.Stiffness * curve.AsymptoteValue;
        SlopeAtRest = curve.SlopeAtRest;
        Peak = curve.Peak;
        InversePeak = Peak > 0f ? 1f / Peak : 0f;
        ExtremumSlip = curve.ExtremumSlip;
        InverseScale = 1f / MathF.Max(curve.ExtremumSlip, SmallestExtremum);
    }

    public float ExtremumSlip { get; }

    /// <summary>One over the slip that a combined slip of 1 stands for (the extremum slip, at least 1e-4).</summary>
    public float InverseScale { get; }

    public float SlopeAtRest { get; }

    public float Peak { get; }

    /// <summary>One over <see cref="Peak"/>, 0 for a curve without grip.</summary>
    public float InversePeak { get; }

    /// <summary>The friction coefficient at a slip of this magnitude, as <see cref="FrictionCurve.Evaluate"/> gives it.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (s < ExtremumSlip)
        {
            float u = s * inverseExtremum;
            return rise * u * (2f - u);
        }
        if (s < asymptoteSlip)
        {
            float w = (s - ExtremumSlip) * inverseFall;
            return stiffness * (extremumValue + fallDrop * w * w * (3f - 2f * w));
        }
        return asymptote;
    }

    /// <summary>How fast the coefficient grows with slip at this magnitude, as <see cref="FrictionCurve.Slope"/> gives it.</summary>
    public float Slope(float slip)
    {
        float s = MathF.Abs(slip);
        return s < ExtremumSlip ? SlopeAtRest * (1f - s * inverseExtremum) : 0f;
    }
}
