using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Axle.Host;

/// <summary>
/// Decides which pairs of shapes may touch: not a stand-in (the capsule moves by its own
/// sweeps and must not shove bodies with infinite mass), and not a pair told to ignore each other.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly Dictionary<ulong, ColliderEntry> byShape;
    private readonly HashSet<long> ignored;

    public ContactFilter(Dictionary<ulong, ColliderEntry> byShape, HashSet<long> ignored)
    {
        this.byShape = byShape;
        this.ignored = ignored;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }
        if (ColliderEntry.IsStandInBody(a.RigidBody) || ColliderEntry.IsStandInBody(b.RigidBody))
        {
            return false;
        }
        return ignored.Count == 0 || !IsIgnored(a, b);
    }

    private bool IsIgnored(RigidBodyShape a, RigidBodyShape b) =>
        byShape.TryGetValue(a.ShapeId, out ColliderEntry? ca) && byShape.TryGetValue(b.ShapeId, out ColliderEntry? cb)
        && ignored.Contains(ColliderPairs.Key(ca.Id, cb.Id));
}
