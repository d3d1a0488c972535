namespace Axle.Host;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly List<(Collider A, Collider B)> ignoredPairs = [];

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal void Simulate(float frameTime)
    {
        _ = scene;
        _ = frameTime;
    }

    internal void DeliverNotifications()
    {
    }

    /// <summary>Collisions between <paramref name="a"/> and <paramref name="b"/> are ignored from now on. An absent or destroyed collider makes this a no-op.</summary>
    public void IgnoreCollision(Collider? a, Collider? b)
    {
        if (!a.Exists() || !b.Exists() || a == b || IsIgnoring(a, b))
        {
            return;
        }
        ignoredPairs.Add((a, b));
    }

    /// <summary>Whether collisions between the two colliders are ignored, in either order.</summary>
    public bool IsIgnoring(Collider a, Collider b)
    {
        foreach ((Collider x, Collider y) in ignoredPairs)
        {
            if ((x == a && y == b) || (x == b && y == a))
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
    }
}
