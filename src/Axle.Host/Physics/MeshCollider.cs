using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// A mesh shape. Convex: the hull of the mesh's vertices. Not convex: the triangles themselves, which only a static
/// node can use; on a body (or as a trigger) the hull stands in for them.
/// </summary>
public sealed class MeshCollider : Collider
{
    // A point cloud of this size is cheap enough to collide with as it is; larger meshes are reduced to their hull first.
    private const int DirectHullLimit = 300;

    private Mesh? mesh;
    private bool convex;

    /// <summary>The mesh to collide with; null takes the mesh of the node's <see cref="MeshRenderer"/>.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => SetShape(ref mesh, value);
    }

    public bool Convex
    {
        get => convex;
        set => SetShape(ref convex, value);
    }

    internal override string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes)
    {
        Mesh? source = mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        if (source is null || source.Vertices.Length == 0)
        {
            return "no mesh to collide with (none set and no mesh renderer with a mesh on the node)";
        }
        var points = new JVector[source.Vertices.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = frame.Point(source.Vertices[i]);
        }
        if (!(convex || mustBeConvex))
        {
            return BuildTriangles(source, points, shapes);
        }
        if (Scene.Physics.Hulls.HullOf(points, BuildHull) is not { } hull)
        {
            return "the mesh's hull has no volume (all vertices lie in a plane)";
        }
        shapes.Add(new TransformedShape(hull, JVector.Zero));
        return null;
    }

    private static PointCloudShape? BuildHull(JVector[] points)
    {
        ReadOnlySpan<JVector> hull = points.Length <= DirectHullLimit ? points : ShapeHelper.SampleHull(points).ToArray();
        var cloud = new PointCloudShape(hull);
        cloud.CalculateMassInertia(out _, out _, out float volume);
        return volume > 1e-9f ? cloud : null;
    }

    private static string? BuildTriangles(Mesh source, JVector[] points, List<RigidBodyShape> shapes)
    {
        if (source.Triangles.Length == 0)
        {
            return "the mesh has no triangles";
        }
        try
        {
            var triangles = new TriangleMesh(points, source.Triangles, ignoreDegenerated: true);
            shapes.AddRange(TriangleShape.CreateAllShapes(triangles));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return $"the mesh's triangles are unusable: {e.Message}";
        }
        return shapes.Count > 0 ? null : "the mesh has only degenerate triangles";
    }
}
