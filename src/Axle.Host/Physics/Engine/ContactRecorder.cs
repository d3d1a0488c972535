using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Turns the engine's contact begin and end events into one collision report per pair of colliders that starts
/// touching. The engine keeps one contact per pair of shapes (a triangle-mesh collider has many), and raises each
/// event on both bodies, so pairs are counted and only the first contact of a pair reports.
/// </summary>
internal sealed class ContactRecorder
{
    private readonly Dictionary<ulong, ColliderEntry> byShape;
    private readonly List<Notification> queue;
    private readonly Dictionary<long, int> touching = [];
    private readonly List<long> doomed = [];

    public ContactRecorder(Dictionary<ulong, ColliderEntry> byShape, List<Notification> queue)
    {
        this.byShape = byShape;
        this.queue = queue;
        Begin = OnBegin;
        End = OnEnd;
    }

    public Action<Arbiter> Begin { get; }
    public Action<Arbiter> End { get; }

    private void OnBegin(Arbiter arbiter)
    {
        if (!TryGetColliders(arbiter, out ColliderEntry first, out ColliderEntry second))
        {
            return;
        }
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, ColliderPairs.Key(first.Id, second.Id), out _);
        count++;
        if (count > 1)
        {
            return;
        }
        RigidBody one = arbiter.Body1, two = arbiter.Body2;
        ref ContactData data = ref arbiter.Handle.Data;
        JVector point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = one.Position + data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        else
        {
            point = 0.5f * (one.Position + two.Position);
            normal = JVector.NormalizeSafe(two.Position - one.Position);
        }
        JVector relative = PointVelocity(two, point) - PointVelocity(one, point);
        ColliderEntry a = first.Frame == one ? first : second;
        ColliderEntry b = a == first ? second : first;
        queue.Add(Notification.Collision(a.Owner, b.Owner, point.ToVec3(), -normal.ToVec3(), relative.ToVec3()));
    }

    private void OnEnd(Arbiter arbiter)
    {
        if (!TryGetColliders(arbiter, out ColliderEntry first, out ColliderEntry second))
        {
            return;
        }
        long key = ColliderPairs.Key(first.Id, second.Id);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count) && --count <= 0)
        {
            touching.Remove(key);
        }
    }

    /// <summary>Forgets the contacts of a collider leaving the world; the engine raises no end events for those.</summary>
    public void Forget(ColliderEntry collider)
    {
        foreach (long key in touching.Keys)
        {
            if (ColliderPairs.Involves(key, collider.Id))
            {
                doomed.Add(key);
            }
        }
        foreach (long key in doomed)
        {
            touching.Remove(key);
        }
        doomed.Clear();
    }

    private bool TryGetColliders(Arbiter arbiter, out ColliderEntry first, out ColliderEntry second)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        if (byShape.TryGetValue(data.Key.Key1, out ColliderEntry? a) && byShape.TryGetValue(data.Key.Key2, out ColliderEntry? b) && a != b)
        {
            first = a;
            second = b;
            return true;
        }
        first = second = null!;
        return false;
    }

    private static JVector PointVelocity(RigidBody body, in JVector point) =>
        body.Velocity + (body.AngularVelocity % (point - body.Position));
}
