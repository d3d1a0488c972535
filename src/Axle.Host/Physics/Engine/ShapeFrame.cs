using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Places a collider's geometry in the frame of the node that carries its body (or of its own node when static):
/// rotation and position relative to that node, and the collider node's scale, which physics bodies cannot carry.
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Transform collider;
    private readonly Vec3 ownerPosition;
    private readonly Quat ownerInverse;

    public ShapeFrame(Transform collider, Transform owner)
    {
        this.collider = collider;
        ownerPosition = owner.Position;
        ownerInverse = owner.Rotation.Inverse;
        Rotation = ownerInverse * collider.Rotation;
        Scale = collider.LossyScale;
    }

    public Quat Rotation { get; }
    public Vec3 Scale { get; }

    public JMatrix RotationMatrix => Rotation.ToMatrix();

    /// <summary>The scale's largest magnitude, for shapes that can only grow uniformly.</summary>
    public float UniformScale => MathF.Max(MathF.Abs(Scale.X), MathF.Max(MathF.Abs(Scale.Y), MathF.Abs(Scale.Z)));

    /// <summary>A point of the collider node's own (scaled) space in the owner frame.</summary>
    public JVector Point(Vec3 local) => (ownerInverse * (collider.TransformPoint(local) - ownerPosition)).ToJitter();
}
