using Jitter2.Dynamics;

namespace Axle.Host;

public enum BodyInterpolation
{
    None,
    Interpolate,
}

public enum CollisionDetection
{
    Discrete,
    Continuous,
}

/// <summary>
/// A rigid body on a node. Colliders on the node and its descendants (up to a nearer body) make its shape.
/// Physics writes the body's pose to the node after the steps; moving or turning the node by hand moves the body.
/// </summary>
/// <remarks>
/// Values can be read and written at any time. While the node is inactive the body is out of the world and keeps
/// the velocities it had; they are given back when it returns.
/// </remarks>
public sealed partial class Body : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private CollisionDetection collisionDetection;
    private Vec3 velocity;
    private Vec3 angularVelocity;
    private Vec3 centerOfMass;
    private bool centerOfMassSet;

    public float Mass
    {
        get => mass;
        set
        {
            mass = PhysicalLimits.Mass(value);
            ShapeChanged();
        }
    }

    /// <summary>Linear drag as a rate per second: each step divides the velocity by (1 + drag × step). 0 is none.</summary>
    public float Drag
    {
        get => drag;
        set => drag = NonNegative(value, nameof(Drag));
    }

    /// <summary>Angular drag, the same rule as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = NonNegative(value, nameof(AngularDrag));
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Rigid is { } r)
            {
                r.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body moves only as its node is moved (or by its velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (Rigid is { } r)
            {
                r.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            }
        }
    }

    /// <summary>None draws the pose of the last step; interpolate draws a pose smoothed between the last two steps.</summary>
    public BodyInterpolation Interpolation { get; set; }

    /// <summary>Continuous detection keeps fast bodies from passing through thin colliders.</summary>
    public CollisionDetection CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (Rigid is { } r)
            {
                r.EnableCcd = value == CollisionDetection.Continuous;
            }
        }
    }

    /// <summary>World velocity in metres per second. A kinematic body whose node is moved by hand reports that motion.</summary>
    public Vec3 Velocity
    {
        get => carriedVelocity ?? (Rigid is { } r ? r.Velocity.ToVec3() : velocity);
        set
        {
            carriedVelocity = null;
            velocity = value;
            if (Rigid is { } r)
            {
                r.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vec3 AngularVelocity
    {
        get => Rigid is { } r ? r.AngularVelocity.ToVec3() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Rigid is { } r)
            {
                r.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>
    /// The centre of mass in the node's own axes; the node keeps its origin when it changes. Until it is set it is
    /// the centroid of the body's colliders.
    /// </summary>
    public Vec3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            centerOfMassSet = true;
            ShapeChanged();
        }
    }

    /// <summary>The world position of the centre of mass as physics has it (not the smoothed drawn pose).</summary>
    public Vec3 WorldCenterOfMass => Rigid is { } r ? r.Position.ToVec3() : Transform.TransformPoint(centerOfMass);

    /// <summary>The node's rotation as physics has it (not the smoothed drawn pose).</summary>
    public Quat Rotation => Rigid is { } r ? r.Orientation.ToQuat() : Transform.Rotation;

    /// <summary>Pushes the body with a force (newtons) for the current frame's time. A body out of the world (its node inactive) takes no push.</summary>
    public void AddForce(Vec3 force) => AddForceAtPosition(force, WorldCenterOfMass);

    /// <summary>Pushes at a world point with a force (newtons) for the current frame's time; off-centre it also turns the body.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 worldPoint)
    {
        if (Pushed())
        {
            pendingForce += force;
            pendingTorque += Vec3.Cross(worldPoint - WorldCenterOfMass, force);
        }
    }

    /// <summary>Turns the body with a torque (newton metres, world axes) for the current frame's time.</summary>
    public void AddTorque(Vec3 torque)
    {
        if (Pushed())
        {
            pendingTorque += torque;
        }
    }

    /// <summary>Changes the velocity at once by an impulse (newton seconds) at a world point.</summary>
    public void AddImpulseAtPosition(Vec3 impulse, Vec3 worldPoint)
    {
        if (Rigid is { } r)
        {
            r.ApplyImpulse(impulse.ToJitter(), worldPoint.ToJitter());
            return;
        }
        velocity += impulse / mass;
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) => Velocity + Vec3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private void ShapeChanged()
    {
        if (IsActive)
        {
            Scene.Physics.BodyShapeChanged(this);
        }
    }

    private static float NonNegative(float value, string name) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentException($"{name} must be zero or positive, not {value}.", name);

    protected internal override void OnActivated() => Scene.Physics.BodyActivated(this);

    protected internal override void OnDeactivated() => Scene.Physics.BodyDeactivated(this);
}
