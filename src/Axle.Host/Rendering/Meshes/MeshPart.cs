namespace Axle.Host;

/// <summary>A mesh placed inside a merged mesh: scaled first, then turned, then moved.</summary>
public readonly record struct MeshPart(Mesh Mesh, Vec3 Position, Quat Rotation, Vec3 Scale)
{
    public MeshPart(Mesh mesh) : this(mesh, Vec3.Zero, Quat.Identity, Vec3.One)
    {
    }
}
