using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>Scene queries. A cast starting inside a collider does not report that collider.</summary>
public sealed partial class PhysicsWorld
{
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
}
