/*
 * Keeps the engine's bodies and shapes in step with the scene's Body and Collider components.
 * Activation and shape changes queue the object, while deactivation and removal detach it at once.
 * Commit works through the queues in a fixed order: engine bodies first, then colliders through
 * Detach and Attach, then masses, because attaching needs an existing engine body and the earlier
 * steps leave bodies dirty. Detach undoes what Attach did, and both keep byShape, statics,
 * capsules and triggers up to date.
 */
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
    private readonly List<Collider> pending = [];
    private readonly List<Body> dirtyBodies = [];
    private readonly List<Collider> subtree = [];
    private readonly List<RigidBodyShape> built = [];
    /// <summary>
    /// Created once in the constructor; it reads the id to drop from droppedColliderId, which must
    /// be set before it runs.
    /// </summary>
    private readonly Predicate<long> dropIgnoredPair;
    private int droppedColliderId;

    internal void ColliderAdded(Collider c) => c.Id = nextColliderId++;

    internal void ColliderActivated(Collider c) => MarkPending(c);

    internal void ColliderChanged(Collider c) => MarkPending(c);

    internal void ColliderDeactivated(Collider c) => Detach(c);

    /// <summary>
    /// Ignored pairs are keyed by collider id and are dropped here, not in ColliderDeactivated, so
    /// they survive switching a collider off and on.
    /// </summary>
    internal void ColliderRemoved(Collider c)
    {
        Detach(c);
        droppedColliderId = c.Id;
        ignored.RemoveWhere(dropIgnoredPair);
    }

    private bool DropIgnoredPair(long key) => ColliderPairs.Involves(key, droppedColliderId);

    internal void BodyActivated(Body b)
    {
        // Searches from the end so that bodies stays sorted by depth, with equals in order of
        // arrival: depth 1 joining depths 0, 1, 1, 2 passes the 2 and goes in at index 3.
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
        // Detach takes the collider off this list, which ends the loop; that relies on
        // AttachToBody setting Frame on each collider it lists. Colliders still active are queued
        // so that Commit looks for another owner.
        while (b.Colliders.Count > 0)
        {
            Collider c = b.Colliders[^1];
            Detach(c);
            if (c.IsActive)
            {
                MarkPending(c);
            }
        }
        while (b.Wheels.Count > 0)
        {
            PhysicsWheel w = b.Wheels[^1];
            Detach(w);
            if (w.IsActive)
            {
                MarkPending(w);
            }
        }
        // Comes last because Detach needs the engine body to take the shapes out of it.
        b.RemoveRigid(world);
    }

    internal void BodyShapeChanged(Body b) => MarkDirty(b);

    /// <summary>A body appeared or left above these colliders: each finds its nearest body again.</summary>
    private void ReattachBelow(SceneNode node)
    {
        subtree.Clear();
        node.GetComponentsInChildren(subtree);
        for (int i = 0; i < subtree.Count; i++)
        {
            MarkPending(subtree[i]);
        }
        subtree.Clear();
    }

    /// <summary>
    /// The flag keeps a collider in the queue once, however many calls mark it between commits.
    /// </summary>
    private void MarkPending(Collider c)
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
        for (int i = 0; i < newBodies.Count; i++)
        {
            Body b = newBodies[i];
            if (b.IsActive && b.Rigid is null)
            {
                b.CreateRigid(world, contacts.Begin, contacts.End);
                MarkDirty(b);
            }
        }
        newBodies.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            Collider c = pending[i];
            c.IsPending = false;
            // Detaching first means a changed collider is built afresh from its current shape,
            // scale and owner.
            Detach(c);
            if (c.IsActive)
            {
                Attach(c);
            }
        }
        pending.Clear();
        // Runs last because creating a body, attaching and detaching all mark bodies dirty; a body
        // that gained forty colliders above is listed once.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            if (dirtyBodies[i].RebuildMass() is { } error)
            {
                Report(dirtyBodies[i], error);
            }
        }
        dirtyBodies.Clear();
    }

    private void Attach(Collider c)
    {
        switch (c)
        {
            case PhysicsWheel wheel:
                // A wheel joins its carrier's list and adds no shapes here; without a carrier in
                // the engine it stays unattached. The unlimited deactivation time keeps a resting
                // carrier from falling asleep.
                if (c.Node.GetComponentInParent<Body>() is { Rigid: { } rigid } carrier)
                {
                    wheel.AttachedBody = carrier;
                    carrier.Wheels.Add(wheel);
                    rigid.DeactivationTime = TimeSpan.MaxValue;
                }
                return;
            case CharacterCapsule capsule:
                capsule.EnterWorld(world);
                byShape[capsule.Shapes[0].ShapeId] = capsule;
                capsules.Add(capsule);
                return;
        }
        Body? owner = c.Node.GetComponentInParent<Body>();
        // An owner without an engine body cannot take shapes, so the collider stays out until it
        // is marked again, as BodyActivated does for the colliders below a body.
        if (owner is not null && owner.Rigid is null)
        {
            return;
        }
        built.Clear();
        var frame = new ShapeFrame(c.Transform, owner?.Transform ?? c.Transform);
        // On an error neither Shapes nor Frame has been set, so a later Detach finds nothing to
        // undo.
        if (c.BuildShapes(frame, mustBeConvex: owner is not null || c.IsTrigger, built) is { } error)
        {
            Report(c, error);
            return;
        }
        c.Shapes.AddRange(built);
        // Detach reads this copy, since IsTrigger may have changed by then and the shapes must
        // leave the way they came.
        c.AttachedAsTrigger = c.IsTrigger;
        if (owner is not null)
        {
            AttachToBody(c, owner);
        }
        else
        {
            AttachStatic(c);
        }
        if (c.IsTrigger)
        {
            triggers.Add(c);
            return;
        }
        // Ids are registered only now because AttachStatic may have swapped wrappers for bare
        // shapes, and byShape must know the shapes the engine holds. Triggers have already
        // returned.
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            byShape[c.Shapes[i].ShapeId] = c;
        }
    }

    private void AttachToBody(Collider c, Body owner)
    {
        RigidBody rigid = owner.Rigid!;
        c.AttachedBody = owner;
        c.Frame = rigid;
        c.AppliedShift = owner.ComOffset;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i] is TransformedShape t)
            {
                // Moves the shape from the node's origin to the centre of mass: with an offset of
                // (0, 0.25, 0), a shape at height 1 ends up at 0.75. AppliedShift records the
                // offset used.
                t.Translation -= owner.ComOffset;
            }
            if (!c.IsTrigger)
            {
                // Preserve leaves the body's mass alone; MarkDirty below has Commit rebuild it
                // once for all its colliders.
                rigid.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
        }
        owner.Colliders.Add(c);
        MarkDirty(owner);
    }

    private void AttachStatic(Collider c)
    {
        // A static shape never shifts, so one placed exactly on its node needs no wrapper: the bare shape is
        // cheaper for every cast and contact against it (the ground under every wheel ray).
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (c.Shapes[i] is TransformedShape t && t.Translation.LengthSquared() == 0f && IsIdentity(t.Transformation))
            {
                c.Shapes[i] = t.OriginalShape;
            }
        }
        RigidBody rigid = world.CreateRigidBody();
        rigid.Tag = c;
        rigid.Position = c.Transform.Position.ToJitter();
        rigid.Orientation = c.Transform.Rotation.ToJitter();
        rigid.Friction = 0.6f;
        // A static trigger gets an engine body as its frame but no shapes in it, so it causes no
        // contacts.
        if (!c.IsTrigger)
        {
            rigid.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        rigid.MotionType = MotionType.Static;
        rigid.BeginCollide += contacts.Begin;
        rigid.EndCollide += contacts.End;
        c.Frame = rigid;
        c.PlacedVersion = ChainVersion(c.Transform);
        c.PlacedScale = c.Transform.LossyScale;
        statics.Add(c);
    }

    /// <summary>Takes a collider out of the engine; overlaps it was in end with a leave.</summary>
    private void Detach(Collider c)
    {
        switch (c)
        {
            case PhysicsWheel wheel:
                wheel.AttachedBody?.Wheels.Remove(wheel);
                wheel.AttachedBody = null;
                wheel.LeaveGround();
                return;
            case CharacterCapsule capsule:
                if (capsule.Shapes.Count > 0)
                {
                    byShape.Remove(capsule.Shapes[0].ShapeId);
                    triggers.Forget(capsule);
                    capsules.Remove(capsule);
                    capsule.LeaveWorld(world);
                }
                return;
        }
        // Both attach paths set Frame and it is cleared below, so null means not attached and a
        // repeated call does nothing.
        if (c.Frame is null)
        {
            return;
        }
        // The trackers and byShape are cleaned while Shapes is still filled, since the ids to
        // remove come from it.
        triggers.Forget(c);
        contacts.Forget(c);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            byShape.Remove(c.Shapes[i].ShapeId);
        }
        if (c.AttachedBody is { } owner)
        {
            if (!c.AttachedAsTrigger && owner.Rigid is { } rigid)
            {
                rigid.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            }
            owner.Colliders.Remove(c);
            MarkDirty(owner);
        }
        else
        {
            // A static collider has an engine body to itself, so the whole body goes.
            world.Remove(c.Frame);
            statics.Remove(c);
        }
        c.Shapes.Clear();
        c.Frame = null;
        c.AttachedBody = null;
    }

    private void Report(Component c, string error) => scene.Host.Log.Write($"error: {c.Node.Path}#{c.GetType().Name}: {error}");

    /// <summary>
    /// Compares exactly, so a rotation even slightly off identity keeps its wrapper.
    /// </summary>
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
