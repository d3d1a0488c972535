using Jitter2.Collision.Shapes;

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
    private float breakSpeed = float.PositiveInfinity;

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

    /// <summary>
    /// The relative speed, metres per second, at or above which this collider gives way: a collider that meets it
    /// that fast (one whose node is tagged <see cref="BrokenByTag"/>, when that is set) is not stopped by it in that
    /// step; the meeting is reported as a collision all the same, so its owner can break it in the same frame and
    /// whatever hit it keeps its momentum. Slower meetings are solid as usual. Infinite (never) unless set.
    /// </summary>
    public float BreakSpeed
    {
        get => breakSpeed;
        set
        {
            bool counts = float.IsFinite(value) != float.IsFinite(breakSpeed);
            breakSpeed = value;
            if (counts)
            {
                ShapeChanged();
            }
        }
    }

    /// <summary>The tag of the colliders that break this one at <see cref="BreakSpeed"/>; null or empty: any collider.</summary>
    public string? BrokenByTag { get; set; }

    /// <summary>The tag of this collider's node; after removal, the tag it had then, so late reports can still name it.</summary>
    public string Tag => IsDestroyed ? tagWhenRemoved : Node.Tag;

    /// <summary>The body this collider belongs to while it takes part in physics; null when static or out of the world.</summary>
    public Body? AttachedBody { get; internal set; }

    /// <summary>The world's bookkeeping for this collider, from the moment it joins a scene.</summary>
    internal ColliderEntry? Entry { get; set; }

    /// <summary>
    /// Builds the shapes in <paramref name="frame"/>; returns an error text for an unusable configuration.
    /// </summary>
    internal virtual string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes) => null;

    /// <summary>
    /// Takes part in the engine: by default as shapes on the nearest body or as a static collider; a wheel or a
    /// character capsule joins its own way.
    /// </summary>
    internal virtual void Join(PhysicsWorld world, ColliderEntry entry) => world.AttachShapes(this, entry);

    /// <summary>Leaves the engine the way it joined; overlaps it was in end with a leave.</summary>
    internal virtual void Leave(PhysicsWorld world, ColliderEntry entry) => world.DetachShapes(entry);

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
