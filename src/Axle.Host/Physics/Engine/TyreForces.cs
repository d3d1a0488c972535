namespace Axle.Host;

/// <summary>
/// The tyre's grip along the ground for one step: slip ratio and slip angle from the contact's motion and the
/// wheel's spin, forces from the friction curves with the two slips combined (spinning or locking a wheel eats its
/// side grip), and the total kept inside the friction ellipse.
/// </summary>
internal struct TyreForces
{
    private const float Gravity = 9.81f;

    private readonly float load;
    private readonly float radius;
    private readonly float step;
    // The friction ellipse's half axes (newtons) and their reciprocals, 0 for an axis without grip.
    private readonly float maxX;
    private readonly float maxY;
    private readonly float inverseMaxX;
    private readonly float inverseMaxY;
    // The slips as MeasureSlips leaves them for GripFromSlips: over the curves' extremum slips, and combined.
    private float x;
    private float y;
    private float combined;
    private float inverseDenominator;

    public TyreForces(in TyreCurve forward, in TyreCurve sideways, float load, float radius, float step)
    {
        this.load = load;
        this.radius = radius;
        this.step = step;
        maxX = load * forward.Peak;
        maxY = load * sideways.Peak;
        float inverseLoad = load > 0f ? 1f / load : 0f;
        inverseMaxX = maxX > 0f ? inverseLoad * forward.InversePeak : 0f;
        inverseMaxY = maxY > 0f ? inverseLoad * sideways.InversePeak : 0f;
    }

    /// <summary>Force along the wheel's forward direction, newtons.</summary>
    public float Longitudinal { get; set; }

    /// <summary>Force along the wheel's right, newtons.</summary>
    public float Lateral { get; set; }

    /// <summary>How much <see cref="Longitudinal"/> grows per rad/s of extra spin: the stiffness the spin update treats implicitly.</summary>
    public float SpinStiffness { get; private set; }

    public float SlipRatio { get; private set; }
    public float SlipAngle { get; private set; }

    /// <summary>
    /// The slips from the contact's speed along (<paramref name="vx"/>) and across (<paramref name="vy"/>) the
    /// ground and the wheel's spin; <see cref="GripFromSlips"/> then turns them into forces. Two calls, so a body's
    /// wheels can take each half in turn.
    /// </summary>
    public void MeasureSlips(in TyreCurve forward, in TyreCurve sideways, float spin, float vx, float vy)
    {
        // Slip divides by the ground speed, which vanishes at rest; the floors keep the force's response to speed
        // within what an explicit step of this length can follow.
        float floorX = MathF.Max(0.5f, Gravity * forward.SlopeAtRest * step);
        float floorY = MathF.Max(1f, Gravity * sideways.SlopeAtRest * step);
        float speed = MathF.Abs(vx);
        inverseDenominator = 1f / MathF.Max(speed, floorX);
        SlipRatio = (spin * radius - vx) * inverseDenominator;
        SlipAngle = SlipAngleOf(vy, MathF.Max(speed, floorY));
        x = SlipRatio * forward.InverseScale;
        y = SlipAngle * sideways.InverseScale;
        combined = MathF.Sqrt(x * x + y * y);
    }

    /// <summary>The forces of the slips <see cref="MeasureSlips"/> found, inside the friction ellipse.</summary>
    public void GripFromSlips(in TyreCurve forward, in TyreCurve sideways)
    {
        if (combined < 1e-6f)
        {
            Longitudinal = 0f;
            Lateral = 0f;
        }
        else
        {
            float inverse = 1f / combined;
            Longitudinal = load * forward.Evaluate(combined * forward.ExtremumSlip) * x * inverse;
            Lateral = -load * sideways.Evaluate(combined * sideways.ExtremumSlip) * y * inverse;
        }
        SpinStiffness = load * forward.Slope(SlipRatio) * radius * inverseDenominator;
        KeepInsideEllipse();
    }

    /// <summary>
    /// The angle whose tangent is <paramref name="sideways"/> / <paramref name="along"/> (along &gt; 0), within 2e-5 rad:
    /// an odd polynomial on tangents up to 1, and a right angle less the angle of the reciprocal beyond. It runs for
    /// every wheel in every step, where the library's arc tangent costs a third of the tyre's arithmetic.
    /// </summary>
    internal static float SlipAngleOf(float sideways, float along)
    {
        float t = sideways / along;
        float a = MathF.Abs(t);
        bool steep = a > 1f;
        float x = steep ? 1f / a : a;
        float x2 = x * x;
        float angle = x * (0.99997726f + x2 * (-0.33262347f + x2 * (0.19354346f + x2 * (-0.11643287f + x2 * (0.05265332f + x2 * -0.01172120f)))));
        if (steep)
        {
            angle = 0.5f * MathF.PI - angle;
        }
        return MathF.CopySign(angle, t);
    }

    /// <summary>Moves the longitudinal force along with a change of spin made after it was computed.</summary>
    public void FollowSpin(float change)
    {
        Longitudinal += SpinStiffness * change;
        KeepInsideEllipse();
    }

    private void KeepInsideEllipse()
    {
        float x = Longitudinal * inverseMaxX;
        float y = Lateral * inverseMaxY;
        if (maxX <= 0f)
        {
            Longitudinal = 0f;
        }
        if (maxY <= 0f)
        {
            Lateral = 0f;
        }
        float q = x * x + y * y;
        if (q > 1f)
        {
            float scale = 1f / MathF.Sqrt(q);
            Longitudinal *= scale;
            Lateral *= scale;
        }
    }
}
