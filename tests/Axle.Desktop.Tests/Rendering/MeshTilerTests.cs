/*
 * Cuts a flat, irregular mesh into grids of several sizes and checks that the pieces together make
 * up the whole. Two checks work as a pair: equal total area rules out lost or doubled surface, and
 * the bounds check rules out pieces filed under the wrong cell. The cell of a tile is read back
 * from its name, so the test depends on that format.
 */
using Axle.Desktop.Rendering;
using Axle.Host;

namespace Axle.Desktop.Tests.Rendering;

public class MeshTilerTests
{
    /// <summary>A ragged strip of triangles of every size, some wider than a tile, some inside one, some on a cut.</summary>
    private static Mesh Strip()
    {
        // The fixed seed gives the same mesh on every run.
        var random = new Random(7);
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            float x = random.NextSingle() * 100f, z = random.NextSingle() * 40f, size = i % 10 == 0 ? 60f : random.NextSingle() * 5f;
            vertices.AddRange([new Vec3(x, 0f, z), new Vec3(x + size, 0f, z + random.NextSingle()), new Vec3(x, 0f, z + size * 0.5f)]);
            // The second and third corners are swapped so that the winding faces up, in line with
            // the normals.
            triangles.AddRange([3 * i, 3 * i + 2, 3 * i + 1]);
        }
        vertices.AddRange([new Vec3(25f, 0f, 0f), new Vec3(50f, 0f, 20f), new Vec3(25f, 0f, 20f)]);
        // The loop made 200 × 3 = 600 vertices, so the three added after it have the indices 600
        // to 602.
        triangles.AddRange([600, 602, 601]);
        Vec3[] normals = [.. vertices.Select(static _ => Vec3.Up)];
        return new Mesh("strip", [.. vertices], normals, [.. triangles], null);
    }

    private static double Area(Mesh m)
    {
        double area = 0;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vec3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
            // Half the cross product in the XZ plane; Y can be left out because the mesh is flat.
            // The absolute value makes the winding irrelevant. The last triangle of the strip
            // gives 25 × 20 / 2 = 250.
            area += Math.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    [InlineData(16, 16)]
    public void Tiles_CoverTheMeshExactly_EachInsideItsCell(int columns, int rows)
    {
        Mesh mesh = Strip();
        (float minX, float maxX) = (mesh.Vertices.Min(static v => v.X), mesh.Vertices.Max(static v => v.X));
        (float minZ, float maxZ) = (mesh.Vertices.Min(static v => v.Z), mesh.Vertices.Max(static v => v.Z));

        List<Mesh> tiles = MeshTiler.Cut(mesh, columns, rows);

        Assert.Equal(Area(mesh), tiles.Sum(Area), 2);
        foreach (Mesh tile in tiles)
        {
            // The last word of the name is "column,row", counted from 0 at the smallest x and z.
            string[] cell = tile.Name.Split(' ')[^1].Split(',');
            (int column, int row) = (int.Parse(cell[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(cell[1], System.Globalization.CultureInfo.InvariantCulture));
            float width = (maxX - minX) / columns, depth = (maxZ - minZ) / rows;
            Assert.All(tile.Vertices, v =>
            {
                // The slack of 1e-3 absorbs float rounding where a vertex lies on a cut.
                Assert.InRange(v.X, minX + column * width - 1e-3f, minX + (column + 1) * width + 1e-3f);
                Assert.InRange(v.Z, minZ + row * depth - 1e-3f, minZ + (row + 1) * depth + 1e-3f);
            });
        }
    }
}
