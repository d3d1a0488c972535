namespace Axle.Host;

/// <summary>What a ray or shape cast hit: the point, the surface normal facing the cast, the distance travelled and the collider.</summary>
public readonly record struct RayHit(Vec3 Point, Vec3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;
}
