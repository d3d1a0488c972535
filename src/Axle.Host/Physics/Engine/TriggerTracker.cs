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
/// <remarks>
/// A trigger that stands still (static, or on a sleeping body) can only gain or lose what moves: the bodies awake
/// in this step, and what was inside it, whose overlap is looked at again. Everything else around it stood still
/// too, so searching the engine's tree for it each step would find the same answer at a far higher cost. Anything
/// that changes the world without waking a body (a collider joining or leaving, a shape changing, a static moved
/// by hand) calls <see cref="Rescan"/>, and the next step searches the tree for every trigger.
/// </remarks>
internal sealed class TriggerTracker
{
    // Beyond this many awake shapes, looking each up against every still trigger costs more than the tree search.
    private const int AwakeScanLimit = 64;
    private const int ExpectedOverlaps = 4;

    private readonly Dictionary<ulong, ColliderEntry> byShape;
    private readonly List<Notification> queue;
    private readonly List<ColliderEntry> triggers = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<long> doomed = [];
    private Dictionary<long, Overlap> inside = [];
    private Dictionary<long, Overlap> found = [];
    private bool rescan = true;

    public TriggerTracker(Dictionary<ulong, ColliderEntry> byShape, List<Notification> queue)
    {
        this.byShape = byShape;
        this.queue = queue;
    }

    public void Add(ColliderEntry trigger)
    {
        triggers.Add(trigger);
        rescan = true;
        // Room for a few overlaps a trigger made ahead, while the scene loads, rather than by growing in the steps
        // whenever the overlaps reach a new high.
        int room = ExpectedOverlaps * triggers.Count;
        inside.EnsureCapacity(room);
        found.EnsureCapacity(room);
        candidates.EnsureCapacity(room);
    }

    /// <summary>The next evaluation searches the tree for every trigger: something changed without waking a body.</summary>
    public void Rescan() => rescan = true;

    /// <summary>A collider leaves the world: every overlap it was part of ends with a leave.</summary>
    public void Forget(ColliderEntry entry)
    {
        triggers.Remove(entry);
        foreach (KeyValuePair<long, Overlap> pair in inside)
        {
            if (pair.Value.Trigger == entry || pair.Value.Other == entry)
            {
                doomed.Add(pair.Key);
                queue.Add(Notification.Trigger(pair.Value.Trigger.Owner, pair.Value.Other.Owner, entered: false));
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
        ReadOnlySpan<IDynamicTreeProxy> awake = world.DynamicTree.Proxies.Active;
        bool searchAll = rescan || awake.Length > AwakeScanLimit;
        rescan = false;
        if (!searchAll)
        {
            KeepStillOverlaps();
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            ColliderEntry trigger = triggers[i];
            if (trigger.Frame is not { } frame || trigger.Shapes.Count == 0)
            {
                continue;
            }
            if (searchAll || !IsStill(frame))
            {
                Search(world, trigger, frame, trigger.Shapes[0]);
            }
            else
            {
                Meet(trigger, frame, trigger.Shapes[0], awake);
            }
        }
        foreach (KeyValuePair<long, Overlap> pair in inside)
        {
            if (!found.ContainsKey(pair.Key))
            {
                queue.Add(Notification.Trigger(pair.Value.Trigger.Owner, pair.Value.Other.Owner, entered: false));
            }
        }
        (inside, found) = (found, inside);
        found.Clear();
    }

    private static bool IsStill(RigidBody frame) => frame.MotionType == MotionType.Static || !frame.IsActive;

    /// <summary>What a still trigger held in the last step, kept where it still overlaps.</summary>
    private void KeepStillOverlaps()
    {
        foreach (KeyValuePair<long, Overlap> pair in inside)
        {
            (ColliderEntry trigger, ColliderEntry other) = pair.Value;
            if (trigger.Frame is not { } frame || trigger.Shapes.Count == 0 || !IsStill(frame))
            {
                continue;
            }
            var placed = new PlacedTrigger(trigger, frame, trigger.Shapes[0]);
            for (int s = 0; s < other.Shapes.Count; s++)
            {
                if (other.Shapes[s].RigidBody is { } body && placed.Overlaps(other.Shapes[s], body))
                {
                    found.Add(pair.Key, pair.Value);
                    break;
                }
            }
        }
    }

    /// <summary>A still trigger against the shapes of the bodies awake in this step.</summary>
    private void Meet(ColliderEntry trigger, RigidBody frame, RigidBodyShape shape, ReadOnlySpan<IDynamicTreeProxy> awake)
    {
        shape.CalculateBoundingBox(frame.Orientation, frame.Position, out JBoundingBox box);
        var placed = new PlacedTrigger(trigger, frame, shape);
        for (int i = 0; i < awake.Length; i++)
        {
            if (!JBoundingBox.Disjoint(awake[i].WorldBoundingBox, box))
            {
                Consider(placed, awake[i], staticTrigger: false);
            }
        }
    }

    /// <summary>A trigger against everything the engine's tree holds around it.</summary>
    private void Search(World world, ColliderEntry trigger, RigidBody frame, RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(frame.Orientation, frame.Position, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        bool staticTrigger = frame.MotionType == MotionType.Static;
        var placed = new PlacedTrigger(trigger, frame, shape);
        for (int i = 0; i < candidates.Count; i++)
        {
            Consider(placed, candidates[i], staticTrigger);
        }
    }

    private void Consider(in PlacedTrigger placed, IDynamicTreeProxy candidate, bool staticTrigger)
    {
        (ColliderEntry trigger, RigidBody frame) = (placed.Trigger, placed.Frame);
        // A static collider's body names it; a body's shapes are looked up one by one.
        if (candidate is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == frame
            || (staticTrigger && otherBody.MotionType == MotionType.Static)
            || (otherBody.Tag is not ColliderEntry collider && !byShape.TryGetValue(other.ShapeId, out collider!)))
        {
            return;
        }
        long key = ColliderPairs.Key(trigger.Id, collider.Id);
        if (found.ContainsKey(key) || !placed.Overlaps(other, otherBody))
        {
            return;
        }
        found.Add(key, new Overlap(trigger, collider));
        if (!inside.ContainsKey(key))
        {
            queue.Add(Notification.Trigger(trigger.Owner, collider.Owner, entered: true));
        }
    }

    /// <summary>
    /// A trigger's shape where it stands in this step, placed as a box once for all it is tested against. Boxes
    /// against boxes (a car's entry zone over the road's slabs) take the test for boxes; anything else the engine's.
    /// </summary>
    private readonly struct PlacedTrigger
    {
        private readonly RigidBodyShape shape;
        private readonly bool isBox;
        private readonly OrientedBox box;

        public PlacedTrigger(ColliderEntry trigger, RigidBody frame, RigidBodyShape shape)
        {
            Trigger = trigger;
            Frame = frame;
            this.shape = shape;
            isBox = OrientedBox.TryPlace(shape, frame.Position, frame.Orientation, out box);
        }

        public ColliderEntry Trigger { get; }
        public RigidBody Frame { get; }

        public bool Overlaps(RigidBodyShape other, RigidBody otherBody) =>
            isBox && OrientedBox.TryPlace(other, otherBody.Position, otherBody.Orientation, out OrientedBox theirs)
                ? box.Overlaps(theirs)
                : NarrowPhase.Overlap(shape, other, Frame.Orientation, otherBody.Orientation, Frame.Position, otherBody.Position);
    }

    private readonly record struct Overlap(ColliderEntry Trigger, ColliderEntry Other);
}
