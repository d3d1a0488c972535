using System.Runtime.CompilerServices;
using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Cuts a scene's big surfaces into the tiles the renderer will draw them as, on the worker that builds the scene
/// while the window opens, so the first frame only uploads them. The renderer takes each set once; a surface not
/// cut here (or changed since) is cut when it is first drawn, as before.
/// </summary>
internal static class TilePreparer
{
    // Held no longer than the mesh itself.
    private static readonly ConditionalWeakTable<Mesh, Prepared> prepared = [];

    /// <summary>The tile grid, columns across x and rows across z, for a mesh of <paramref name="localSize"/> drawn at <paramref name="scale"/>.</summary>
    public static (int Columns, int Rows) Grid(Vector3 localSize, Vector3 scale)
    {
        Vector3 size = localSize * scale;
        int columns = Math.Clamp((int)MathF.Ceiling(size.X / SceneRenderer.TileSize - 0.5f), 1, SceneRenderer.MaxTilesPerSide);
        int rows = Math.Clamp((int)MathF.Ceiling(size.Z / SceneRenderer.TileSize - 0.5f), 1, SceneRenderer.MaxTilesPerSide);
        return (columns, rows);
    }

    /// <summary>
    /// Merges the still surfaces of <paramref name="scene"/> (<see cref="StaticBatcher"/>), then cuts every other active
    /// mesh that would be drawn as more than one tile.
    /// </summary>
    public static void Prepare(Scene scene)
    {
        StaticBatchSet merged = StaticBatcher.Prepare(scene);
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root, merged);
        }
    }

    /// <summary>The tiles cut ahead for this mesh as it is now, removed from the store; or null.</summary>
    public static List<Mesh>? Take(Mesh mesh, int columns, int rows)
    {
        if (!prepared.TryGetValue(mesh, out Prepared? cut))
        {
            return null;
        }
        prepared.Remove(mesh);
        return cut.Version == mesh.Version && cut.Columns == columns && cut.Rows == rows ? cut.Tiles : null;
    }

    private static void Walk(SceneNode node, in WorldPose parent, StaticBatchSet merged)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        WorldPose pose = parent.Child(node.Transform);
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Mesh: { Triangles.Length: > 0 } mesh } renderer && !merged.Contains(renderer) && mesh.FindBadIndex() is null)
            {
                (int columns, int rows) = Grid(GpuMeshCache.LocalBounds(mesh).Size, Vector3.Abs(pose.Scale.ToNumerics()));
                if (columns * rows > 1)
                {
                    prepared.TryAdd(mesh, new Prepared(mesh.Version, columns, rows, MeshTiler.Cut(mesh, columns, rows)));
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), pose, merged);
        }
    }

    private sealed record Prepared(int Version, int Columns, int Rows, List<Mesh> Tiles);
}
