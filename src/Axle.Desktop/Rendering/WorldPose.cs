using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// A node's world position, rotation and lossy scale, built from the parent's while walking down the tree,
/// by the same rules as <see cref="Transform"/> but without walking back up for every node.
/// </summary>
internal readonly record struct WorldPose(Vec3 Position, Quat Rotation, Vec3 Scale)
{
    public static WorldPose Root => new(Vec3.Zero, Quat.Identity, Vec3.One);

    public WorldPose Child(Transform local) => new(
        Position + Rotation * Vec3.Scale(Scale, local.LocalPosition),
        Rotation * local.LocalRotation,
        Vec3.Scale(Scale, local.LocalScale));

    public Vec3 Forward => Rotation * Vec3.Forward;
}
