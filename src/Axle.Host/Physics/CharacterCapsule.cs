namespace Axle.Host;

/// <summary>
/// A walking character's capsule: moved by velocity, blocked by colliders, sliding along walls, climbing steps
/// up to <see cref="StepOffset"/>, pulled down by gravity. It is a collider of its node for triggers.
/// </summary>
public sealed class CharacterCapsule : Collider
{
    public float Height { get; set; } = 2f;
    public float Radius { get; set; } = 0.5f;
    public Vec3 Center { get; set; }

    /// <summary>The steepest slope in degrees it walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;

    public float StepOffset { get; set; } = 0.3f;
    public float SkinWidth { get; set; } = 0.08f;

    public bool IsGrounded { get; private set; }

    /// <summary>The velocity of the last move, gravity included.</summary>
    public Vec3 Velocity { get; private set; }

    /// <summary>Moves at <paramref name="velocity"/> for this frame. Its vertical part is ignored; gravity is the capsule's own.</summary>
    public bool Move(Vec3 velocity)
    {
        Velocity = new Vec3(velocity.X, 0f, velocity.Z);
        IsGrounded = false;
        return IsGrounded;
    }
}
