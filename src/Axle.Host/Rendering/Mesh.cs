namespace Axle.Host;

/// <summary>Triangle mesh data in a node's own axes: positions, normals and a triangle list (three indices a triangle).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vec3[] vertices, Vec3[] normals, int[] triangles)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
    }

    public string Name { get; }
    public Vec3[] Vertices { get; }
    public Vec3[] Normals { get; }
    public int[] Triangles { get; }

    /// <summary>Bumped when the data is replaced in place, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
