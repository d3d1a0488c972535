/*
 * Join builds a kinematic capsule body and registers it with the world, and Leave undoes that. In
 * between, FollowNode compares the node's transform version with the one Place stored, and
 * re-places the body only when they differ. A null proxy means the capsule is out of the world.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Axle.Host;

/// <summary>
/// The capsule's side of the physics world: a kinematic stand-in body that casts and triggers find, placed where
/// the capsule's moves leave it.
/// </summary>
public sealed partial class CharacterCapsule
{
    private RigidBody? proxy;
    private int placedVersion;

    /// <summary>
    /// Height includes both round caps: height 2 and radius 0.5 give 0.5, while a height under
    /// twice the radius gives 0, a sphere.
    /// </summary>
    internal float CylinderHalfLength => MathF.Max(0f, 0.5f * Height - Radius);

    private Vec3 CentreFromNode() => Transform.Position + Transform.Rotation * Center;

    private void Place(Vec3 centre)
    {
        proxy!.Position = centre.ToJitter();
        // Stored with the pose so that FollowNode reacts only to later transform changes.
        placedVersion = PhysicsWorld.ChainVersion(Transform);
    }

    /// <summary>Follows a node moved by hand (a teleport), which also ends any fall in progress.</summary>
    internal void FollowNode()
    {
        if (proxy is not null && PhysicsWorld.ChainVersion(Transform) != placedVersion)
        {
            verticalSpeed = 0f;
            Place(CentreFromNode());
        }
    }

    internal override void Join(PhysicsWorld world, ColliderEntry entry)
    {
        // Written as negations so that NaN is rejected too.
        if (!(Radius > 0f) || !(Height > 0f))
        {
            throw new InvalidOperationException($"A character capsule needs a positive radius and height, not {Radius} and {Height}.");
        }
        RigidBody body = ContactStorage.CreateBody(world.Engine);
        // ColliderEntry.IsStandInBody reads this tag, which lets ContactFilter refuse the body's
        // contact pairs.
        body.Tag = entry;
        body.AffectedByGravity = false;
        var shape = new CapsuleShape(Radius, 2f * CylinderHalfLength);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Kinematic;
        proxy = body;
        entry.Frame = body;
        entry.IsStandIn = true;
        entry.Shapes.Add(shape);
        Place(CentreFromNode());
        world.IndexShapes(entry);
        world.Capsules.Add(this);
    }

    internal override void Leave(PhysicsWorld world, ColliderEntry entry)
    {
        if (proxy is null)
        {
            return;
        }
        world.UnindexShapes(entry);
        world.ForgetOverlaps(entry);
        world.Capsules.Remove(this);
        world.Engine.Remove(proxy);
        proxy = null;
        entry.Frame = null;
        entry.Shapes.Clear();
        IsGrounded = false;
        verticalSpeed = 0f;
    }
}
