using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The lights that shade this frame: of the lit ones offered, the <see cref="LitShader.MaxLights"/> whose reach
/// comes closest to the camera. Kept in fixed arrays, ready for upload.
/// </summary>
internal sealed class LightSet
{
    private const int Max = LitShader.MaxLights;

    private readonly Vector3[] positions = new Vector3[Max];
    private readonly Vector3[] colors = new Vector3[Max];
    private readonly float[] ranges = new float[Max];
    private readonly Vector3[] directions = new Vector3[Max];
    private readonly Vector2[] cones = new Vector2[Max];
    private readonly float[] distances = new float[Max];
    private Vec3 eye;

    public int Count { get; private set; }
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Colors => colors.AsSpan(0, Count);
    public ReadOnlySpan<float> Ranges => ranges.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Directions => directions.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Cones => cones.AsSpan(0, Count);

    public void Begin(Vec3 cameraPosition)
    {
        eye = cameraPosition;
        Count = 0;
    }

    /// <summary>Takes a light at a world pose if it is on and among the nearest so far.</summary>
    public void Offer(Light light, Vec3 position, Vec3 forward)
    {
        if (!(light.Intensity > 0f) || !(light.Range > 0f))
        {
            return;
        }
        float distance = MathF.Max(0f, Vec3.Distance(position, eye) - light.Range);
        int slot = Count;
        if (Count == Max)
        {
            if (distance >= distances[Max - 1])
            {
                return;
            }
            slot = Max - 1;
        }
        else
        {
            Count++;
        }
        while (slot > 0 && distances[slot - 1] > distance)
        {
            Move(slot - 1, slot);
            slot--;
        }
        distances[slot] = distance;
        positions[slot] = position.ToNumerics();
        colors[slot] = RaylibInterop.ToLinear(light.Color, light.Intensity);
        ranges[slot] = light.Range;
        directions[slot] = forward.Normalized.ToNumerics();
        cones[slot] = Cone(light);
    }

    /// <summary>The cosines where a spot light's edge fades in (outer, inner); a point light is inside everywhere.</summary>
    private static Vector2 Cone(Light light)
    {
        if (light.Kind != LightKind.Spot)
        {
            return new Vector2(-2f, -1.5f);
        }
        float half = Scalar.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Scalar.Deg2Rad;
        return new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f));
    }

    private void Move(int from, int to)
    {
        distances[to] = distances[from];
        positions[to] = positions[from];
        colors[to] = colors[from];
        ranges[to] = ranges[from];
        directions[to] = directions[from];
        cones[to] = cones[from];
    }
}
