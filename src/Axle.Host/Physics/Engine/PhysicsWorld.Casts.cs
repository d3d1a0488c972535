using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>The engine side of the scene queries: casts through the engine's tree with the host's filter, and overlap separation.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    // The filter of the cast under way, kept in pieces: a struct holding a reference is copied into the world with a
    // write barrier, and casts come many to a step, so the body to skip is written only when it changes.
    private RigidBody? castExclude;
    private int castIgnoringId;
    private bool castSkipStandIns;
    private JVector castUp;
    private float castMinUp;
    private readonly List<IDynamicTreeProxy> overlapping = [];

    private void InitialiseQueries()
    {
        rayPre = Accepts;
        sweepPre = Accepts;
        rayPost = AcceptsRay;
        sweepPost = AcceptsSweep;
    }

    internal bool Ray(JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        Use(with);
        bool found = world.DynamicTree.RayCast(from, direction, distance, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        return Finish(found, proxy, from + lambda * direction, -1f * normal, lambda, out hit);
    }

    internal bool SweepSphere(float radius, JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        Use(with);
        bool found = world.DynamicTree.SweepCastSphere(radius, from, direction, distance, sweepPre, sweepPost,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    internal bool SweepCapsule(float radius, float halfLength, JQuaternion orientation, JVector from, JVector direction, float distance, in CastFilter with, out SweepHit hit)
    {
        Use(with);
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
            if (overlapping[i] is not RigidBodyShape { RigidBody: { } body } other || body == own || ColliderEntry.IsStandInBody(body))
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
        // A static collider's body holds only its shapes and names it; a body's shapes are looked up one by one.
        if (!found || proxy is not RigidBodyShape { RigidBody: { } body } shape
            || (body.Tag is not ColliderEntry entry && !byShape.TryGetValue(shape.ShapeId, out entry!)))
        {
            hit = default;
            return false;
        }
        hit = new SweepHit(point, -1f * normal, lambda, entry.Owner, body);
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

    private void Use(in CastFilter with)
    {
        if (castExclude != with.Exclude)
        {
            castExclude = with.Exclude;
        }
        castIgnoringId = with.IgnoringId;
        castSkipStandIns = with.SkipStandIns;
        castUp = with.Up;
        castMinUp = with.MinUp;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody: { } body } shape || body == castExclude)
        {
            return false;
        }
        if (castSkipStandIns && ColliderEntry.IsStandInBody(body))
        {
            return false;
        }
        return castIgnoringId == 0 || ignored.Count == 0 || !byShape.TryGetValue(shape.ShapeId, out ColliderEntry? c)
            || !ignored.Contains(ColliderPairs.Key(castIgnoringId, c.Id));
    }

    private bool AcceptsRay(DynamicTree.RayCastResult result) => result.Lambda > 0f && result.Normal * castUp >= castMinUp;

    // Sweeps report the normal pointing from the swept shape into the surface; the surface faces the other way.
    private bool AcceptsSweep(DynamicTree.SweepCastResult result) =>
        result.Lambda > 0f && -1f * (result.Normal * castUp) >= castMinUp;
}
