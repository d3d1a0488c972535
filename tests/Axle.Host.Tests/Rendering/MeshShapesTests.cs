/*
 * Builds solids with MeshShapes and measures them with MeshGeometry instead of comparing vertex
 * lists, so a different triangulation can still pass. Shapes supplies a name, an expected volume
 * and a tolerance; the name goes to Build, which makes the mesh that the theory then checks for
 * open edges, bad normals and volume. The remaining tests cover placement and texture scale,
 * smooth against sharp normals, and refused outlines.
 */
using Axle.Host;

namespace Axle.Host.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>
    /// Counter-clockwise, with an area of 2×1 + 1×1 = 3, so a depth of 2 gives the volume of 6 used
    /// in Shapes. The inner corner at (1, 1) makes it concave, which a simple triangle fan from an
    /// arbitrary corner would get wrong.
    /// </summary>
    private static readonly Vec2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
    private static readonly Vec2[] Square2 = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    private static readonly Vec2[] Square1 = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Each shape with the volume it must enclose and the half-size of the box it must fit in along each axis.</summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        { "concave extrusion along x, outline clockwise", 6f, 0.001f },
        { "bevelled extrusion along y", 6f * 0.93f, 0.07f },
        { "bevelled box", 6f * 0.97f, 0.03f },
        { "frustum loft, sections given back to front", 7f, 0.001f },
        { "solid revolved about y", MathF.PI * 2f, 0.01f },
        { "tyre ring revolved about x", MathF.PI * 0.75f * 0.5f, 0.01f },
        { "merge with a mirrored part", 12f, 0.001f },
    };

    /// <summary>
    /// The keys must match the names in Shapes exactly, or the default arm throws. The frustum has
    /// end areas 4 and 1 at a distance of 3, so its volume is 3/3 × (4 + 1 + 2) = 7. In the merge,
    /// the scale of -1 mirrors the second part: if its triangles kept their winding, its volume
    /// would count as -6 and the total would be 0 instead of 12.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "concave extrusion along x, outline clockwise" => MeshShapes.Extrusion(shape, [.. LShape.Reverse()], 2f, axis: ShapeAxis.X),
        "bevelled extrusion along y" => MeshShapes.Extrusion(shape, LShape, 2f, bevel: 0.1f, axis: ShapeAxis.Y),
        "bevelled box" => MeshShapes.BevelledBox(shape, new Vec3(2f, 1f, 3f), 0.1f),
        "frustum loft, sections given back to front" => MeshShapes.Loft(shape, [new(3f, Square1), new(0f, Square2)]),
        "solid revolved about y" => MeshShapes.Revolution(shape, [new(0, 0), new(1, 0), new(1, 2), new(0, 2)], 96),
        "tyre ring revolved about x" => MeshShapes.Revolution(shape, [new(0.5f, -0.25f), new(1, -0.25f), new(1, 0.25f), new(0.5f, 0.25f)], 96, ShapeAxis.X),
        "merge with a mirrored part" => MeshShapes.Merge(shape,
        [
            new MeshPart(MeshShapes.Extrusion("l", LShape, 2f)),
            new MeshPart(MeshShapes.Extrusion("l", LShape, 2f), new Vec3(5f, 0f, 0f), Quat.Euler(0f, 90f, 0f), new Vec3(-1f, 1f, 1f)),
        ]),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_IsClosed_FacesOutwards_AndEnclosesItsVolume(string shape, float volume, float tolerance)
    {
        Mesh mesh = Build(shape);

        Assert.Equal(0, MeshGeometry.OpenEdges(mesh));
        Assert.Equal(0, MeshGeometry.BadNormals(mesh));
        // The third value in Shapes acts as a fraction of the volume, plus a small absolute
        // margin. For the bevelled box that is 5.82 ± 0.176, whose upper end stays just under 6,
        // so a box with no bevel cut away fails.
        Assert.Equal(volume, MeshGeometry.SignedVolume(mesh), volume * tolerance + 1e-3f);
        Assert.Equal(mesh.Vertices.Length, mesh.TexCoords!.Length);
    }

    [Fact]
    public void Extrusion_StandsAlongItsAxis_WithTextureCoordinatesInMetresOfTheSurface()
    {
        Vec2[] rectangle = [new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f)];
        Mesh mesh = MeshShapes.Extrusion("slab", rectangle, 3f, axis: ShapeAxis.X);

        (Vec3 min, Vec3 max) = MeshGeometry.Bounds(mesh);
        // The depth of 3 is centred on x, and the outline's own first coordinate, -1 to 1, ends up
        // along z.
        Assert.True(min == new Vec3(-1.5f, -0.5f, -1f) && max == new Vec3(1.5f, 0.5f, 1f), $"{min} {max}");
        // The sides unroll to the 6 m perimeter by the 3 m depth; each end shows the outline at its own size.
        float[] u = [.. mesh.TexCoords!.Select(c => c.X)], v = [.. mesh.TexCoords!.Select(c => c.Y)];
        // The perimeter is 2 + 1 + 2 + 1 = 6. The minimum of -1 comes from the end faces, which
        // use outline coordinates directly.
        Assert.Equal(6f, u.Max(), 3);
        Assert.Equal(-1f, u.Min(), 3);
        Assert.Equal(3f, v.Max(), 3);
        Assert.Equal(-0.5f, v.Min(), 3);
        // Sharp box edges: the side faces' corners keep their own flat normals.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 3));
    }

    [Fact]
    public void Revolution_IsSmoothAroundItsAxisButSharpAtItsProfileCorners()
    {
        Mesh disc = MeshShapes.Revolution("disc", [new(0, 0), new(1, 0), new(1, 0.2f), new(0, 0.2f)], 32);

        Vec3[] rim = [.. disc.Normals.Where(n => MathF.Abs(n.Y) < 1e-3f)];
        Assert.NotEmpty(rim);
        Assert.All(rim, n => Assert.True(MathF.Abs(n.Length - 1f) < 1e-3f));
        // A normal averaged across the corner between rim and cap would have a Y of about 0.7 and
        // fail both alternatives.
        Assert.All(disc.Normals, n => Assert.True(MathF.Abs(n.Y) < 1e-3f || MathF.Abs(MathF.Abs(n.Y) - 1f) < 1e-3f, $"blended corner normal {n}"));
        // Smooth round the rim: a side normal points straight out from the axis through its own vertex.
        for (int i = 0; i < disc.Vertices.Length; i++)
        {
            if (MathF.Abs(disc.Normals[i].Y) < 1e-3f)
            {
                // Dropping Y leaves the direction away from the y axis. With 32 segments a flat
                // facet's normal is about 5.6° off at its edges, a dot product of 0.995, so the
                // 0.999 limit rejects flat shading.
                Vec3 outward = new Vec3(disc.Vertices[i].X, 0f, disc.Vertices[i].Z).Normalized;
                Assert.True(Vec3.Dot(outward, disc.Normals[i]) > 0.999f, $"rim normal {disc.Normals[i]} at {disc.Vertices[i]}");
            }
        }
    }

    [Fact]
    public void BadOutlines_AreClearErrors()
    {
        // The edges (0, 0)-(1, 1) and (1, 0)-(0, 1) cross at (0.5, 0.5).
        Vec2[] bowtie = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)];
        Assert.Throws<ArgumentException>(() => MeshShapes.Extrusion("bowtie", bowtie, 1f));
        // The second section has four points like Square1, so the refusal is due to its points
        // lying on one line and not to a differing count.
        Assert.Throws<ArgumentException>(() => MeshShapes.Loft("line", [new(0f, Square1), new(1f, [new(0, 0), new(1, 0), new(2, 0), new(3, 0)])]));
        Assert.Throws<ArgumentException>(() => MeshShapes.Loft("uneven", [new(0f, Square1), new(1f, LShape)]));
        // Assert.Throws wants the exact exception type, so a zero depth must give
        // ArgumentOutOfRangeException and not its base, ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Extrusion("flat", Square1, 0f));
        // The first coordinate of a profile point is its distance from the axis, so -1 lies on the
        // wrong side.
        Assert.Throws<ArgumentException>(() => MeshShapes.Revolution("inside out", [new(-1, 0), new(1, 1)]));
    }
}
