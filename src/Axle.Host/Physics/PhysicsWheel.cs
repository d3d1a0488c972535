namespace Axle.Host;

/// <summary>
/// A suspended wheel attached to the nearest body on its node or among its ancestors. The node marks the top of
/// the suspension; the wheel hangs along the body's down axis by up to <see cref="SuspensionDistance"/>. Once per
/// physics step it casts for ground (skipping its own body, character capsules and colliders it is told to ignore),
/// pushes the body up with a spring and damper, and grips through its friction curves. It is a collider only for
/// ignore pairs.
/// </summary>
/// <remarks>
/// The spring is relaxed at full extension: at rest it is compressed by its share of the weight over
/// <see cref="Spring"/>. Motor torque, brake torque and steer angle are kept exactly as written and act on every
/// step until changed.
/// </remarks>
public sealed partial class PhysicsWheel : Collider
{
    public float Radius
    {
        get;
        set => field = PhysicalLimits.Size(value, "a wheel's radius");
    } = 0.5f;
    public float WheelMass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in newton seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Where along its travel the suspension is meant to rest, 0 fully extended to 1 fully compressed; kept for the scene, the spring itself decides the rest point.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    public FrictionCurve ForwardFriction
    {
        get;
        set
        {
            field = value;
            forwardCurve = new TyreCurve(value);
        }
    } = FrictionCurve.DefaultForward;

    public FrictionCurve SidewaysFriction
    {
        get;
        set
        {
            field = value;
            sidewaysCurve = new TyreCurve(value);
        }
    } = FrictionCurve.DefaultSideways;

    /// <summary>Drive torque in newton metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in newton metres; it slows the spin and never reverses it.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Signed spin in revolutions per minute, positive rolling forward; the wheel's own spin, not speed over radius.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    /// <summary>Whether the last step found walkable ground under the wheel.</summary>
    public bool IsGrounded => grounded;

    /// <summary>The ground contact of the last step; false while airborne.</summary>
    public bool TryGetGroundContact(out GroundContact hit)
    {
        hit = grounded ? new GroundContact(point.ToVec3(), normal.ToVec3(), load, forwardSlip, sidewaysSlip, groundCollider!) : default;
        return grounded;
    }

    /// <summary>The pose of the visual wheel: hung by the suspension travel, turned by the steer angle, rolled by the spin.</summary>
    public void GetWorldPose(out Vec3 position, out Quat rotation)
    {
        Transform node = Transform;
        if (AttachedBody is not { } body)
        {
            position = node.Position;
            rotation = node.Rotation;
            return;
        }
        Quat bodyRotation = body.Transform.Rotation;
        position = node.Position + bodyRotation * (Vec3.Down * travel);
        rotation = bodyRotation * ShownTurn() * SpinTurn();
    }

    /// <summary>
    /// Gives <paramref name="shown"/> (the visual wheel) the pose of <see cref="GetWorldPose"/>. Where it hangs from
    /// the body's node or from a node right below it, the pose is set from the wheel's place on the body, with no
    /// world pose worked out; elsewhere, or while that place is not yet read again after a node between wheel and body
    /// changed, through the world pose.
    /// </summary>
    public void ShowPose(Transform shown)
    {
        if (AttachedBody is { WheelPlacesCurrent: true } body && shown.Parent is { } parent
            && TryShowOnBody(shown, parent, body.Transform))
        {
            return;
        }
        GetWorldPose(out Vec3 position, out Quat rotation);
        shown.Position = position;
        shown.Rotation = rotation;
    }

    private bool TryShowOnBody(Transform shown, Transform parent, Transform carrier)
    {
        // The pose on the body: metres along the body node's axes, the turn relative to the node's.
        Vec3 position = PlaceOnBody + Vec3.Down * travel;
        Quat rotation = ShownTurn() * SpinTurn();
        Vec3 carrierScale = carrier.LossyScale;
        if (parent == carrier)
        {
            return TrySetLocal(shown, position, rotation, carrierScale);
        }
        if (parent.Parent != carrier)
        {
            return false;
        }
        // Hanging from a node below the body: the pose relative to that node.
        Quat inverse = parent.LocalRotation.Inverse;
        Vec3 fromParent = inverse * (position - Vec3.Scale(carrierScale, parent.LocalPosition));
        return TrySetLocal(shown, fromParent, inverse * rotation, Vec3.Scale(carrierScale, parent.LocalScale));
    }

    private static bool TrySetLocal(Transform shown, Vec3 position, Quat rotation, Vec3 parentScale)
    {
        if (parentScale.X == 0f || parentScale.Y == 0f || parentScale.Z == 0f)
        {
            return false;
        }
        shown.LocalPosition = new Vec3(position.X / parentScale.X, position.Y / parentScale.Y, position.Z / parentScale.Z);
        shown.LocalRotation = rotation;
        return true;
    }

    private Quat ShownTurn()
    {
        if (!shownSteer.Angle.Equals(SteerAngle))
        {
            shownSteer = (SteerAngle, Quat.AngleAxis(SteerAngle, Vec3.Up));
        }
        return shownSteer.Turn;
    }

    private Quat SpinTurn()
    {
        (float sin, float cos) = MathF.SinCos(0.5f * spinAngle);
        return new Quat(sin, 0f, 0f, cos);
    }

    // The steer angle's turn as the pose shows it, made again only when the angle changes.
    private (float Angle, Quat Turn) shownSteer = (0f, Quat.Identity);
}
