using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>A behaviour that writes down every trigger and collision hook it receives, in order.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Events { get; } = [];
    public List<Collision> Collisions { get; } = [];

    protected internal override void TriggerEntered(Collider other) => Events.Add($"enter {other.Node.Name}");

    protected internal override void TriggerExited(Collider other) => Events.Add($"leave {other.Node.Name}");

    protected internal override void Collided(Collision collision)
    {
        Events.Add($"hit {collision.Other.Node.Name}");
        Collisions.Add(collision);
    }
}
