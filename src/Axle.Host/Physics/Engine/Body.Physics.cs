using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>The body's side of the physics world: its engine body, compound shape, mass and pose hand-over.</summary>
public sealed partial class Body
{
    private Vec3 pendingForce;
    private Vec3 pendingTorque;
    private Vec3 carriedImpulse;
    private Vec3 carriedAngularImpulse;

    // How fast its node carried a kinematic body in the last frame (a walking character's body); null when it did not.
    private Vec3? carriedVelocity;

    internal RigidBody? Rigid { get; private set; }
    internal List<Collider> Colliders { get; } = [];
    internal List<PhysicsWheel> Wheels { get; } = [];

    /// <summary>The centre of mass relative to the node's origin, in the node's unscaled axes.</summary>
    internal JVector ComOffset { get; private set; }

    internal int WrittenVersion { get; set; }

    // Set while the body writes its own pose to the node, which is no move by hand.
    private bool writingPose;

    /// <summary>Whether the world holds this body among those whose node changed since physics last looked.</summary>
    internal bool NodeMayHaveMoved { get; set; }

    // The node's world pose as the last write-back (or hand-over) left it: what a hand-made change is told apart from.
    private Vec3 writtenPosition;
    private Quat writtenRotation = Quat.Identity;
    internal JVector PreviousPosition { get; set; }
    internal JQuaternion PreviousOrientation { get; set; }
    internal int Depth { get; set; }

    /// <summary>Whether the world holds this body among those pushed since their last step.</summary>
    internal bool IsPushed { get; set; }

    /// <summary>The number of the last write-back that drew this body.</summary>
    internal long DrawnAt { get; set; }
    internal bool IsDirty { get; set; }

    /// <summary>Whether the body was taken out of the simulation because its motion stopped being a number.</summary>
    internal bool IsParked { get; private set; }

    /// <summary>Whether the engine body's pose and velocities are all numbers (no NaN, no infinity).</summary>
    internal bool MotionIsFinite()
    {
        if (Rigid is not { } r)
        {
            return true;
        }
        // A number times zero is zero (or minus zero) when the number is finite and NaN when it is not, so one sum
        // of such products tells all thirteen numbers at once, without a branch for each.
        ref RigidBodyData d = ref r.Data;
        float zero = (d.Position.X * 0f) + (d.Position.Y * 0f) + (d.Position.Z * 0f)
            + (d.Velocity.X * 0f) + (d.Velocity.Y * 0f) + (d.Velocity.Z * 0f)
            + (d.AngularVelocity.X * 0f) + (d.AngularVelocity.Y * 0f) + (d.AngularVelocity.Z * 0f)
            + (d.Orientation.X * 0f) + (d.Orientation.Y * 0f) + (d.Orientation.Z * 0f) + (d.Orientation.W * 0f);
        return zero == 0f;
    }

    private static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Stops the body where its node last stood, at rest and static, so that nothing it touches takes on its
    /// non-numbers; the node keeps its last good pose.
    /// </summary>
    internal void Park()
    {
        IsParked = true;
        velocity = Vec3.Zero;
        angularVelocity = Vec3.Zero;
        if (Rigid is not { } r)
        {
            return;
        }
        r.Velocity = JVector.Zero;
        r.AngularVelocity = JVector.Zero;
        r.MotionType = MotionType.Static;
        JQuaternion orientation = Transform.Rotation.ToJitter();
        JVector offset = JVector.Transform(ComOffset, orientation);
        r.Orientation = orientation;
        r.Position = Transform.Position.ToJitter() + (Finite(offset) ? offset : JVector.Zero);
        SyncPrevious();
    }

    internal void CreateRigid(World world, Action<Arbiter> begin, Action<Arbiter> end)
    {
        RigidBody r = ContactStorage.CreateBody(world);
        r.Tag = this;
        r.Position = Transform.Position.ToJitter();
        r.Orientation = Transform.Rotation.ToJitter();
        r.Damping = (0f, 0f);
        r.Friction = 0.6f;
        r.AffectedByGravity = useGravity;
        r.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        r.EnableCcd = collisionDetection == CollisionDetection.Continuous;
        r.Velocity = velocity.ToJitter();
        r.AngularVelocity = angularVelocity.ToJitter();
        r.BeginCollide += begin;
        r.EndCollide += end;
        ComOffset = JVector.Zero;
        Rigid = r;
        Transform.MovedBy = this;
        SyncPrevious();
        NoteWritten();
    }

