using Axle.Host;

namespace Axle.Host.Tests.Rendering;

/// <summary>Measures of a mesh that show whether it is a sound closed solid.</summary>
internal static class MeshGeometry
{
    public static (Vec3 Min, Vec3 Max) Bounds(Mesh mesh)
    {
        var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vec3(float.MinValue, float.MinValue, float.MinValue);
        foreach (Vec3 v in mesh.Vertices)
        {
            min = new Vec3(MathF.Min(min.X, v.X), MathF.Min(min.Y, v.Y), MathF.Min(min.Z, v.Z));
            max = new Vec3(MathF.Max(max.X, v.X), MathF.Max(max.Y, v.Y), MathF.Max(max.Z, v.Z));
        }
        return (min, max);
    }

    /// <summary>The enclosed volume by the divergence theorem: positive only when the fronts face outwards.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        float sum = 0f;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Vertices[mesh.Triangles[t]];
            Vec3 b = mesh.Vertices[mesh.Triangles[t + 1]];
            Vec3 c = mesh.Vertices[mesh.Triangles[t + 2]];
            sum += Vec3.Dot(a, Vec3.Cross(b, c));
        }
        return sum / 6f;
    }

    /// <summary>
    /// Edges, by the positions of their ends, that are not matched by exactly as many edges running the other way:
    /// none for a closed surface whose neighbouring triangles agree on their front.
    /// </summary>
    public static int OpenEdges(Mesh mesh)
    {
        var count = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var from = Key(mesh.Vertices[mesh.Triangles[t + k]]);
                var to = Key(mesh.Vertices[mesh.Triangles[t + (k + 1) % 3]]);
                count[(from, to)] = count.GetValueOrDefault((from, to)) + 1;
            }
        }
        return count.Count(e => count.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value);
    }

    /// <summary>Corners whose normal is not a unit vector on the front side of their triangle.</summary>
    public static int BadNormals(Mesh mesh)
    {
        int bad = 0;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Vertices[mesh.Triangles[t]];
            Vec3 face = Vec3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - a, mesh.Vertices[mesh.Triangles[t + 2]] - a);
            for (int k = 0; k < 3; k++)
            {
                Vec3 n = mesh.Normals[mesh.Triangles[t + k]];
                if (MathF.Abs(n.Length - 1f) > 1e-3f || Vec3.Dot(face, n) <= 0f)
                {
                    bad++;
                }
            }
        }
        return bad;
    }

    private static (int, int, int) Key(Vec3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
}
