namespace Axle.Host;

/// <summary>
/// Unit-sized primitive meshes centred on the node's origin, with normals: a 1×1×1 box, a cylinder and a capsule
/// along y of diameter 1 (height 1 and 2), a sphere of diameter 1, and a 1×1 plane in x–z facing +y.
/// Each call builds a new mesh.
/// </summary>
public static class PrimitiveMesh
{
    /// <summary>The names scene files use for the primitives, as <see cref="Mesh.Primitive"/> takes them.</summary>
    public static IReadOnlyList<string> Names { get; } = ["box", "cylinder", "sphere", "plane", "capsule"];

    public static Mesh Box()
    {
        var b = new MeshBuilder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                Vec3 n = Axis(axis) * side;
                Vec3 u = Axis((axis + 1) % 3) * 0.5f;
                Vec3 v = Axis((axis + 2) % 3) * 0.5f;
                if (side < 0)
                {
                    (u, v) = (v, u);
                }
                Vec3 centre = n * 0.5f;
                int first = b.AddVertex(centre - u - v, n);
                b.AddVertex(centre + u - v, n);
                b.AddVertex(centre + u + v, n);
                b.AddVertex(centre - u + v, n);
                b.AddQuad(first, first + 1, first + 2, first + 3);
            }
        }
        return b.Build("box");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        int first = b.AddVertex(new Vec3(-0.5f, 0f, -0.5f), Vec3.Up);
        b.AddVertex(new Vec3(-0.5f, 0f, 0.5f), Vec3.Up);
        b.AddVertex(new Vec3(0.5f, 0f, 0.5f), Vec3.Up);
        b.AddVertex(new Vec3(0.5f, 0f, -0.5f), Vec3.Up);
        b.AddQuad(first, first + 1, first + 2, first + 3);
        return b.Build("plane");
    }

    public static Mesh Cylinder(int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            Vec3 n = Around(i, segments);
            b.AddVertex(n * 0.5f + new Vec3(0f, -0.5f, 0f), n);
            b.AddVertex(n * 0.5f + new Vec3(0f, 0.5f, 0f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int bottom = i * 2;
            b.AddQuad(bottom, bottom + 2, bottom + 3, bottom + 1);
        }
        Cap(b, segments, 0.5f);
        Cap(b, segments, -0.5f);
        return b.Build("cylinder");
    }

    private static void Cap(MeshBuilder b, int segments, float y)
    {
        Vec3 n = y > 0f ? Vec3.Up : Vec3.Down;
        int centre = b.AddVertex(new Vec3(0f, y, 0f), n);
        for (int i = 0; i <= segments; i++)
        {
            b.AddVertex(Around(i, segments) * 0.5f + new Vec3(0f, y, 0f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int rim = centre + 1 + i;
            if (y > 0f)
            {
                b.AddTriangle(centre, rim, rim + 1);
            }
            else
            {
                b.AddTriangle(centre, rim + 1, rim);
            }
        }
    }

    public static Mesh Sphere(int segments = 24, int rings = 16) => Rounded("sphere", segments, rings, 0f);

    /// <summary>A capsule of radius 0.5 and total height 2: hemispheres joined by a cylinder 1 high.</summary>
    public static Mesh Capsule(int segments = 24, int rings = 16) => Rounded("capsule", segments, rings, 1f);

    /// <summary>
    /// A sphere of radius 0.5 whose upper half is raised and lower half lowered by half of
    /// <paramref name="stretch"/>; the equator row is doubled so the band between the halves becomes a cylinder.
    /// </summary>
    private static Mesh Rounded(string name, int segments, int rings, float stretch)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        if (rings % 2 != 0)
        {
            rings++;
        }
        var b = new MeshBuilder();
        int rows = 0;
        for (int ring = 0; ring <= rings; ring++)
        {
            bool equator = ring == rings / 2;
            for (int copy = 0; copy < (equator && stretch > 0f ? 2 : 1); copy++)
            {
                float latitude = MathF.PI * (0.5f - (float)ring / rings);
                float lift = ring < rings / 2 || (equator && copy == 0) ? stretch * 0.5f : -stretch * 0.5f;
                for (int i = 0; i <= segments; i++)
                {
                    Vec3 n = Around(i, segments) * MathF.Cos(latitude) + Vec3.Up * MathF.Sin(latitude);
                    b.AddVertex(n * 0.5f + new Vec3(0f, lift, 0f), n);
                }
                rows++;
            }
        }
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int i = 0; i < segments; i++)
            {
                int upper = row * stride + i;
                int lower = upper + stride;
                b.AddQuad(upper, lower, lower + 1, upper + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>The unit direction in the x–z plane at step <paramref name="i"/> of <paramref name="segments"/>, turning from +z towards +x.</summary>
    private static Vec3 Around(int i, int segments)
    {
        float angle = 2f * MathF.PI * (i % segments) / segments;
        return new Vec3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private static Vec3 Axis(int axis) => axis switch
    {
        0 => Vec3.Right,
        1 => Vec3.Up,
        _ => Vec3.Forward,
    };
}
