/*
 * Checks the meshes that Mesh.Primitive returns by name, and the index check in the Mesh
 * constructor. The closed solids are compared with exact bounds and with the volume formula of the
 * ideal shape, while the plane, which encloses nothing, gets its own test and shares only the
 * normals check.
 */
using Axle.Host;

namespace Axle.Host.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// With radius 0.5 and height 1 the cylinder holds π × 0.25 × 1 = π/4, and the sphere 4/3 × π ×
    /// 0.125 = π/6. The capsule is 2 high: a cylinder of length 1 plus two half spheres, hence the
    /// sum. Flat facets miss the ideal volume slightly, which the 3% tolerance allows for.
    /// </summary>
    public static TheoryData<string, Vec3, float> Solids => new()
    {
        { "box", new Vec3(0.5f, 0.5f, 0.5f), 1f },
        { "cylinder", new Vec3(0.5f, 0.5f, 0.5f), MathF.PI / 4f },
        { "sphere", new Vec3(0.5f, 0.5f, 0.5f), MathF.PI / 6f },
        { "capsule", new Vec3(0.5f, 1f, 0.5f), MathF.PI / 4f + MathF.PI / 6f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_IsCentredUnitSizedAndClosedWithOutwardFronts(string name, Vec3 halfExtent, float volume)
    {
        Mesh mesh = Mesh.Primitive(name);

        (Vec3 min, Vec3 max) = MeshGeometry.Bounds(mesh);
        Assert.True(max == halfExtent, $"max {max}");
        Assert.True(min == -halfExtent, $"min {min}");
        // The divergence theorem gives the enclosed volume, positive only when every front faces outwards.
        Assert.Equal(volume, MeshGeometry.SignedVolume(mesh), volume * 0.03f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("plane")]
    [InlineData("capsule")]
    public void Primitive_HasUnitNormalsOnTheFrontSideOfEveryTriangle(string name)
    {
        Mesh mesh = Mesh.Primitive(name);

        Assert.Equal(name, mesh.Name);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length, 1e-4f));
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Vertices[mesh.Triangles[t]];
            Vec3 face = Vec3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - a, mesh.Vertices[mesh.Triangles[t + 2]] - a);
            // A triangle with almost no area has no dependable front direction, so the dot product
            // below would mean nothing for it.
            if (face.SqrLength < 1e-12f)
            {
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                Assert.True(Vec3.Dot(face, mesh.Normals[mesh.Triangles[t + k]]) > 0f, $"triangle {t / 3} of {name} faces inwards");
            }
        }
    }

    [Fact]
    public void Plane_LiesInXZFacingUp()
    {
        Mesh plane = Mesh.Primitive("plane");

        (Vec3 min, Vec3 max) = MeshGeometry.Bounds(plane);
        Assert.True(min == new Vec3(-0.5f, 0f, -0.5f));
        Assert.True(max == new Vec3(0.5f, 0f, 0.5f));
        Assert.All(plane.Normals, n => Assert.True(n == Vec3.Up));
    }

    [Fact]
    public void Primitive_UnknownNameIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => Mesh.Primitive("cube"));
        // The message has to quote the rejected name and also mention a valid one; "cube" does not
        // contain "box", so the second check cannot pass by accident.
        Assert.Contains("'cube'", e.Message, StringComparison.Ordinal);
        Assert.Contains("box", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Mesh_RejectsATriangleIndexOutsideItsVertices()
    {
        Vec3[] three = [Vec3.Zero, Vec3.Right, Vec3.Up];

        // Three vertices allow indices 0 to 2, so 3 is the first one past the end. The same array
        // serves as normals to keep the counts equal.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", three, three, [0, 1, 3]));
        Assert.Contains("index 3", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new Mesh("negative", three, three, [0, -1, 2]));
    }
}
