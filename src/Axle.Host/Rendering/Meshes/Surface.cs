namespace Axle.Host;

/// <summary>
/// Triangles collected corner by corner (position and texture coordinate), turned into a <see cref="Mesh"/> whose
/// normals are smooth across edges that bend less than the crease angle and sharp across the rest. Corners
/// with the same position, normal and coordinate share one vertex. Used while a shape is generated, never per frame.
/// </summary>
internal sealed class Surface
{
    private const float Quantum = 1e-4f;

    private readonly List<Vec3> positions = [];
    private readonly List<Vec2> uvs = [];

    public int TriangleCount => positions.Count / 3;

    /// <summary>Adds the triangle a, b, c; its front is the side cross(b − a, c − a) points to. Triangles without area are left out.</summary>
    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Vec2 ua, Vec2 ub, Vec2 uc)
    {
        if (Vec3.Cross(b - a, c - a).SqrLength < 1e-14f)
        {
            return;
        }
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        uvs.Add(ua);
        uvs.Add(ub);
        uvs.Add(uc);
    }

    /// <summary>Adds the quad a, b, c, d (in order round its edge) as two triangles.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec2 ua, Vec2 ub, Vec2 uc, Vec2 ud)
    {
        Triangle(a, b, c, ua, ub, uc);
        Triangle(a, c, d, ua, uc, ud);
    }

    /// <summary>
    /// Exchanges two coordinates of every corner, so a shape made about one axis stands about another; the exchange
    /// mirrors, so every triangle's corners are turned round to keep its front outside.
    /// </summary>
    public void SwapAxes(int first, int second)
    {
        if (first == second)
        {
            return;
        }
        Span<float> c = stackalloc float[3];
        for (int i = 0; i < positions.Count; i++)
        {
            Vec3 p = positions[i];
            (c[0], c[1], c[2]) = (p.X, p.Y, p.Z);
            (c[first], c[second]) = (c[second], c[first]);
            positions[i] = new Vec3(c[0], c[1], c[2]);
        }
        for (int t = 0; t < positions.Count; t += 3)
        {
            (positions[t + 1], positions[t + 2]) = (positions[t + 2], positions[t + 1]);
            (uvs[t + 1], uvs[t + 2]) = (uvs[t + 2], uvs[t + 1]);
        }
    }

    public Mesh Build(string name, float creaseDegrees)
    {
        int count = positions.Count;
        var faceNormals = new Vec3[count / 3];
        for (int t = 0; t < faceNormals.Length; t++)
        {
            Vec3 a = positions[t * 3];
            faceNormals[t] = Vec3.Cross(positions[t * 3 + 1] - a, positions[t * 3 + 2] - a);
        }
        // The corners at each position, chained in their order: the first one's index by position, then each one's next.
        var firstAt = new Dictionary<(int, int, int), int>(count);
        var lastAt = new int[count];
        var next = new int[count];
        for (int i = 0; i < count; i++)
        {
            next[i] = -1;
            var key = Key(positions[i]);
            if (firstAt.TryGetValue(key, out int head))
            {
                next[lastAt[head]] = i;
                lastAt[head] = i;
            }
            else
            {
                firstAt[key] = i;
                lastAt[i] = i;
            }
        }
        float cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var vertices = new List<Vec3>(count);
        var normals = new List<Vec3>(count);
        var coords = new List<Vec2>(count);
        var shared = new Dictionary<(int, int, int, int, int, int, int, int), int>(count);
        var triangles = new int[count];
        for (int i = 0; i < count; i++)
        {
            Vec3 own = faceNormals[i / 3].Normalized;
            Vec3 sum = Vec3.Zero;
            for (int corner = firstAt[Key(positions[i])]; corner >= 0; corner = next[corner])
            {
                Vec3 face = faceNormals[corner / 3];
                if (Vec3.Dot(face.Normalized, own) >= cosCrease)
                {
                    sum += face;
                }
            }
            Vec3 n = sum.SqrLength > 0f ? sum.Normalized : own;
            var (px, py, pz) = Key(positions[i]);
            var vertexKey = (px, py, pz, Q(n.X), Q(n.Y), Q(n.Z), Q(uvs[i].X), Q(uvs[i].Y));
            if (!shared.TryGetValue(vertexKey, out int index))
            {
                index = vertices.Count;
                shared[vertexKey] = index;
                vertices.Add(positions[i]);
                normals.Add(n);
                coords.Add(uvs[i]);
            }
            triangles[i] = index;
        }
        return new Mesh(name, [.. vertices], [.. normals], triangles, [.. coords]);
    }

    private static (int, int, int) Key(Vec3 p) => (Q(p.X), Q(p.Y), Q(p.Z));

    private static int Q(float v) => (int)MathF.Round(v / Quantum);
}
