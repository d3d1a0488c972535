using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Joining and leaving the engine. Lifecycle calls only mark what changed; <see cref="Commit"/> carries the changes
/// out before the next step or query, so a prop breaking into many pieces costs one pass, whatever the order in
/// which its bodies and colliders were added.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Body> newBodies = [];
    private readonly List<ColliderEntry> pending = [];
    private readonly List<Body> dirtyBodies = [];
    private readonly List<Collider> subtree = [];
    private readonly List<RigidBodyShape> built = [];
    private readonly Predicate<long> dropIgnoredPair;
    private int droppedColliderId;

    internal void ColliderAdded(Collider c) => c.Entry = new ColliderEntry(c, nextColliderId++);

    internal void ColliderActivated(Collider c) => MarkPending(c.Entry!);

    internal void ColliderChanged(Collider c) => MarkPending(c.Entry!);

    internal void ColliderDeactivated(Collider c) => Detach(c.Entry!);

    internal void ColliderRemoved(Collider c)
    {
        Detach(c.Entry!);
        droppedColliderId = c.Entry!.Id;
        ignored.RemoveWhere(dropIgnoredPair);
    }

    private bool DropIgnoredPair(long key) => ColliderPairs.Involves(key, droppedColliderId);

    internal void BodyActivated(Body b)
    {
        int at = bodies.Count;
        b.Depth = Depth(b.Node);
        while (at > 0 && bodies[at - 1].Depth > b.Depth)
        {
            at--;
        }
        bodies.Insert(at, b);
        newBodies.Add(b);
        ReattachBelow(b.Node);
    }

    internal void BodyDeactivated(Body b)
    {
        bodies.Remove(b);
        newBodies.Remove(b);
        DetachAll(b.Colliders);
        DetachAll(b.Wheels);
        b.RemoveRigid(world);
    }

    /// <summary>Takes the colliders off a body leaving the world; the active ones look for a body again at the next commit.</summary>
    private void DetachAll<T>(List<T> attached) where T : Collider
    {
        while (attached.Count > 0)
        {
            ColliderEntry entry = attached[^1].Entry!;
            Detach(entry);
            if (entry.Owner.IsActive)
            {
                MarkPending(entry);
            }
        }
    }

    internal void BodyShapeChanged(Body b) => MarkDirty(b);

    /// <summary>A body appeared or left above these colliders: each finds its nearest body again.</summary>
    private void ReattachBelow(SceneNode node)
    {
        subtree.Clear();
        node.GetComponentsInChildren(subtree);
        for (int i = 0; i < subtree.Count; i++)
        {
            MarkPending(subtree[i].Entry!);
        }
        subtree.Clear();
    }

    private void MarkPending(ColliderEntry c)
    {
        if (!c.IsPending)
        {
            c.IsPending = true;
            pending.Add(c);
        }
    }

    private void MarkDirty(Body b)
    {
        if (!b.IsDirty)
        {
            b.IsDirty = true;
            dirtyBodies.Add(b);
        }
    }

    /// <summary>Carries out the additions, removals and shape changes marked since the last call.</summary>
    internal void Commit()
    {
        if (newBodies.Count == 0 && pending.Count == 0 && dirtyBodies.Count == 0)
        {
            return;
        }
        triggers.Rescan();
        for (int i = 0; i < newBodies.Count; i++)
        {
            Body b = newBodies[i];
            if (b.IsActive && b.Rigid is null)
            {
                Contained(b, "join the physics", b, static (w, b) =>
                {
                    b.CreateRigid(w.world, w.contacts.Begin, w.contacts.End);
                    w.MarkDirty(b);
                });
            }
        }
        newBodies.Clear();
        ReservePairs();
        for (int i = 0; i < pending.Count; i++)
        {
            ColliderEntry c = pending[i];
            c.IsPending = false;
            Contained(c.Owner, "join the physics", c, static (w, c) =>
            {
                w.Detach(c);
                if (c.Owner.IsActive)
                {
                    c.Owner.Join(w, c);
                    if (float.IsFinite(c.Owner.BreakSpeed))
                    {
                        c.CountedBreakable = true;
                        w.breaks.Breakables++;
                    }
                }
            });
        }
        pending.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            Contained(dirtyBodies[i], "rebuild its mass", dirtyBodies[i], static (w, b) =>
            {
                if (b.RebuildMass() is { } error)
                {
                    w.Report(b, error);
                }
            });
        }
        dirtyBodies.Clear();
    }

    /// <summary>
    /// Keeps room in the engine for two contact pairs a moving body and for islands of all of them, doubling it when
    /// bodies outgrow it, so that pairs made or broken mid-drive allocate nothing.
    /// </summary>
    private void ReservePairs()
    {
        int wanted = Math.Max(ContactStorage.LeastPairs, 2 * (bodies.Count + capsules.Count));
        if (wanted > pairsReserved)
        {
            pairsReserved = Math.Max(wanted, 2 * pairsReserved);
            ContactStorage.ReservePairs(world, pairsReserved);
            ContactStorage.ReserveIslandWork(world, pairsReserved / 2);
        }
    }

    /// <summary>Builds a collider's shapes and places them on the nearest body, or as a static collider of their own.</summary>
    internal void AttachShapes(Collider c, ColliderEntry entry)
    {
        Body? owner = c.Node.GetComponentInParent<Body>();
        if (owner is not null && owner.Rigid is null)
        {
            return;
        }
        built.Clear();
        var frame = new ShapeFrame(c.Transform, owner?.Transform ?? c.Transform);
        if (c.BuildShapes(frame, mustBeConvex: owner is not null || c.IsTrigger, built) is { } error)
        {
            Report(c, error);
            return;
        }
        entry.Shapes.AddRange(built);
        entry.AttachedAsTrigger = c.IsTrigger;
        if (owner is not null)
        {
            AttachToBody(entry, owner);
        }
        else
        {
            AttachStatic(entry);
        }
        if (c.IsTrigger)
        {
            triggers.Add(entry);
            return;
        }
        IndexShapes(entry);
    }

    /// <summary>Makes the entry's shapes findable by casts, contacts and triggers.</summary>
    internal void IndexShapes(ColliderEntry entry)
    {
        for (int i = 0; i < entry.Shapes.Count; i++)
        {
            byShape[entry.Shapes[i].ShapeId] = entry;
        }
    }

    internal void UnindexShapes(ColliderEntry entry)
    {
        for (int i = 0; i < entry.Shapes.Count; i++)
        {
            byShape.Remove(entry.Shapes[i].ShapeId);
        }
    }

    private void AttachToBody(ColliderEntry c, Body owner)
    {
        RigidBody rigid = owner.Rigid!;
        c.Owner.AttachedBody = owner;
        c.Frame = rigid;
        c.AppliedShift = owner.ComOffset;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i] is TransformedShape t)
            {
                t.Translation -= owner.ComOffset;
            }
            if (!c.AttachedAsTrigger)
            {
                rigid.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }
        owner.Colliders.Add(c.Owner);
        MarkDirty(owner);
    }

    private void AttachStatic(ColliderEntry c)
    {
        Transform transform = c.Owner.Transform;
        // A static shape never shifts, so one placed exactly on its node needs no wrapper: the bare shape is
        // cheaper for every cast and contact against it (the ground under every wheel ray).
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i] is TransformedShape t && t.Translation.LengthSquared() == 0f && IsIdentity(t.Transformation))
            {
                c.Shapes[i] = t.OriginalShape;
            }
        }
        RigidBody rigid = ContactStorage.CreateBody(world);
        rigid.Tag = c;
        rigid.Position = transform.Position.ToJitter();
        rigid.Orientation = transform.Rotation.ToJitter();
        rigid.Friction = 0.6f;
        if (!c.AttachedAsTrigger)
        {
            rigid.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        rigid.MotionType = MotionType.Static;
        rigid.BeginCollide += contacts.Begin;
        rigid.EndCollide += contacts.End;
        c.Frame = rigid;
        c.PlacedVersion = ChainVersion(transform);
        c.PlacedScale = transform.LossyScale;
        statics.Add(c);
        AddStaticWatchers(transform, 1);
    }

    /// <summary>Takes a collider out of the engine, if it is in.</summary>
    private void Detach(ColliderEntry c)
    {
        if (c.CountedBreakable)
        {
            c.CountedBreakable = false;
            breaks.Breakables--;
        }
        c.Owner.Leave(this, c);
    }

    /// <summary>Every trigger overlap the collider was part of ends with a leave.</summary>
    internal void ForgetOverlaps(ColliderEntry c) => triggers.Forget(c);

    /// <summary>Takes built shapes out of the engine; overlaps they were in end with a leave.</summary>
    internal void DetachShapes(ColliderEntry c)
    {
        if (c.Frame is null)
        {
            return;
        }
        triggers.Forget(c);
        contacts.Forget(c);
        UnindexShapes(c);
        if (c.Owner.AttachedBody is { } owner)
        {
            if (!c.AttachedAsTrigger && owner.Rigid is { } rigid)
            {
                rigid.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            }
            owner.Colliders.Remove(c.Owner);
            MarkDirty(owner);
        }
        else
        {
            world.Remove(c.Frame);
            statics.Remove(c);
            AddStaticWatchers(c.Owner.Transform, -1);
        }
        c.Shapes.Clear();
        c.Frame = null;
        c.Owner.AttachedBody = null;
    }

    /// <summary>
    /// Runs one component's part of a commit; a fault there (the engine refusing a shape, say) is reported like a
    /// hook fault and leaves that component out of the physics, while the others join as usual.
    /// </summary>
    private void Contained<T>(Component c, string what, T item, Action<PhysicsWorld, T> work)
    {
        try
        {
            work(this, item);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(c, $"cannot {what}: {e.Message}");
        }
    }

    private void Report(Component c, string error) => scene.Host.Log.Write($"error: {c.Node.Path}#{c.GetType().Name}: {error}");

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    private static int Depth(SceneNode node)
    {
        int depth = 0;
        for (SceneNode? n = node.Parent; n is not null; n = n.Parent)
        {
            depth++;
        }
        return depth;
    }
}
