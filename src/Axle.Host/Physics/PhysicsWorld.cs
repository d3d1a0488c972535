namespace Axle.Host;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal void Simulate(float frameTime)
    {
        _ = scene;
        _ = frameTime;
    }

    internal void DeliverNotifications()
    {
    }

    public void Dispose()
    {
    }
}
