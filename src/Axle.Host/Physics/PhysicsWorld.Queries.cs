using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>Scene queries. A cast starting inside a collider does not report that collider.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private CastFilter filter;
    private readonly List<IDynamicTreeProxy> overlapping = [];

    private void InitialiseQueries()
    {
        rayPre = Accepts;
        sweepPre = Accepts;
        rayPost = AcceptsRay;
        sweepPost = AcceptsSweep;
    }

    /// <summary>The first collider along a ray from <paramref name="origin"/>, within <paramref name="maxDistance"/>, skipping the colliders of <paramref name="ignore"/>.</summary>
    public bool TryRayCast(Vec3 origin, Vec3 direction, float maxDistance, out RayHit hit, Body? ignore = null)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out JVector dir))
        {
            return false;
        }
        if (!Ray(origin.ToJitter(), dir, maxDistance, CastFilter.Excluding(ignore?.Rigid), out SweepHit found))
        {
            return false;
        }
        hit = found.ToRayHit();
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> and reports the first collider it would touch.</summary>
    public bool TrySphereCast(Vec3 origin, float radius, Vec3 direction, float maxDistance, out RayHit hit, Body? ignore = null)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out JVector dir) || !(radius > 0f))
        {
            return false;
        }
        if (!SweepSphere(radius, origin.ToJitter(), dir, maxDistance, CastFilter.Excluding(ignore?.Rigid), out SweepHit found))
        {
            return false;
        }
        hit = found.ToRayHit();
        return true;
    }

    /// <summary>Sweeps the capsule with cap centres <paramref name="point1"/> and <paramref name="point2"/> and reports the first collider it would touch.</summary>
    public bool TryCapsuleCast(Vec3 point1, Vec3 point2, float radius, Vec3 direction, float maxDistance, out RayHit hit, Body? ignore = null)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out JVector dir) || !(radius > 0f))
        {
            return false;
        }
        Vec3 axis = point2 - point1;
        Quat orientation = Quat.FromToRotation(Vec3.Up, axis.SqrLength > 1e-12f ? axis : Vec3.Up);
        JVector centre = (0.5f * (point1 + point2)).ToJitter();
        if (!SweepCapsule(radius, 0.5f * axis.Length, orientation.ToJitter(), centre, dir, maxDistance, CastFilter.Excluding(ignore?.Rigid), out SweepHit found))
        {
            return false;
        }
        hit = found.ToRayHit();
        return true;
    }

    internal bool Ray(JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        filter = with;
        bool found = world.DynamicTree.RayCast(from, direction, distance, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        return Finish(found, proxy, from + lambda * direction, -1f * normal, lambda, out hit);
    }

    internal bool SweepSphere(float radius, JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        filter = with;
        bool found = world.DynamicTree.SweepCastSphere(radius, from, direction, distance, sweepPre, sweepPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    internal bool SweepCapsule(float radius, float halfLength, JQuaternion orientation, JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        filter = with;
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, from, direction, distance, sweepPre, sweepPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// How far to move <paramref name="shape"/> (upright, at <paramref name="position"/>) so that it overlaps no solid
    /// collider and keeps <paramref name="margin"/> from each. Casts that start in contact report nothing, so a mover
    /// resting exactly on the ground would otherwise fall through it.
    /// </summary>
    internal JVector SeparationFor(RigidBodyShape shape, JVector position, RigidBody own, float margin)
    {
        JVector moved = JVector.Zero;
        shape.CalculateBoundingBox(JQuaternion.Identity, position, out JBoundingBox box);
        var grow = new JVector(margin, margin, margin);
        box = new JBoundingBox(box.Min - grow, box.Max + grow);
        overlapping.Clear();
        world.DynamicTree.Query(overlapping, box);
        for (int i = 0; i < overlapping.Count; i++)
        {
            if (overlapping[i] is not RigidBodyShape { RigidBody: { } body } other || body == own || body.Tag is CharacterCapsule)
            {
                continue;
            }
            JVector at = position + moved;
            NarrowPhase.Collision(shape, other, JQuaternion.Identity, body.Orientation, at, body.Position,
                out _, out _, out JVector normal, out float penetration);
            if (penetration > -margin && normal.LengthSquared() > 0f)
            {
                moved -= (penetration + margin) * JVector.Normalize(normal);
            }
        }
        overlapping.Clear();
        return moved;
    }

    private bool Finish(bool found, IDynamicTreeProxy? proxy, JVector point, JVector normal, float lambda, out SweepHit hit)
    {
        if (!found || !TryGetCollider(proxy, out Collider? collider))
        {
            hit = default;
            return false;
        }
        hit = new SweepHit(point, -1f * normal, lambda, collider, ((RigidBodyShape)proxy!).RigidBody!);
        return true;
    }

    private bool Prepare(Vec3 direction, float maxDistance, out JVector dir)
    {
        Commit();
        Vec3 unit = direction.Normalized;
        if (unit.SqrLength == 0f)
        {
            throw new ArgumentException("A cast needs a direction; the given one has no length.", nameof(direction));
        }
        dir = unit.ToJitter();
        return maxDistance > 0f;
    }

    private bool TryGetCollider(IDynamicTreeProxy? proxy, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Collider? collider)
    {
        collider = null;
        return proxy is RigidBodyShape shape && byShape.TryGetValue(shape.ShapeId, out collider);
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody: { } body } shape || body == filter.Exclude)
        {
            return false;
        }
        if (filter.SkipCapsules && body.Tag is CharacterCapsule)
        {
            return false;
        }
        return filter.IgnoringId == 0 || ignored.Count == 0 || !byShape.TryGetValue(shape.ShapeId, out Collider? c)
            || !ignored.Contains(ColliderPairs.Key(filter.IgnoringId, c.Id));
    }

    private bool AcceptsRay(DynamicTree.RayCastResult result) => result.Lambda > 0f && result.Normal * filter.Up >= filter.MinUp;

    // Sweeps report the normal pointing from the swept shape into the surface; the surface faces the other way.
    private bool AcceptsSweep(DynamicTree.SweepCastResult result) =>
        result.Lambda > 0f && -1f * (result.Normal * filter.Up) >= filter.MinUp;
}
