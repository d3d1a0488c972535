using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Trigger volumes as overlap queries run after each step: triggers never enter the engine's contact solving, so
/// nothing collides with them, and a body asleep inside one still counts as inside. Enter and leave are found by
/// comparing this step's overlaps with the last step's.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Dictionary<ulong, ColliderEntry> byShape;
    private readonly List<Notification> queue;
    private readonly List<ColliderEntry> triggers = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<long> doomed = [];
    private Dictionary<long, (Collider Trigger, Collider Other)> inside = [];
    private Dictionary<long, (Collider Trigger, Collider Other)> found = [];

    public TriggerTracker(Dictionary<ulong, ColliderEntry> byShape, List<Notification> queue)
    {
        this.byShape = byShape;
        this.queue = queue;
    }

    public void Add(ColliderEntry trigger) => triggers.Add(trigger);

    /// <summary>A collider leaves the world: every overlap it was part of ends with a leave.</summary>
    public void Forget(ColliderEntry entry)
    {
        triggers.Remove(entry);
        Collider collider = entry.Owner;
        foreach (KeyValuePair<long, (Collider Trigger, Collider Other)> pair in inside)
        {
            if (pair.Value.Trigger == collider || pair.Value.Other == collider)
            {
                doomed.Add(pair.Key);
                queue.Add(Notification.Trigger(pair.Value.Trigger, pair.Value.Other, entered: false));
            }
        }
        foreach (long key in doomed)
        {
            inside.Remove(key);
        }
        doomed.Clear();
    }

    public void Evaluate(World world)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            ColliderEntry trigger = triggers[i];
            if (trigger.Frame is { } frame && trigger.Shapes.Count > 0)
            {
                Scan(world, trigger, frame, trigger.Shapes[0]);
            }
        }
        foreach (KeyValuePair<long, (Collider Trigger, Collider Other)> pair in inside)
        {
            if (!found.ContainsKey(pair.Key))
            {
                queue.Add(Notification.Trigger(pair.Value.Trigger, pair.Value.Other, entered: false));
            }
        }
        (inside, found) = (found, inside);
        found.Clear();
    }

    private void Scan(World world, ColliderEntry trigger, RigidBody frame, RigidBodyShape shape)
    {
        JQuaternion orientation = frame.Orientation;
        JVector position = frame.Position;
        shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        bool staticTrigger = frame.MotionType == MotionType.Static;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == frame
                || (staticTrigger && otherBody.MotionType == MotionType.Static)
                || !byShape.TryGetValue(other.ShapeId, out ColliderEntry? collider))
            {
                continue;
            }
            long key = ColliderPairs.Key(trigger.Id, collider.Id);
            if (found.ContainsKey(key)
                || !NarrowPhase.Overlap(shape, other, orientation, otherBody.Orientation, position, otherBody.Position))
            {
                continue;
            }
            found.Add(key, (trigger.Owner, collider.Owner));
            if (!inside.ContainsKey(key))
            {
                queue.Add(Notification.Trigger(trigger.Owner, collider.Owner, entered: true));
            }
        }
    }
}
