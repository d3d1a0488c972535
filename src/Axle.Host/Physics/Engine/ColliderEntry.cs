using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// The world's bookkeeping for one collider: its number, the engine shapes built from it and where they were placed.
/// The world creates it when the collider joins a scene; the collider itself never reads it.
/// </summary>
internal sealed class ColliderEntry(Collider owner, int id)
{
    public Collider Owner { get; } = owner;

    /// <summary>A number unique within the scene, stable for the collider's life; orders pairs.</summary>
    public int Id { get; } = id;

    /// <summary>The physics shapes built from the collider, empty while it is out of the world.</summary>
    public List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The physics body whose pose places the shapes: the attached body's, or the collider's own one.</summary>
    public RigidBody? Frame { get; set; }

    /// <summary>
    /// The frame is a stand-in that moves by its own sweeps (a character capsule's): it takes no part in contact
    /// solving, so it never shoves bodies with infinite mass, and wheels cast through it.
    /// </summary>
    public bool IsStandIn { get; set; }

    /// <summary>For a static collider: the summed transform versions of its node and ancestors when it was last placed.</summary>
    public int PlacedVersion { get; set; }

    public Vec3 PlacedScale { get; set; }

    public bool IsPending { get; set; }

    /// <summary>Whether the world counts this collider among those that give way at a speed.</summary>
    public bool CountedBreakable { get; set; }

    /// <summary>Whether the shapes were placed as a trigger volume (the flag may have changed since).</summary>
    public bool AttachedAsTrigger { get; set; }

    /// <summary>How far the shapes were moved so that the body's centre of mass is their origin.</summary>
    public JVector AppliedShift { get; set; }

    /// <summary>Whether the engine body is a stand-in frame (see <see cref="IsStandIn"/>).</summary>
    public static bool IsStandInBody(RigidBody? body) => body?.Tag is ColliderEntry { IsStandIn: true };
}
