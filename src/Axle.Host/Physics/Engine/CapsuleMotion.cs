using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// One collide-and-slide move of a character capsule: step up, slide along what it meets, step down, stick to the
/// ground. Walkable slopes are climbed by that step up and down; a step-up that lands on a steep surface is taken
/// back, so steep slopes and high ledges are not.
/// </summary>
internal ref struct CapsuleMotion
{
    private const int MaxSlides = 4;
    private const float Epsilon = 1e-5f;

    private readonly PhysicsWorld physics;
    private readonly CastFilter filter;
    private readonly float radius;
    private readonly float halfLength;
    private readonly float skin;
    private readonly float stepOffset;
    private readonly float minMove;
    private readonly float walkable;

    public CapsuleMotion(PhysicsWorld physics, CharacterCapsule capsule, int id, RigidBody proxy)
    {
        this.physics = physics;
        filter = new CastFilter(proxy, id, SkipStandIns: false, JVector.UnitY, -2f);
        radius = capsule.Radius;
        halfLength = capsule.CylinderHalfLength;
        skin = MathF.Max(capsule.SkinWidth, 1e-3f);
        stepOffset = MathF.Max(capsule.StepOffset, 0f);
        minMove = capsule.MinMoveDistance;
        walkable = MathF.Cos(Math.Clamp(capsule.SlopeLimit, 0f, 90f) * Scalar.Deg2Rad);
    }

    // The height of the ground the move started from; a step-up may land at most the step offset above it.
    private float floor;

    public bool Grounded { get; private set; }
    public bool HitCeiling { get; private set; }

    public Vec3 Move(Vec3 centre, Vec3 displacement, bool wasGrounded)
    {
        var across = new Vec3(displacement.X, 0f, displacement.Z);
        float rise = MathF.Max(displacement.Y, 0f);
        float fall = MathF.Max(-displacement.Y, 0f);
        if (displacement.Length >= minMove)
        {
            Vec3 start = centre;
            floor = centre.Y - halfLength - radius - skin;
            float raised = wasGrounded && across.SqrLength > 0f ? Clearance(centre, Vec3.Up, MathF.Max(stepOffset - skin, 0f)) : 0f;
            centre = Slide(centre + Vec3.Up * raised, across + Vec3.Up * rise);
            if (!StepDown(ref centre, raised + fall, raised > 0f))
            {
                centre = Slide(start, across + Vec3.Up * rise);
                StepDown(ref centre, fall, false);
            }
        }
        if (wasGrounded && rise == 0f && Cast(centre, Vec3.Down, stepOffset + skin, out SweepHit snap) && IsGround(snap, centre))
        {
            centre += Vec3.Down * MathF.Max(snap.Distance - skin, 0f);
        }
        Grounded = Cast(centre, Vec3.Down, 2f * skin, out SweepHit ground) && IsGround(ground, centre);
        return centre;
    }

    /// <summary>Lowers the capsule onto what lies below within <paramref name="distance"/>; false when a step-up would land on a steep surface or too high.</summary>
    private bool StepDown(ref Vec3 centre, float distance, bool steppedUp)
    {
        if (distance <= 0f)
        {
            return true;
        }
        if (!Cast(centre, Vec3.Down, distance + skin, out SweepHit hit))
        {
            centre += Vec3.Down * distance;
            return true;
        }
        if (steppedUp && (!IsGround(hit, centre) || hit.Point.Y - floor > stepOffset))
        {
            return false;
        }
        centre += Vec3.Down * MathF.Max(hit.Distance - skin, 0f);
        return true;
    }

    private Vec3 Slide(Vec3 centre, Vec3 motion)
    {
        Vec3 remaining = motion;
        Vec3 firstPlane = Vec3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = remaining.Length;
            if (distance < Epsilon)
            {
                break;
            }
            Vec3 direction = remaining / distance;
            if (!Cast(centre, direction, distance + skin, out SweepHit hit))
            {
                return centre + remaining;
            }
            float free = MathF.Max(hit.Distance - skin, 0f);
            centre += direction * free;
            remaining = direction * (distance - free);
            Vec3 n = hit.Normal.ToVec3();
            if (n.Y < -0.7f)
            {
                HitCeiling = true;
            }
            var upright = new Vec3(n.X, 0f, n.Z);
            if (upright.SqrLength > Epsilon)
            {
                // Everything met while walking acts as an upright wall: height is gained only by stepping up and
                // down, never by sliding up a face or over an edge with the rounded bottom.
                n = upright.Normalized;
            }
            if (i == 0 || Vec3.Cross(firstPlane, n).SqrLength < Epsilon)
            {
                remaining -= n * Vec3.Dot(remaining, n);
                firstPlane = n;
            }
            else
            {
                Vec3 crease = Vec3.Cross(firstPlane, n);
                remaining = crease * (Vec3.Dot(remaining, crease) / crease.SqrLength);
            }
            if (Vec3.Dot(remaining, motion) <= 0f)
            {
                break;
            }
        }
        return centre;
    }

    /// <summary>How far the capsule can move along <paramref name="direction"/>, up to <paramref name="distance"/>, keeping its skin.</summary>
    private float Clearance(Vec3 centre, Vec3 direction, float distance) =>
        Cast(centre, direction, distance + skin, out SweepHit hit) ? MathF.Max(hit.Distance - skin, 0f) : distance;

    private bool IsWalkable(in SweepHit hit) => hit.Normal.Y >= walkable;

    /// <summary>
    /// Whether what the bottom touched can be stood on. On a ledge's edge the rounded bottom meets a slanted normal,
    /// so the surface itself is what a short ray finds straight down just beyond the touched point, away from the
    /// capsule's axis.
    /// </summary>
    private bool IsGround(in SweepHit hit, Vec3 centre)
    {
        if (IsWalkable(hit))
        {
            return true;
        }
        Vec3 touched = hit.Point.ToVec3();
        Vec3 outward = new Vec3(touched.X - centre.X, 0f, touched.Z - centre.Z).Normalized;
        Vec3 above = touched + outward * 0.01f + Vec3.Up * 0.05f;
        return physics.Ray(above.ToJitter(), -1f * JVector.UnitY, 0.1f, filter, out SweepHit surface) && IsWalkable(surface);
    }

    private bool Cast(Vec3 centre, Vec3 direction, float distance, out SweepHit hit) =>
        physics.SweepCapsule(radius, halfLength, JQuaternion.Identity, centre.ToJitter(), direction.ToJitter(), distance, filter, out hit);
}
