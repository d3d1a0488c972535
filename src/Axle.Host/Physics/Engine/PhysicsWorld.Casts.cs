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
    // Sized for a pile-up around one car, so that gathering allocates nothing mid-drive.
    private readonly List<IDynamicTreeProxy> around = new(64);
    private JBoundingBox aroundBox;
    private bool gathered;

    /// <summary>
    /// How far beyond its own shapes the casts of a body's wheels stay: the hang of the wheels below the body, a
    /// step's travel, a kerb's height. A cast that leaves the gathered box searches the engine's tree instead.
    /// </summary>
    private const float AroundMargin = 1.5f;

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
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = gathered && aroundBox.Contains(from) && aroundBox.Contains(from + distance * direction)
            ? RayAround(from, direction, distance, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(from, direction, distance, rayPre, rayPost, out proxy, out normal, out lambda);
        return Finish(found, proxy, from + lambda * direction, -1f * normal, lambda, out hit);
    }

    /// <summary>
    /// Gathers what the engine's tree holds around <paramref name="body"/> once, for the casts of its wheels in this
    /// step: each cast that stays in the gathered box then tests those few things instead of searching the tree from
    /// its root, a search that deepens as the world fills. Nothing moves while wheels cast, so the gathering holds
    /// until <see cref="ForgetAround"/>.
    /// </summary>
    internal void GatherAround(RigidBody body)
    {
        JBoundingBox box = JBoundingBox.SmallBox;
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            JBoundingBox.CreateMerged(box, body.Shapes[i].WorldBoundingBox, out JBoundingBox merged);
            box = merged;
        }
        var margin = new JVector(AroundMargin, AroundMargin, AroundMargin);
        aroundBox = new JBoundingBox(box.Min - margin, box.Max + margin);
        around.Clear();
        world.DynamicTree.Query(around, aroundBox);
        gathered = true;
    }

    internal void ForgetAround()
    {
        gathered = false;
        around.Clear();
    }

    /// <summary>
    /// The tree's ray cast over the gathered things only: the nearest hit that both filters take, no farther than
    /// <paramref name="distance"/>. Whatever a cast inside the gathered box can hit overlaps that box, so it was gathered.
    /// </summary>
    private bool RayAround(in JVector from, in JVector direction, float distance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var nearest = new DynamicTree.RayCastResult { Lambda = distance };
        bool found = false;
        for (int i = 0; i < around.Count; i++)
        {
            IDynamicTreeProxy candidate = around[i];
            if (candidate is not IRayCastable castable || !Accepts(candidate)
                || !castable.RayCast(from, direction, out JVector n, out float l) || !(l < nearest.Lambda))
            {
                continue;
            }
            var result = new DynamicTree.RayCastResult { Entity = candidate, Lambda = l, Normal = n };
            if (AcceptsRay(result))
            {
                nearest = result;
                found = true;
            }
        }
        proxy = nearest.Entity;
        normal = nearest.Normal;
        lambda = nearest.Lambda;
        return found;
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
