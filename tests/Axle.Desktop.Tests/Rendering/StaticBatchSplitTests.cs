using Axle.Desktop.Rendering;
using Axle.Host;
using Axle.Testing;

namespace Axle.Desktop.Tests.Rendering;

public class StaticBatchSplitTests
{
    /// <summary>
    /// Three fine grids of one look in one cell hold more vertices than a 16-bit index reaches, so their cell's batch
    /// is closed and another opened; a big ground triangle crosses cells and is cut at their edges. Every batch keeps
    /// within the index range with every index on a vertex, its members' runs cover its triangles end to end, and
    /// every grid triangle is in the cell's batches exactly once.
    /// </summary>
    [Fact]
    public void BatchesPastTheIndexRange_AreSplit_WithEveryTriangleKept()
    {
        const int side = 174;
        Mesh grid = Grid(side);
        GameHost host = TestHost.Create(s =>
        {
            for (int i = 0; i < 3; i++)
            {
                Place(s, grid, new Vec3(2f + 12f * i, 0f, 5f));
            }
            Place(s, new Mesh("ground", [new Vec3(-100f, 0f, -100f), new Vec3(-100f, 0f, 200f), new Vec3(200f, 0f, -100f)],
                [Vec3.Up, Vec3.Up, Vec3.Up], [0, 1, 2]), Vec3.Zero);
        });

        StaticBatchSet set = StaticBatcher.Build(host.Scene);

        foreach (StaticBatch batch in set.Batches)
        {
            Assert.InRange(batch.Mesh.Vertices.Length, 1, ushort.MaxValue);
            Assert.Null(batch.Mesh.FindBadIndex());
            int next = 0;
            foreach (StaticBatch.Run run in batch.Runs)
            {
                Assert.Equal(next, run.Start);
                next += run.Length;
            }
            Assert.Equal(batch.Mesh.Triangles.Length, next);
        }
        List<StaticBatch> gridCell = [.. set.Batches.Where(b => !b.CastersOnly && b.Mesh.Name.StartsWith("still cell 0,0", StringComparison.Ordinal))];
        int gridIndices = gridCell.Sum(b => b.Runs.Where(r => ReferenceEquals(r.Member.Mesh, grid)).Sum(r => r.Length));
        Assert.True(gridCell.Count >= 2, $"{gridCell.Count} batches in the grids' cell");
        Assert.Equal(3 * grid.Triangles.Length, gridIndices);
        int groundPieces = set.Batches.Count(b => !b.CastersOnly && b.Runs.Any(r => r.Member.Mesh.Name == "ground"));
        Assert.True(groundPieces >= 4, $"the ground is in {groundPieces} batches of its look");
    }

    /// <summary>
    /// A big triangle far from anything else, like a hill on the horizon, crosses one region edge at x = 1152 and
    /// several cell edges. Its regions are quiet (drawn only whole), so it is cut at the region edge alone: three
    /// triangles in two region batches, covering exactly its area. Cut at every cell edge it made dozens.
    /// </summary>
    [Fact]
    public void ATriangleInQuietRegions_IsCutOnlyAtTheirEdges()
    {
        Vec3 a = new(1000f, 0f, 1000f), b = new(1000f, 0f, 1140f), c = new(1250f, 0f, 1000f);
        GameHost host = TestHost.Create(s => Place(s, new Mesh("hill", [a, b, c], [Vec3.Up, Vec3.Up, Vec3.Up], [0, 1, 2]), Vec3.Zero));

        StaticBatchSet set = StaticBatcher.Build(host.Scene);

        List<StaticBatch> looks = [.. set.Batches.Where(x => !x.CastersOnly)];
        Assert.Equal(2, looks.Count);
        Assert.All(looks, x => Assert.StartsWith("still region", x.Mesh.Name, StringComparison.Ordinal));
        Assert.Equal(3, looks.Sum(x => x.Mesh.Triangles.Length / 3));
        float area = looks.Sum(x => Area(x.Mesh));
        Assert.Equal(0.5f * 140f * 250f, area, 1f);
    }

    private static float Area(Mesh mesh)
    {
        float sum = 0f;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vec3 p = mesh.Vertices[mesh.Triangles[i]], q = mesh.Vertices[mesh.Triangles[i + 1]], r = mesh.Vertices[mesh.Triangles[i + 2]];
            sum += 0.5f * Vec3.Cross(q - p, r - p).Length;
        }
        return sum;
    }

    /// <summary>A flat square grid of side × side vertices, 10 m across, facing up.</summary>
    private static Mesh Grid(int side)
    {
        var vertices = new Vec3[side * side];
        var normals = new Vec3[side * side];
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                vertices[z * side + x] = new Vec3(x * 10f / (side - 1), 0f, z * 10f / (side - 1));
                normals[z * side + x] = Vec3.Up;
            }
        }
        var triangles = new List<int>();
        for (int z = 0; z < side - 1; z++)
        {
            for (int x = 0; x < side - 1; x++)
            {
                int a = z * side + x;
                triangles.AddRange([a, a + side, a + 1, a + 1, a + side, a + side + 1]);
            }
        }
        return new Mesh("grid", vertices, normals, [.. triangles]);
    }

    private static void Place(Scene scene, Mesh mesh, Vec3 position)
    {
        SceneNode node = scene.CreateNode(mesh.Name);
        node.Transform.LocalPosition = position;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material();
    }
}