    /// <summary>The node's pose was set by something other than this body's write-back.</summary>
    internal void NodeChanged()
    {
        if (!writingPose && !NodeMayHaveMoved)
        {
            NodeMayHaveMoved = true;
            Node.Scene.Physics.BodyNodeChanged(this);
        }
    }

    private void NoteWritten()
    {
        WrittenVersion = Transform.Version;
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
    }

    /// <summary>Takes the engine body out of the world, keeping its velocities for a later return.</summary>
    internal void RemoveRigid(World world)
    {
        if (Rigid is not { } r)
        {
            return;
        }
        velocity = r.Velocity.ToVec3();
        angularVelocity = r.AngularVelocity.ToVec3();
        world.Remove(r);
        Rigid = null;
        Transform.MovedBy = null;
        Colliders.Clear();
        Wheels.Clear();
    }

    /// <summary>
    /// Recomputes the centre of mass and the mass distribution after colliders or mass changed. The node keeps its
    /// origin: the engine body's position is its centre of mass, so the shapes shift the other way.
    /// </summary>
    internal string? RebuildMass()
    {
        IsDirty = false;
        if (Rigid is not { } r)
        {
            return null;
        }
        JVector origin = r.Position - JVector.Transform(ComOffset, r.Orientation);
        JVector com = centerOfMassSet ? Vec3.Scale(Transform.LossyScale, centerOfMass).ToJitter() : ShapeCentroid();
        for (int i = 0; i < Colliders.Count; i++)
        {
            ColliderEntry c = Colliders[i].Entry!;
            JVector shift = com - c.AppliedShift;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                if (c.Shapes[s] is TransformedShape t)
                {
                    t.Translation -= shift;
                }
            }
            c.AppliedShift = com;
        }
        ComOffset = com;
        if (!centerOfMassSet)
        {
            centerOfMass = Vec3.Scale(Inverse(Transform.LossyScale), com.ToVec3());
        }
        r.Position = origin + JVector.Transform(com, r.Orientation);
        SyncPrevious();
        return SetMass(r);
    }

    private string? SetMass(RigidBody r)
    {
        try
        {
            if (r.Shapes.Count == 0)
            {
                r.SetMassInertia(new JSymmetricMatrix(mass, 0f, 0f, mass, 0f, mass), mass);
            }
            else
            {
                r.SetMassInertia(mass);
            }
            return null;
        }
        catch (InvalidOperationException e)
        {
            r.SetMassInertia(new JSymmetricMatrix(mass, 0f, 0f, mass, 0f, mass), mass);
            return $"the body's shapes give no usable mass distribution ({e.Message})";
        }
    }

    private JVector ShapeCentroid()
    {
        JVector weighted = JVector.Zero;
        float total = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            ColliderEntry c = Colliders[i].Entry!;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out _, out JVector shapeCom, out float volume);
                weighted += volume * (shapeCom + c.AppliedShift);
                total += volume;
            }
        }
        return total > 0f ? (1f / total) * weighted : JVector.Zero;
    }

    private static Vec3 Inverse(Vec3 s) => new(s.X == 0f ? 0f : 1f / s.X, s.Y == 0f ? 0f : 1f / s.Y, s.Z == 0f ? 0f : 1f / s.Z);

    // The body's scale when its wheels last read where they sit, and whether one of them hangs too deep to keep it.
    private Vec3 wheelScale;
    private bool wheelOnDeepMount = true;

    /// <summary>Whether every wheel's kept place on the body is where its node sits now.</summary>
    internal bool WheelPlacesCurrent =>
        !wheelOnDeepMount && Node.Scene.Physics is { WheelMountsPending: false } && Transform.LossyScale == wheelScale;

    /// <summary>
    /// The wheels read where they sit on the body: in every frame while one of them hangs too deep to keep its place,
    /// else only after <paramref name="mountsMoved"/> or a change of the body's scale.
    /// </summary>
    internal void MeasureWheels(bool mountsMoved)
    {
        Vec3 scale = Transform.LossyScale;
        if (!mountsMoved && !wheelOnDeepMount && scale == wheelScale)
        {
            return;
        }
        wheelScale = scale;
        wheelOnDeepMount = false;
        for (int w = 0; w < Wheels.Count; w++)
        {
            wheelOnDeepMount |= !Wheels[w].MeasureAnchor();
        }
    }

    internal void SyncPrevious()
    {
        if (Rigid is { } r)
        {
            PreviousPosition = r.Position;
            PreviousOrientation = r.Orientation;
        }
    }

    /// <summary>
    /// The node was moved or turned by hand: the body follows, keeping its velocities; a kinematic body takes the
    /// motion as its velocity. Only what was changed is taken from the node: a body turned by hand keeps the
    /// position physics has for it, and one moved by hand keeps its orientation. The node may show a pose smoothed
    /// a step behind physics, and taking the rest of that pose would set the body back by that step.
    /// </summary>
    internal void FollowNode(float frameTime)
    {
        if (Rigid is not { } r)
        {
            return;
        }
        JVector before = r.Position;
        bool moved = Transform.Position != writtenPosition;
        bool turned = Transform.Rotation != writtenRotation;
        JVector origin = moved ? Transform.Position.ToJitter() : r.Position - JVector.Transform(ComOffset, r.Orientation);
        if (turned)
        {
            r.Orientation = Transform.Rotation.ToJitter();
        }
        r.Position = origin + JVector.Transform(ComOffset, r.Orientation);
        SyncPrevious();
        NoteWritten();
        if (isKinematic && frameTime > 0f)
        {
            carriedVelocity = (r.Position - before).ToVec3() / frameTime;
        }
    }

    /// <summary>The node stayed where physics left it this frame: a kinematic body it carried before stands still.</summary>
    internal void NotCarried() => carriedVelocity = null;

    /// <summary>Whether its node carried this kinematic body in the last frame.</summary>
    internal bool IsCarried => carriedVelocity is not null;

    /// <summary>Whether a force may be added now; the first one of a frame tells the world which bodies to push.</summary>
    private bool Pushed()
    {
        if (!IsActive)
        {
            return false;
        }
        if (!IsPushed)
        {
            IsPushed = true;
            Scene.Physics.BodyPushed(this);
        }
        return true;
    }

    /// <summary>Turns the forces added during the frame into impulses for the frame's time; they act on its first step.</summary>
    internal void CollectForces(float frameTime)
    {
        carriedImpulse += pendingForce * frameTime;
        carriedAngularImpulse += pendingTorque * frameTime;
        pendingForce = Vec3.Zero;
        pendingTorque = Vec3.Zero;
    }

    internal void ApplyCarriedImpulses()
    {
        if (Rigid is not { } r || (carriedImpulse.SqrLength == 0f && carriedAngularImpulse.SqrLength == 0f))
        {
            return;
        }
        if (r.MotionType == MotionType.Dynamic)
        {
            r.ApplyImpulse(carriedImpulse.ToJitter());
            r.AngularVelocity += JVector.Transform(carriedAngularImpulse.ToJitter(), r.Data.InverseInertiaWorld);
        }
        carriedImpulse = Vec3.Zero;
        carriedAngularImpulse = Vec3.Zero;
    }

    /// <summary>Velocity damping of one step in the implicit form, so that no drag value can reverse a motion.</summary>
    internal void ApplyDrag(float step)
    {
        if (Rigid is not { IsActive: true, MotionType: MotionType.Dynamic } r || (drag == 0f && angularDrag == 0f))
        {
            return;
        }
        ref RigidBodyData data = ref r.Data;
        data.Velocity *= 1f / (1f + drag * step);
        data.AngularVelocity *= 1f / (1f + angularDrag * step);
    }

    /// <summary>Writes the pose to the node: the last step's, or with interpolation a blend of the last two.</summary>
    internal void WritePose(float fraction)
    {
        if (Rigid is not { } r)
        {
            return;
        }
        JVector position = r.Position;
        JQuaternion orientation = r.Orientation;
        if (Interpolation == BodyInterpolation.Interpolate)
        {
            position = PreviousPosition + fraction * (position - PreviousPosition);
            orientation = Quat.Slerp(PreviousOrientation.ToQuat(), orientation.ToQuat(), fraction).ToJitter();
        }
        JVector origin = position - JVector.Transform(ComOffset, orientation);
        writingPose = true;
        Transform.SetPositionAndRotation(origin.ToVec3(), orientation.ToQuat());
        writingPose = false;
        NoteWritten();
    }
}
