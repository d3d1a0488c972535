/*
 * Loads scene files that describe meshes as box, extrude, loft, revolve or merge shapes, and
 * checks the results through MeshGeometry or the load error. The first test follows good shapes
 * through included files and looks at sharing by reference; the others check that bad shapes,
 * oversized shapes and clashing names are refused with a message that gives the place.
 */
using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

/// <summary>Meshes a scene file builds from outlines: written in place, or defined by name and shared.</summary>
public sealed class BuiltMeshTests : IDisposable
{
    private readonly SceneFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The null-forgiving operators mean that a wrong path or a node without a mesh fails here with
    /// a NullReferenceException, not with an assertion message.
    /// </summary>
    private static Mesh MeshOf(GameHost host, string path) => host.Scene.FindByPath(path)!.GetComponent<MeshRenderer>()!.Mesh!;

    [Fact]
    public void NamedAndWrittenOutShapes_AreBuilt_AndTheSameShapeIsSharedAcrossIncludedFiles()
    {
        // Holds both kinds of shape: "trunk" is defined by name, while the crown is written in
        // place.
        folder.Write("parts/tree.json", """
            {"meshes": {"trunk": {"revolve": [[0, 0], [0.2, 0], [0.15, 3], [0, 3]], "segments": 8}},
             "nodes": [{"name": "Tree", "mesh": "trunk", "children": [{"name": "Crown", "mesh": {"box": [2, 2, 2], "bevel": 0.3}}]}]}
            """);
        // The tree is included twice, so sharing can be compared between copies. Bench uses
        // "trunk", which only the included file defines, so mesh names have to be visible across
        // files.
        folder.Write("main.json", """
            {"nodes": [
              {"include": "parts/tree.json", "name": "TreeA"},
              {"include": "parts/tree.json", "name": "TreeB", "position": [5, 0, 0]},
              {"name": "Bench", "mesh": {"merge": [
                {"mesh": {"box": [1.6, 0.1, 0.4]}, "position": [0, 0.45, 0]},
                {"mesh": "trunk", "position": [0.7, 0, 0], "scale": [0.2, 0.15, 0.2]}
              ]}},
              {"name": "Kerb", "mesh": {"extrude": [[0, 0], [0.3, 0], [0.3, 0.15], [0, 0.15]], "depth": 10, "axis": "z", "bevel": 0.02}},
              {"name": "Hood", "mesh": {"loft": [{"at": 0, "outline": [[-1, 0], [1, 0], [1, 1], [-1, 1]]}, {"at": 2, "outline": [[-0.8, 0], [0.8, 0], [0.8, 0.5], [-0.8, 0.5]]}], "axis": "x"}}
            ]}
            """);
        GameHost host = folder.Load();

        Assert.Same(MeshOf(host, "TreeA"), MeshOf(host, "TreeB"));
        // The crown has no name to be found by, so getting one instance for both trees shows that
        // equal descriptions written in place are shared as well.
        Assert.Same(MeshOf(host, "TreeA/Crown"), MeshOf(host, "TreeB/Crown"));
        Assert.Equal("trunk", MeshOf(host, "TreeA").Name);
        (Vec3 min, Vec3 max) = Rendering.MeshGeometry.Bounds(MeshOf(host, "Bench"));
        // The seat is 0.1 thick and centred at y = 0.45, so it spans 0.4 to 0.5 and sets the top
        // and the sides. The trunk, 3 high and scaled by 0.15, fills 0 to 0.45 and sets the
        // bottom; its scaled radius of 0.04 around x = 0.7 stays inside the seat's 0.8.
        Assert.True(min == new Vec3(-0.8f, 0f, -0.2f) && max == new Vec3(0.8f, 0.5f, 0.2f), $"{min} {max}");
        // Without the bevel the volume would be 0.3 × 0.15 × 10 = 0.45; the bevel may take away
        // less than 0.01.
        Assert.True(Rendering.MeshGeometry.SignedVolume(MeshOf(host, "Kerb")) > 0.44f);
        // A loft section sits at its "at" value along the axis, so the far end is at 2 and not
        // centred at 1 as an extrusion would be.
        Assert.True(Rendering.MeshGeometry.Bounds(MeshOf(host, "Hood")).Max.X == 2f);
    }

