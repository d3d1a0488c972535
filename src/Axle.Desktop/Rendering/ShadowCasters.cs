using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Axle.Desktop.Rendering;

/// <summary>
/// What the sun's shadow map holds: where it lies and every caster drawn into it, with its pose and box. Each frame
/// it is told the casters the map now reaches and works out how much of the map must be drawn again: none of it
/// when nothing changed (a still camera over a still scene), only the texels under casters that moved, appeared or
/// left (the car driving through a town whose houses stay put), or all of it when the map was moved, made again,
/// or too much of it changed. A part is drawn again with every caster over it, so it ends as a whole redraw would.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>The share of the map's area above which drawing it whole costs no more than drawing part of it.</summary>
    private const float MostDrawnInPart = 0.25f;

    /// <summary>Texels added round a changed part, for triangles whose edges lie just outside the boxes.</summary>
    private const int Margin = 2;

    private readonly Dictionary<(GpuMesh Mesh, Matrix4x4 Model), Held> held = new(SameCaster.Instance);
    private Matrix4x4 placement;
    private int map = -1;

    /// <summary>How much of the map to draw again.</summary>
    public enum Redraw { None, Part, Whole }

    /// <summary>The texels to draw again after <see cref="Plan"/> said <see cref="Redraw.Part"/>: x and y from the map's lower left corner.</summary>
    public (int X, int Y, int Width, int Height) Part { get; private set; }

    /// <summary>
    /// Records the casters among <paramref name="items"/> that map <paramref name="generation"/> placed at
    /// <paramref name="sunMatrix"/> of <paramref name="size"/> texels reaches, and says how much of it they need drawn again.
    /// </summary>
    public Redraw Plan(in Matrix4x4 sunMatrix, int generation, int size, List<DrawItem> items, in Frustum reach)
    {
        bool moved = generation != map || sunMatrix != placement;
        placement = sunMatrix;
        map = generation;
        if (moved)
        {
            held.Clear();
        }
        // Room for every item twice over (a moved caster is held at its new pose before its old one is let go),
        // so casters that move or come into reach never make the table grow during play.
        held.EnsureCapacity(2 * items.Count);
        var changed = new Footprint(sunMatrix);
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            if (!item.Casts || !reach.Touches(item.Bounds))
            {
                continue;
            }
            ref Held entry = ref CollectionsMarshal.GetValueRefOrAddDefault(held, (item.Mesh, item.Model), out _);
            entry.Seen++;
            entry.Box = item.Bounds;
            if (entry.Seen > entry.Count)
            {
                changed.Add(item.Bounds);
            }
        }
        foreach (KeyValuePair<(GpuMesh Mesh, Matrix4x4 Model), Held> pair in held)
        {
            ref Held entry = ref CollectionsMarshal.GetValueRefOrNullRef(held, pair.Key);
            if (entry.Count > entry.Seen)
            {
                changed.Add(entry.Box);
            }
            if (entry.Seen == 0)
            {
                held.Remove(pair.Key);
                continue;
            }
            entry.Count = entry.Seen;
            entry.Seen = 0;
        }
        if (moved)
        {
            return Redraw.Whole;
        }
        if (changed.Empty)
        {
            return Redraw.None;
        }
        Part = changed.Texels(size, Margin);
        return Part.Width * Part.Height > MostDrawnInPart * size * size ? Redraw.Whole : Redraw.Part;
    }

    /// <summary>The world-to-clip matrix of the volume above <see cref="Part"/> alone, for finding the casters over it.</summary>
    public Matrix4x4 PartMatrix(int size)
    {
        (int x, int y, int width, int height) = Part;
        float scaleX = size / (float)width, scaleY = size / (float)height;
        // Texel edges to the map's clip range, then that rectangle to −1…1.
        float centreX = (x + width * 0.5f) * 2f / size - 1f, centreY = (y + height * 0.5f) * 2f / size - 1f;
        return placement * Matrix4x4.CreateTranslation(-centreX, -centreY, 0f) * Matrix4x4.CreateScale(scaleX, scaleY, 1f);
    }

    /// <summary>The same uploaded mesh (by reference: comparing meshes by value would box their raylib handles) at the same pose.</summary>
    private sealed class SameCaster : IEqualityComparer<(GpuMesh Mesh, Matrix4x4 Model)>
    {
        public static readonly SameCaster Instance = new();

        public bool Equals((GpuMesh Mesh, Matrix4x4 Model) a, (GpuMesh Mesh, Matrix4x4 Model) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Model == b.Model;

        public int GetHashCode((GpuMesh Mesh, Matrix4x4 Model) caster) => HashCode.Combine(RuntimeHelpers.GetHashCode(caster.Mesh), caster.Model.GetHashCode());
    }

    /// <summary>How many times the map holds a caster at a pose, how many times this frame has it, and its box.</summary>
    private struct Held
    {
        public int Count, Seen;
        public Bounds Box;
    }

    /// <summary>The rectangle of the map's clip space (x and y, −1…1) that boxes cover, growing box by box.</summary>
    private struct Footprint(Matrix4x4 sunMatrix)
    {
        private Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);

        public readonly bool Empty => min.X > max.X;

        public void Add(in Bounds box)
        {
            // The map's projection is orthographic: a box's corners spread round its centre's image by fixed extents.
            Vector3 c = box.Centre, h = box.Size * 0.5f;
            var centre = new Vector2(
                c.X * sunMatrix.M11 + c.Y * sunMatrix.M21 + c.Z * sunMatrix.M31 + sunMatrix.M41,
                c.X * sunMatrix.M12 + c.Y * sunMatrix.M22 + c.Z * sunMatrix.M32 + sunMatrix.M42);
            var extent = new Vector2(
                MathF.Abs(sunMatrix.M11) * h.X + MathF.Abs(sunMatrix.M21) * h.Y + MathF.Abs(sunMatrix.M31) * h.Z,
                MathF.Abs(sunMatrix.M12) * h.X + MathF.Abs(sunMatrix.M22) * h.Y + MathF.Abs(sunMatrix.M32) * h.Z);
            min = Vector2.Min(min, centre - extent);
            max = Vector2.Max(max, centre + extent);
        }

        /// <summary>The covered texels of a map <paramref name="size"/> a side, <paramref name="margin"/> more each way, within the map.</summary>
        public readonly (int X, int Y, int Width, int Height) Texels(int size, int margin)
        {
            int x0 = Math.Clamp((int)MathF.Floor((min.X * 0.5f + 0.5f) * size) - margin, 0, size);
            int y0 = Math.Clamp((int)MathF.Floor((min.Y * 0.5f + 0.5f) * size) - margin, 0, size);
            int x1 = Math.Clamp((int)MathF.Ceiling((max.X * 0.5f + 0.5f) * size) + margin, 0, size);
            int y1 = Math.Clamp((int)MathF.Ceiling((max.Y * 0.5f + 0.5f) * size) + margin, 0, size);
            return (x0, y0, Math.Max(x1 - x0, 1), Math.Max(y1 - y0, 1));
        }
    }
}
