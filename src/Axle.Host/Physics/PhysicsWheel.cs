namespace Axle.Host;

/// <summary>
/// A tyre friction curve: force rises from 0 to the extremum, then falls to the asymptote; all scaled by stiffness.
/// A value: read it whole, change a field, write it back whole.
/// </summary>
public record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);
}

/// <summary>What a wheel touches: contact point, normal, suspension force, slips and the collider hit.</summary>
public readonly record struct WheelHit(Vec3 Point, Vec3 Normal, float Force, float ForwardSlip, float SidewaysSlip, Collider Collider);

/// <summary>
/// A suspended wheel attached to the nearest body among its node's ancestors. It is a collider only for ignore pairs:
/// its ground cast skips colliders it ignores. The node marks the top of the
/// suspension; the wheel hangs along the body's down axis by up to <see cref="SuspensionDistance"/>.
/// </summary>
public sealed class PhysicsWheel : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float WheelMass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float Spring { get; set; } = 35000f;
    public float Damper { get; set; } = 4500f;

    /// <summary>Rest position of the suspension as a fraction of its travel, 0 fully extended to 1 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    public FrictionCurve ForwardFriction { get; set; } = FrictionCurve.DefaultForward;
    public FrictionCurve SidewaysFriction { get; set; } = FrictionCurve.DefaultSideways;

    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Signed rotation speed in revolutions per minute; positive rolls forward.</summary>
    public float Rpm { get; internal set; }

    public bool IsGrounded { get; internal set; }

    public bool TryGetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>The pose of the visual wheel: suspension travel, steer and spin.</summary>
    public void GetWorldPose(out Vec3 position, out Quat rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }
}
