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
/// Physics writes the body's pose to the node after the steps; moving the node by hand moves the body.
/// </summary>
public sealed class Body : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Linear velocity damping per step, as a rate: 0 is none.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public BodyInterpolation Interpolation { get; set; }
    public CollisionDetection CollisionDetection { get; set; }

    /// <summary>World velocity in metres per second.</summary>
    public Vec3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vec3 AngularVelocity { get; set; }

    /// <summary>The centre of mass in the body's own axes; the node keeps its origin.</summary>
    public Vec3 CenterOfMass { get; set; }

    public void AddForce(Vec3 force) => _ = force;

    public void AddForceAtPosition(Vec3 force, Vec3 worldPoint) => _ = (force, worldPoint);

    public void AddImpulseAtPosition(Vec3 impulse, Vec3 worldPoint) => _ = (impulse, worldPoint);

    public void AddTorque(Vec3 torque) => _ = torque;

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) => Velocity + Vec3.Cross(AngularVelocity, worldPoint - Transform.TransformPoint(CenterOfMass));
}
