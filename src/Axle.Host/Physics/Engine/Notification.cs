namespace Axle.Host;

internal enum NotificationKind
{
    TriggerEntered,
    TriggerExited,
    Collision,
}

/// <summary>
/// One trigger or collision event, recorded during the steps and delivered after them. The nodes are taken when
/// the event is recorded, so a collider removed before delivery still tells who received it.
/// </summary>
internal readonly struct Notification
{
    private Notification(NotificationKind kind, Collider a, Collider b, Vec3 point, Vec3 normal, Vec3 relativeVelocity)
    {
        Kind = kind;
        A = a;
        B = b;
        NodeA = a.Node;
        NodeB = b.Node;
        BodyNodeA = a.AttachedBody?.Node;
        BodyNodeB = b.AttachedBody?.Node;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public NotificationKind Kind { get; }

    /// <summary>The trigger, or the first collider of a collision.</summary>
    public Collider A { get; }

    /// <summary>The collider inside the trigger, or the second collider of a collision.</summary>
    public Collider B { get; }

    public SceneNode NodeA { get; }
    public SceneNode NodeB { get; }
    public SceneNode? BodyNodeA { get; }
    public SceneNode? BodyNodeB { get; }
    public Vec3 Point { get; }

    /// <summary>The contact normal pointing from B towards A.</summary>
    public Vec3 Normal { get; }

    /// <summary>The velocity of B relative to A at the contact.</summary>
    public Vec3 RelativeVelocity { get; }

    public static Notification Trigger(Collider trigger, Collider other, bool entered) =>
        new(entered ? NotificationKind.TriggerEntered : NotificationKind.TriggerExited, trigger, other, default, default, default);

    public static Notification Collision(Collider a, Collider b, Vec3 point, Vec3 normal, Vec3 relativeVelocity) =>
        new(NotificationKind.Collision, a, b, point, normal, relativeVelocity);

    public void Deliver(Scene scene)
    {
        if (Kind == NotificationKind.Collision)
        {
            DeliverCollision(scene, NodeA, BodyNodeA, new Collision(A, B, RelativeVelocity, Point, Normal));
            DeliverCollision(scene, NodeB, BodyNodeB, new Collision(B, A, -RelativeVelocity, Point, -Normal));
            return;
        }
        bool entered = Kind == NotificationKind.TriggerEntered;
        scene.DispatchTrigger(NodeA, B, entered);
        scene.DispatchTrigger(NodeB, A, entered);
    }

    private static void DeliverCollision(Scene scene, SceneNode node, SceneNode? bodyNode, in Collision collision)
    {
        scene.DispatchCollision(node, collision);
        if (bodyNode is not null && bodyNode != node)
        {
            scene.DispatchCollision(bodyNode, collision);
        }
    }
}
