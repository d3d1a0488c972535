namespace Axle.Host;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the node's own axes (scaled by the node).</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 Size { get; set; } = Vec3.One;
    public Vec3 Center { get; set; }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vec3 Center { get; set; }
}

/// <summary>A capsule along the node's own y axis: total <see cref="Height"/> including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public Vec3 Center { get; set; }
}

/// <summary>A mesh shape. Convex: the hull of the mesh's vertices, allowed on bodies; otherwise a triangle mesh, static nodes only.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh to collide with; null takes the mesh of the node's <see cref="MeshRenderer"/>.</summary>
    public Mesh? Mesh { get; set; }

    public bool Convex { get; set; }
}
