using Axle.Host;

namespace Axle.Game.SceneUtilities;

/// <summary>A marker component for particle nodes; its hooks do nothing, so a node carrying it behaves as if it did not.</summary>
public sealed class ParticleRandomizer : Behaviour
{
}
