using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>An engine-side cast result: the point on the surface, its normal facing the caster, the distance and what was hit.</summary>
internal readonly record struct SweepHit(JVector Point, JVector Normal, float Distance, Collider Collider, RigidBody Body)
{
    public RayHit ToRayHit() => new(Point.ToVec3(), Normal.ToVec3(), Distance, Collider);
}
