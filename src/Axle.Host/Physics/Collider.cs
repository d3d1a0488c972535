using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Axle.Host;

/// <summary>
/// A collision shape on a node. On a node without a body it is static; otherwise it belongs to the nearest body
/// on its node or among its ancestors (several colliders make one compound body). Its placement relative to that
/// body is read when it joins the body and whenever a shape setting changes.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private string tagWhenRemoved = "";

    /// <summary>A trigger reports enter and leave instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The tag of this collider's node; after removal, the tag it had then, so late reports can still name it.</summary>
    public string Tag => IsDestroyed ? tagWhenRemoved : Node.Tag;

    /// <summary>The body this collider belongs to while it takes part in physics; null when static or out of the world.</summary>
    public Body? AttachedBody { get; internal set; }

    /// <summary>A number unique within the scene, stable for the collider's life; orders pairs.</summary>
    internal int Id { get; set; }

    /// <summary>The physics shapes built from this collider, empty while it is out of the world.</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The physics body whose pose places the shapes: the attached body's, or the collider's own static one.</summary>
    internal RigidBody? Frame { get; set; }

    /// <summary>For a static collider: the summed transform versions of its node and ancestors when it was last placed.</summary>
    internal int PlacedVersion { get; set; }

    internal Vec3 PlacedScale { get; set; }

    internal bool IsPending { get; set; }

    /// <summary>Whether the shapes were placed as a trigger volume (the flag may have changed since).</summary>
    internal bool AttachedAsTrigger { get; set; }

    /// <summary>How far the shapes were moved so that the body's centre of mass is their origin.</summary>
    internal Jitter2.LinearMath.JVector AppliedShift { get; set; }

    /// <summary>
    /// Builds the shapes in <paramref name="frame"/>; returns an error text for an unusable configuration. A collider
    /// without a solid shape of its own (a wheel, which only casts) builds none.
    /// </summary>
    internal virtual string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes) => null;

    /// <summary>Sets a shape setting and has the shapes rebuilt.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>Asks the physics to rebuild this collider's shapes before the next step.</summary>
    private void ShapeChanged()
    {
        if (!IsDestroyed && IsActive)
        {
            Scene.Physics.ColliderChanged(this);
        }
    }

    protected internal override void OnAdded() => Scene.Physics.ColliderAdded(this);

    protected internal override void OnActivated() => Scene.Physics.ColliderActivated(this);

    protected internal override void OnDeactivated() => Scene.Physics.ColliderDeactivated(this);

    protected internal override void OnRemoved()
    {
        tagWhenRemoved = Node.Tag;
        Scene.Physics.ColliderRemoved(this);
    }
}
