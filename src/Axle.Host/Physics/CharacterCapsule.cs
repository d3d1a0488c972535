namespace Axle.Host;

/// <summary>
/// A walking character's upright capsule: moved by velocity, blocked by static and moving colliders, sliding along
/// walls, climbing steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, pulled down by
/// its own gravity and kept on the ground going down slopes. It is a collider of its node for triggers; it does not
/// shove bodies.
/// </summary>
public sealed partial class CharacterCapsule : Collider
{
    private const float Gravity = 9.81f;
    private const float TerminalSpeed = 50f;

    // A long frame moves in slices of at most this long, so it does not carry the capsule through thin walls
    // between two sweeps; a frame of more than MaxSlices of them (only with a physics cap raised that far) moves less.
    private const float LongestMoveTime = 0.1f;
    private const int MaxSlices = 64;

    private float verticalSpeed;

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get;
        set => field = PhysicalLimits.Size(value, "a character capsule's height");
    } = 2f;

    public float Radius
    {
        get;
        set => field = PhysicalLimits.Size(value, "a character capsule's radius");
    } = 0.5f;

    /// <summary>The capsule's centre relative to the node's origin, in the node's axes.</summary>
    public Vec3 Center { get; set; }

    /// <summary>The steepest slope in degrees it walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The highest ledge it climbs by walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this only probe the ground.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The velocity the last move achieved, gravity included.</summary>
    public Vec3 Velocity { get; private set; }

    /// <summary>
    /// Moves at <paramref name="velocity"/> for this frame's time (as much of it as the frame's physics runs, at most
    /// <see cref="Time.MaxPhysicsPerFrame"/>). Its vertical part is ignored; gravity is the capsule's own. Returns
    /// whether the capsule ends on the ground.
    /// </summary>
    public bool Move(Vec3 velocity)
    {
        PhysicsWorld physics = Scene.Physics;
        physics.Commit();
        float time = MathF.Min(Host.Time.FrameTime, Host.Time.MaxPhysicsPerFrame);
        if (proxy is null)
        {
            Velocity = Vec3.Zero;
            return false;
        }
        if (!(time > 0f))
        {
            // No time passes, so nothing moves; the velocity is the one the capsule moves at.
            Velocity = new Vec3(velocity.X, verticalSpeed, velocity.Z);
            return IsGrounded;
        }
        int slices = Math.Clamp((int)MathF.Ceiling(time / LongestMoveTime), 1, MaxSlices);
        float slice = time / slices;
        Vec3 achieved = Vec3.Zero;
        for (int i = 0; i < slices; i++)
        {
            achieved += MoveFor(physics, velocity, slice);
        }
        Velocity = achieved / time;
        return IsGrounded;
    }

    /// <summary>One collide-and-slide move over <paramref name="time"/>; returns how far the capsule got from where it stood free.</summary>
    private Vec3 MoveFor(PhysicsWorld physics, Vec3 velocity, float time)
    {
        verticalSpeed = MathF.Max(verticalSpeed - Gravity * time, -TerminalSpeed);
        var motion = new CapsuleMotion(physics, this, Entry!.Id, proxy!);
        Vec3 start = CentreFromNode();
        Vec3 free = start + physics.SeparationFor(Entry!.Shapes[0], start.ToJitter(), proxy!, 0.5f * MathF.Max(SkinWidth, 1e-3f)).ToVec3();
        Vec3 end = motion.Move(free, new Vec3(velocity.X, verticalSpeed, velocity.Z) * time, IsGrounded);
        IsGrounded = motion.Grounded;
        if (IsGrounded || (motion.HitCeiling && verticalSpeed > 0f))
        {
            verticalSpeed = 0f;
        }
        Transform.Position += end - start;
        Place(end);
        return end - free;
    }
}
