namespace Axle.Host;

/// <summary>A collision shape on a node. On a node without a body it is static; under a body it belongs to that body.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The tag of this collider's node.</summary>
    public string Tag => Node.Tag;
}
