using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>
/// What the sun's shadow map holds: where it lies and each caster drawn into it, in order, with its pose. A frame
/// whose map would lie in the same place with the same casters in the same poses finds it already right and does
/// not draw it again (a still camera over a still scene: the pause menu, a player standing by a parked car).
/// </summary>
internal sealed class ShadowCasters
{
    private readonly List<(GpuMesh Mesh, Matrix4x4 Model)> drawn = [];
    private Matrix4x4 placement;
    private int map = -1;

    /// <summary>Whether map <paramref name="generation"/> placed at <paramref name="sunMatrix"/> already holds exactly the casters of <paramref name="items"/> it reaches.</summary>
    public bool Hold(in Matrix4x4 sunMatrix, int generation, List<DrawItem> items, in Frustum reach)
    {
        if (generation != map || sunMatrix != placement)
        {
            return false;
        }
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            if (!item.Casts || !reach.Touches(item.Bounds))
            {
                continue;
            }
            if (n == drawn.Count || !ReferenceEquals(drawn[n].Mesh, item.Mesh) || drawn[n].Model != item.Model)
            {
                return false;
            }
            n++;
        }
        return n == drawn.Count;
    }

    /// <summary>Starts a new record: the map is being drawn again, at <paramref name="sunMatrix"/>.</summary>
    public void Begin(in Matrix4x4 sunMatrix, int generation)
    {
        drawn.Clear();
        placement = sunMatrix;
        map = generation;
    }

    public void Add(GpuMesh mesh, in Matrix4x4 model) => drawn.Add((mesh, model));
}
