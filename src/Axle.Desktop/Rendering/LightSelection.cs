/*
 * Gathers the lights nearest to one surface in parallel arrays, where an index means the same
 * light in each. Clear starts a new surface, Offer inserts candidates by ascending gap, and the
 * spans then show the first Count entries. The spans look into the live arrays, so a later Offer
 * changes what they hold.
 */
using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>The lights chosen for one surface, nearest first, in fixed arrays ready for upload.</summary>
internal sealed class LightSelection
{
    public const int Max = 8;

    private readonly Vector3[] positions = new Vector3[Max];
    private readonly Vector3[] colors = new Vector3[Max];
    private readonly float[] ranges = new float[Max];
    private readonly Vector3[] directions = new Vector3[Max];
    private readonly Vector2[] cones = new Vector2[Max];
    private readonly float[] gaps = new float[Max];

    public int Count { get; private set; }
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Colors => colors.AsSpan(0, Count);
    public ReadOnlySpan<float> Ranges => ranges.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Directions => directions.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Cones => cones.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Keeps a light <paramref name="gap"/> away from the surface if it is among the <paramref name="max"/> nearest so far.</summary>
    public void Offer(float gap, Vector3 position, Vector3 color, float range, Vector3 direction, Vector2 cone, int max)
    {
        if (max <= 0)
        {
            return;
        }
        int slot = Count;
        // Fullness is tested by equality, so max must stay the same between two Clears and not
        // exceed Max, the arrays' length. On a tie with the last light the newcomer is dropped.
        if (Count == max)
        {
            if (gap >= gaps[max - 1])
            {
                return;
            }
            slot = max - 1;
        }
        else
        {
            Count++;
        }
        // With max 2 and gaps 1 and 4, offering 3 overwrites the 4; offering 0.5 next shifts the 1
        // up and lands in slot 0.
        while (slot > 0 && gaps[slot - 1] > gap)
        {
            Move(slot - 1, slot);
            slot--;
        }
        (gaps[slot], positions[slot], colors[slot], ranges[slot], directions[slot], cones[slot]) = (gap, position, color, range, direction, cone);
    }

    private void Move(int from, int to)
    {
        gaps[to] = gaps[from];
        positions[to] = positions[from];
        colors[to] = colors[from];
        ranges[to] = ranges[from];
        directions[to] = directions[from];
        cones[to] = cones[from];
    }
}
