using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Drops, before the solver sees them, the contacts between a collider that gives way at a speed
/// (<see cref="Collider.BreakSpeed"/>) and a collider meeting it that fast, and reports each such pair once as a
/// collision. The pair then keeps passing through, without another report, for as long as it keeps touching from one
/// stepped frame to the next, so the owner can break the collider when the reports are delivered (and a collider nobody
/// breaks is passed through once, not reported every frame).
/// </summary>
internal sealed class BreakFilter : INarrowPhaseFilter
{
    private readonly Dictionary<ulong, ColliderEntry> byShape;
    private readonly List<Notification> queue;
    private HashSet<long> passing = [];
    private HashSet<long> passedBefore = [];

    public BreakFilter(Dictionary<ulong, ColliderEntry> byShape, List<Notification> queue)
    {
        this.byShape = byShape;
        this.queue = queue;
    }

    /// <summary>How many colliders give way at a speed: while there are none, every contact passes unexamined.</summary>
    public int Breakables { get; set; }

    /// <summary>A frame that steps: pairs that did not touch in the last stepped frame are judged afresh when they meet.</summary>
    public void NextFrame()
    {
        (passedBefore, passing) = (passing, passedBefore);
        passing.Clear();
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (Breakables == 0
            || !byShape.TryGetValue(shapeA.ShapeId, out ColliderEntry? a) || !byShape.TryGetValue(shapeB.ShapeId, out ColliderEntry? b))
        {
            return true;
        }
        long pair = ColliderPairs.Key(a.Id, b.Id);
        if (passing.Contains(pair))
        {
            return false;
        }
        if (passedBefore.Contains(pair))
        {
            passing.Add(pair);
            return false;
        }
        if (!GivesWay(a.Owner, b.Owner) && !GivesWay(b.Owner, a.Owner))
        {
            return true;
        }
        JVector relative = PointVelocity(shapeB.RigidBody, pointA) - PointVelocity(shapeA.RigidBody, pointA);
        float speed = relative.Length();
        if (speed < a.Owner.BreakSpeed && speed < b.Owner.BreakSpeed)
        {
            return true;
        }
        if ((speed >= a.Owner.BreakSpeed && GivesWay(a.Owner, b.Owner)) || (speed >= b.Owner.BreakSpeed && GivesWay(b.Owner, a.Owner)))
        {
            passing.Add(pair);
            queue.Add(Notification.Collision(a.Owner, b.Owner, pointA.ToVec3(), -normal.ToVec3(), relative.ToVec3()));
            return false;
        }
        return true;
    }

    private static bool GivesWay(Collider breakable, Collider hitter) =>
        float.IsFinite(breakable.BreakSpeed) && (string.IsNullOrEmpty(breakable.BrokenByTag) || hitter.Tag == breakable.BrokenByTag);

    private static JVector PointVelocity(RigidBody? body, in JVector point) =>
        body is null ? JVector.Zero : body.Velocity + (body.AngularVelocity % (point - body.Position));
}
