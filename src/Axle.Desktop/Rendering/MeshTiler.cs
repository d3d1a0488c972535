using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Cuts a mesh into a grid of pieces across its own x and z, so a big surface (the ground, a long road) is drawn
/// as tiles: each tile outside the view is skipped, and each is shaded only by the lights that reach it.
/// Triangles crossing a cut are clipped there, so the pieces meet exactly.
/// </summary>
internal static class MeshTiler
{
    public static List<Mesh> Cut(Mesh mesh, int columns, int rows)
    {
        (Vec3 min, Vec3 max) = Extent(mesh.Vertices);
        float width = (max.X - min.X) / columns, depth = (max.Z - min.Z) / rows;
        float X0(int column) => min.X + column * width;
        float X1(int column) => column == columns - 1 ? max.X : X0(column) + width;
        float Z0(int row) => min.Z + row * depth;
        float Z1(int row) => row == rows - 1 ? max.Z : Z0(row) + depth;
        List<int>[] reaching = Reaching(mesh, columns, rows, min, width, depth, X0, X1, Z0, Z1);
        var tiles = new List<Mesh>(columns * rows);
        var polygon = new List<Corner>(8);
        var scratch = new List<Corner>(8);
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                float x0 = X0(column), x1 = X1(column);
                float z0 = Z0(row), z1 = Z1(row);
                var piece = new Piece(mesh.TexCoords is not null);
                foreach (int t in reaching[row * columns + column])
                {
                    polygon.Clear();
                    for (int k = 0; k < 3; k++)
                    {
                        polygon.Add(Corner.Of(mesh, mesh.Triangles[t + k]));
                    }
                    ClipToCell(polygon, scratch, x0, x1, z0, z1, column > 0, column < columns - 1, row > 0, row < rows - 1);
                    piece.AddFan(polygon);
                }
                if (piece.HasTriangles)
                {
                    tiles.Add(piece.Build($"{mesh.Name} tile {column},{row}"));
                }
            }
        }
        return tiles;
    }

    /// <summary>
    /// For each tile, in mesh order, the triangles whose extent reaches it (edges included): the only ones clipping can
    /// leave anything of there, so each tile clips those alone rather than every triangle of the mesh.
    /// </summary>
    private static List<int>[] Reaching(Mesh mesh, int columns, int rows, Vec3 min, float width, float depth,
        Func<int, float> x0, Func<int, float> x1, Func<int, float> z0, Func<int, float> z1)
    {
        var reaching = new List<int>[columns * rows];
        for (int i = 0; i < reaching.Length; i++)
        {
            reaching[i] = [];
        }
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            float left = MathF.Min(a.X, MathF.Min(b.X, c.X)), right = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float near = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), far = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            // A cell or so either side of the estimate, then the exact test the clipping makes.
            for (int row = Cell(near, min.Z, depth, rows) - 1; row <= Cell(far, min.Z, depth, rows) + 1; row++)
            {
                if (row < 0 || row >= rows || (row > 0 && far < z0(row)) || (row < rows - 1 && near > z1(row)))
                {
                    continue;
                }
                for (int column = Cell(left, min.X, width, columns) - 1; column <= Cell(right, min.X, width, columns) + 1; column++)
                {
                    if (column >= 0 && column < columns && !(column > 0 && right < x0(column)) && !(column < columns - 1 && left > x1(column)))
                    {
                        reaching[row * columns + column].Add(t);
                    }
                }
            }
        }
        return reaching;
    }

    private static int Cell(float at, float start, float size, int count) =>
        size > 0f ? Math.Clamp((int)MathF.Floor((at - start) / size), 0, count - 1) : 0;

    /// <summary>
    /// Keeps the part of the polygon inside x0…x1 and z0…z1, clipping only at the sides asked for: on the grid's outer
    /// edges nothing is clipped, so no triangle is lost to rounding.
    /// </summary>
    internal static void ClipToCell(List<Corner> polygon, List<Corner> scratch, float x0, float x1, float z0, float z1,
        bool left, bool right, bool near, bool far)
    {
        Clip(polygon, scratch, new Side(AlongX: true, x0, KeepAbove: true), left);
        Clip(polygon, scratch, new Side(AlongX: true, x1, KeepAbove: false), right);
        Clip(polygon, scratch, new Side(AlongX: false, z0, KeepAbove: true), near);
        Clip(polygon, scratch, new Side(AlongX: false, z1, KeepAbove: false), far);
    }

    /// <summary>Keeps the part of the polygon on the kept side of <paramref name="side"/>, when <paramref name="cut"/>.</summary>
    private static void Clip(List<Corner> polygon, List<Corner> scratch, Side side, bool cut)
    {
        if (!cut || polygon.Count == 0)
        {
            return;
        }
        scratch.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            Corner a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            float da = side.Inside(a), db = side.Inside(b);
            if (da >= 0f)
            {
                scratch.Add(a);
            }
            if ((da >= 0f) != (db >= 0f))
            {
                scratch.Add(Corner.Lerp(a, b, da / (da - db)));
            }
        }
        polygon.Clear();
        polygon.AddRange(scratch);
    }

    /// <summary>A cut across x (or z) at <paramref name="At"/>, keeping what lies above it (or below): how far inside a corner lies.</summary>
    private readonly record struct Side(bool AlongX, float At, bool KeepAbove)
    {
        public float Inside(in Corner c)
        {
            float v = AlongX ? c.Position.X : c.Position.Z;
            return KeepAbove ? v - At : At - v;
        }
    }

    private static (Vec3 Min, Vec3 Max) Extent(Vec3[] vertices)
    {
        Vec3 min = vertices[0], max = vertices[0];
        foreach (Vec3 v in vertices)
        {
            min = new Vec3(MathF.Min(min.X, v.X), MathF.Min(min.Y, v.Y), MathF.Min(min.Z, v.Z));
            max = new Vec3(MathF.Max(max.X, v.X), MathF.Max(max.Y, v.Y), MathF.Max(max.Z, v.Z));
        }
        return (min, max);
    }

    /// <summary>A vertex with what the surface needs of it, as clipping interpolates it.</summary>
    internal readonly record struct Corner(Vec3 Position, Vec3 Normal, Vec2 TexCoord)
    {
        public static Corner Of(Mesh mesh, int i) => new(mesh.Vertices[i], mesh.Normals[i], mesh.TexCoords?[i] ?? Vec2.Zero);

        public static Corner Lerp(Corner a, Corner b, float t) => new(
            a.Position + (b.Position - a.Position) * t,
            (a.Normal + (b.Normal - a.Normal) * t).Normalized,
            a.TexCoord + (b.TexCoord - a.TexCoord) * t);
    }

    private sealed class Piece(bool texCoords)
    {
        private readonly List<Vec3> positions = [], normals = [];
        private readonly List<Vec2> uvs = [];
        private readonly List<int> triangles = [];

        public bool HasTriangles => triangles.Count > 0;

        public void AddFan(List<Corner> polygon)
        {
            if (polygon.Count < 3)
            {
                return;
            }
            int first = positions.Count;
            foreach (Corner c in polygon)
            {
                positions.Add(c.Position);
                normals.Add(c.Normal);
                uvs.Add(c.TexCoord);
            }
            for (int i = 1; i < polygon.Count - 1; i++)
            {
                triangles.Add(first);
                triangles.Add(first + i);
                triangles.Add(first + i + 1);
            }
        }

        public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. triangles], texCoords ? [.. uvs] : null);
    }
}
