namespace Axle.Host;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// The pose of a node: local position, rotation and scale relative to its parent, and the world pose derived
/// from them through the ancestors. World values are computed on demand, so they are always current.
/// </summary>
public sealed class Transform
{
    private Vec3 localPosition;
    private Quat localRotation = Quat.Identity;
    private Vec3 localScale = Vec3.One;

    internal Transform(SceneNode node) => Node = node;

    public SceneNode Node { get; }
    public Transform? Parent => Node.Parent?.Transform;

    /// <summary>Counts every change of the local pose; the physics layer compares it to notice a node moved by hand.</summary>
    internal int Version { get; private set; }

    /// <summary>Static colliders on this node or below it; while there are any, a change of its pose tells the physics layer to look at them.</summary>
    internal int StaticWatchers { get; set; }

    /// <summary>The physics body that moves this node while it is in the simulation; a change of the pose by anyone else tells it.</summary>
    internal Body? MovedBy { get; set; }

    /// <summary>A wheel keeps its place on its body through this node (its own, or the one it hangs from): a change of the pose tells the physics layer.</summary>
    internal bool TellsWheelMount { get; set; }

    private void Changed()
    {
        Version++;
        MovedBy?.NodeChanged();
        if (TellsWheelMount)
        {
            Node.Scene.Physics.WheelMountsMayHaveMoved();
        }
        if (StaticWatchers > 0)
        {
            Node.Scene.Physics.StaticsMayHaveMoved();
        }
    }

    public Vec3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Quat LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quat.Normalize(value);
            Changed();
        }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Vec3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quat.Euler(value);
    }

    public Vec3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quat Rotation
    {
        get => Parent is { } p ? p.Rotation * localRotation : localRotation;
        set => LocalRotation = Parent is { } p ? p.Rotation.Inverse * value : value;
    }

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The product of the local scales from the root down.</summary>
    public Vec3 LossyScale => Parent is { } p ? Vec3.Scale(p.LossyScale, localScale) : localScale;

    public Vec3 Forward => Rotation * Vec3.Forward;
    public Vec3 Right => Rotation * Vec3.Right;
    public Vec3 Up => Rotation * Vec3.Up;

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, an axis of this node's own frame or of the world.</summary>
    public void Rotate(Vec3 axis, float degrees, Space space = Space.Self)
    {
        Quat turn = Quat.AngleAxis(degrees, axis);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <summary>Turns so that the forward axis points at <paramref name="worldPoint"/>, with up leaning towards <paramref name="worldUp"/>. A point at the node's own position changes nothing.</summary>
    public void LookAt(Vec3 worldPoint, Vec3 worldUp)
    {
        Vec3 direction = worldPoint - Position;
        if (direction.SqrLength < 1e-12f)
        {
            return;
        }
        Rotation = Quat.LookRotation(direction, worldUp);
    }

    public void LookAt(Vec3 worldPoint) => LookAt(worldPoint, Vec3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);

    public Vec3 TransformPoint(Vec3 local) => Position + Rotation * Vec3.Scale(LossyScale, local);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Vec3 local = Rotation.Inverse * (world - Position);
        Vec3 s = LossyScale;
        return new Vec3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
    }

    public Vec3 TransformDirection(Vec3 local) => Rotation * local;

    public Vec3 InverseTransformDirection(Vec3 world) => Rotation.Inverse * world;

    private static float SafeDivide(float v, float s) => s == 0f ? 0f : v / s;

    public override string ToString() => Node.Path;
}
