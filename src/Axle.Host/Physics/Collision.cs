namespace Axle.Host;

/// <summary>The report of two colliders starting to touch, as seen from one side.</summary>
public readonly struct Collision
{
    public Collision(Collider own, Collider other, Vec3 relativeVelocity, Vec3 point, Vec3 normal)
    {
        Own = own;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider Own { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; }

    /// <summary>The velocity of the other side relative to this side at the contact, in metres per second.</summary>
    public Vec3 RelativeVelocity { get; }

    /// <summary>The magnitude of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length;

    public Vec3 Point { get; }
    public Vec3 Normal { get; }
}