    [Theory]
    [InlineData("""{"mesh": "tank"}""", "nodes[0].mesh: there is no mesh named 'tank'")]
    [InlineData("""{"mesh": {"box": [1, 1, 1], "extrude": []}}""", "nodes[0].mesh: a shape has exactly one of box, extrude, loft, revolve, merge")]
    [InlineData("""{"mesh": {"box": [1, 0, 1]}}""", "mesh.box: a box needs a positive size on every axis")]
    [InlineData("""{"mesh": {"box": [1, 1, 1], "depth": 2}}""", "mesh.depth: unknown key 'depth' for a box")]
    [InlineData("""{"mesh": {"extrude": [[0, 0], [1, 0], [1, 1]]}}""", "mesh.depth: expected a number")]
    [InlineData("""{"mesh": {"extrude": [[0, 0], [1, 1], [2, 2]], "depth": 1}}""", "mesh.extrude: An extruded outline needs to enclose some area")]
    [InlineData("""{"mesh": {"revolve": [[0, 0], [1, 0]], "segments": 100000}}""", "mesh.segments: segments run from 3 to 256")]
    [InlineData("""{"mesh": {"revolve": [[0, 0], [1, 0]], "axis": "w"}}""", "mesh.axis: 'w' is not a ShapeAxis")]
    [InlineData("""{"mesh": {"loft": [{"at": 0, "outline": [[0, 0], [1, 0], [0, 1]]}]}}""", "mesh.loft: a loft is an array of at least two sections")]
    [InlineData("""{"mesh": {"merge": [{"mesh": "box", "spin": 3}]}}""", "mesh.merge[0].spin: unknown key 'spin'")]
    public void BadShapes_AreOneClearLoadError(string node, string expected)
    {
        // Inserting after the opening brace turns {"mesh": "tank"} into {"name": "N", "mesh":
        // "tank"}, so the cases need not repeat the name every node requires.
        folder.Write("main.json", $$"""{"nodes": [{{node.Insert(1, "\"name\": \"N\", ")}}]}""");
        Assert.Contains(expected, folder.LoadError(), StringComparison.Ordinal);
    }

    [Fact]
    public void AShapeOfTooManyTriangles_IsRefusedBeforeItIsBuilt()
    {
        // Within the limits on points and segments, but 256 × 1200 × 2 triangles.
        string profile = string.Join(", ", Enumerable.Range(0, 1200).Select(k => FormattableString.Invariant($"[{1 + k * 0.001}, {k * 0.01}]")));
        folder.Write("main.json", "{\"nodes\": [{\"name\": \"Big\", \"mesh\": {\"revolve\": [" + profile + "], \"segments\": 256}}]}");
        // The closed profile of 1200 points has 1200 edges, and each edge makes two triangles in
        // each of the 256 segments: 614400. The limit is read from SceneMeshes, so changing it
        // does not break the expected text while it stays below that count.
        Assert.Contains($"mesh.revolve: this shape would have 614400 triangles; one shape may have at most {SceneMeshes.MaxShapeTriangles}", folder.LoadError(), StringComparison.Ordinal);
    }

    [Fact]
    public void AMeshNameDefinedTwiceDifferently_OrShadowingAPrimitive_IsRefused()
    {
        folder.Write("parts/a.json", """{"meshes": {"post": {"box": [0.1, 1, 0.1]}}, "nodes": []}""");
        // The two "post" boxes differ in size; the included file's definition is reported as the
        // clash and main.json's as the earlier one.
        folder.Write("main.json", """{"meshes": {"post": {"box": [0.2, 1, 0.2]}}, "nodes": [{"include": "parts/a.json"}]}""");
        string twice = folder.LoadError();
        Assert.Contains("parts/a.json: $.meshes.post: the mesh 'post' is already defined differently at ", twice, StringComparison.Ordinal);
        Assert.EndsWith("main.json: $.meshes.post", twice, StringComparison.Ordinal);

        // Overwrites main.json, which no longer includes parts/a.json, so the earlier clash cannot
        // hide this error.
        folder.Write("main.json", """{"meshes": {"box": {"box": [0.2, 1, 0.2]}}, "nodes": []}""");
        Assert.Contains("'box' cannot name a mesh", folder.LoadError(), StringComparison.Ordinal);
    }
}
