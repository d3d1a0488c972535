namespace Axle.Host;

/// <summary>
/// Triangle mesh data in a node's own axes: positions, normals, optional texture coordinates and a triangle list
/// (three indices a triangle). The front of a triangle (a, b, c) is the side that cross(b − a, c − a) points to;
/// only fronts are drawn.
/// </summary>
/// <remarks>
/// Texture coordinates are in metres along the surface (see docs/scene-format.md, Materials), so a texture keeps
/// its size whatever the mesh's extent. A mesh without them is textured by projecting its own axes, scaled by
/// the node's scale, onto each face.
/// </remarks>
public sealed class Mesh
{
    public Mesh(string name, Vec3[] vertices, Vec3[] normals, int[] triangles, Vec2[]? texCoords = null)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        }
        if (texCoords is not null && texCoords.Length != vertices.Length)
        {
            throw new ArgumentException("Texture coordinates, where given, are one per vertex.", nameof(texCoords));
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        TexCoords = texCoords;
        if (FindBadIndex() is { } bad)
        {
            throw new ArgumentException($"Triangle index {triangles[bad]} at {bad} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
    }

    public string Name { get; }
    public Vec3[] Vertices { get; }
    public Vec3[] Normals { get; }
    public int[] Triangles { get; }

    /// <summary>One texture coordinate per vertex, in metres along the surface; null when the mesh has none.</summary>
    public Vec2[]? TexCoords { get; }

    /// <summary>Bumped when the data is replaced in place, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The position in <see cref="Triangles"/> of the first index that names no vertex, or null when all are good.</summary>
    public int? FindBadIndex()
    {
        for (int i = 0; i < Triangles.Length; i++)
        {
            if ((uint)Triangles[i] >= (uint)Vertices.Length)
            {
                return i;
            }
        }
        return null;
    }

    /// <summary>A new unit-sized primitive by its scene-file name: "box", "cylinder", "sphere", "plane" or "capsule".</summary>
    public static Mesh Primitive(string name) => name switch
    {
        "box" => PrimitiveMesh.Box(),
        "cylinder" => PrimitiveMesh.Cylinder(),
        "sphere" => PrimitiveMesh.Sphere(),
        "plane" => PrimitiveMesh.Plane(),
        "capsule" => PrimitiveMesh.Capsule(),
        _ => throw new ArgumentException($"Unknown primitive mesh '{name}'; known: {string.Join(", ", PrimitiveMesh.Names)}.", nameof(name)),
    };
}
