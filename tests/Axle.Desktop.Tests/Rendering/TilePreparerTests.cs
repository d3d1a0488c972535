using Axle.Desktop.Rendering;
using Axle.Host;
using Axle.Testing;

namespace Axle.Desktop.Tests.Rendering;

public class TilePreparerTests
{
    /// <summary>
    /// A 200 m ground (a box scaled out) is cut ahead into the grid the renderer draws it as, and handed over once;
    /// a small box and a switched-off ground are not cut; a mesh changed after the cut is cut afresh when drawn.
    /// </summary>
    [Fact]
    public void BigSurfacesAreCutAhead_IntoTheRenderersGrid_AndTakenOnce()
    {
        Mesh ground = Mesh.Primitive("box"), hidden = Mesh.Primitive("box"), changed = Mesh.Primitive("box");
        GameHost host = TestHost.Create(s =>
        {
            Place(s, ground, new Vec3(200f, 1f, 100f));
            Place(s, Mesh.Primitive("box"), new Vec3(2f, 2f, 2f));
            Place(s, hidden, new Vec3(200f, 1f, 100f)).SetActive(false);
            Place(s, changed, new Vec3(200f, 1f, 100f));
        });
        TilePreparer.Prepare(host.Scene);
        changed.MarkChanged();
        (int columns, int rows) = TilePreparer.Grid(GpuMeshCache.LocalBounds(ground).Size, new System.Numerics.Vector3(200f, 1f, 100f));
        Assert.Equal((4, 2), (columns, rows));
        List<Mesh>? tiles = TilePreparer.Take(ground, columns, rows);
        Assert.NotNull(tiles);
        Assert.Equal(MeshTiler.Cut(ground, columns, rows).Sum(t => t.Triangles.Length), tiles.Sum(t => t.Triangles.Length));
        Assert.Null(TilePreparer.Take(ground, columns, rows));
        Assert.Null(TilePreparer.Take(hidden, columns, rows));
        Assert.Null(TilePreparer.Take(changed, columns, rows));
    }

    private static SceneNode Place(Scene scene, Mesh mesh, Vec3 scale)
    {
        SceneNode node = scene.CreateNode("Surface");
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        return node;
    }
}
