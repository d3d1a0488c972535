using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Convex hulls already built in this world, by their points. Building a hull works out its mass and inertia by
/// tessellation (tens of microseconds), while a clone of a built one shares its data and costs almost nothing; a
/// breaking prop turns dozens of pieces of the same mesh and size into bodies in one frame.
/// </summary>
internal sealed class HullCache
{
    // Enough for every distinct piece shape of a scene; beyond it hulls are built each time rather than kept forever.
    private const int Capacity = 512;

    private readonly Dictionary<int, List<(JVector[] Points, PointCloudShape Hull)>> byHash = [];
    private int count;

    /// <summary>A hull of <paramref name="points"/> for one collider, or null when they enclose no volume.</summary>
    public PointCloudShape? HullOf(JVector[] points, Func<JVector[], PointCloudShape?> build)
    {
        int hash = Hash(points);
        if (byHash.TryGetValue(hash, out var bucket))
        {
            foreach ((JVector[] known, PointCloudShape hull) in bucket)
            {
                if (known.AsSpan().SequenceEqual(points))
                {
                    return hull.Clone();
                }
            }
        }
        PointCloudShape? built = build(points);
        if (built is null || count >= Capacity)
        {
            return built;
        }
        if (bucket is null)
        {
            bucket = [];
            byHash[hash] = bucket;
        }
        bucket.Add((points, built));
        count++;
        return built.Clone();
    }

    private static int Hash(JVector[] points)
    {
        var hash = new HashCode();
        foreach (JVector p in points)
        {
            hash.Add(p.X);
            hash.Add(p.Y);
            hash.Add(p.Z);
        }
        return hash.ToHashCode();
    }
}
