namespace Axle.Host;

/// <summary>Collects vertices and triangles while a primitive is generated; used at build time only.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vec3> vertices = [];
    private readonly List<Vec3> normals = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    public int AddVertex(Vec3 position, Vec3 normal)
    {
        vertices.Add(position);
        normals.Add(normal);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle whose front face is the side that cross(b − a, c − a) points to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds the quad a, b, c, d (in order around its edge) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. triangles]);
}
