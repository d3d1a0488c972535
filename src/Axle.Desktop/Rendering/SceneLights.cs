using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The point and spot lights that are on this frame (up to <see cref="Capacity"/>), in the form the shader takes.
/// Each surface is given only those whose reach touches its bounds, nearest first, so most of the town is shaded
/// by few lights or none.
/// </summary>
internal sealed class SceneLights
{
    public const int Capacity = 256;

    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly Vector3[] colors = new Vector3[Capacity];
    private readonly float[] ranges = new float[Capacity];
    private readonly Vector3[] directions = new Vector3[Capacity];
    private readonly Vector2[] cones = new Vector2[Capacity];

    public int Count { get; private set; }

    public void Begin() => Count = 0;

    /// <summary>Takes a light at a world pose if it is on and reaches anything; beyond the capacity lights are left out.</summary>
    public void Offer(Light light, Vec3 position, Vec3 forward)
    {
        if (!(light.Intensity > 0f) || !(light.Range > 0f) || Count == Capacity)
        {
            return;
        }
        int i = Count++;
        positions[i] = position.ToNumerics();
        colors[i] = RaylibInterop.ToLinear(light.Color, light.Intensity);
        ranges[i] = light.Range;
        directions[i] = forward.Normalized.ToNumerics();
        cones[i] = Cone(light);
    }

    /// <summary>Fills <paramref name="into"/> with up to <paramref name="max"/> lights reaching the box, nearest first.</summary>
    public void Select(in Bounds box, int max, LightSelection into)
    {
        into.Clear();
        max = Math.Min(max, LightSelection.Max);
        for (int i = 0; i < Count; i++)
        {
            float gap = box.DistanceTo(positions[i]);
            if (gap < ranges[i] && InsideCone(i, box))
            {
                into.Offer(gap, positions[i], colors[i], ranges[i], directions[i], cones[i], max);
            }
        }
    }

    /// <summary>Whether a spot light's cone (as a sphere-bounded cone) can reach the box at all; point lights always can.</summary>
    private bool InsideCone(int i, in Bounds box)
    {
        if (cones[i].X < -1f)
        {
            return true;
        }
        Vector3 toCentre = box.Centre - positions[i];
        float distance = toCentre.Length();
        float radius = box.Radius;
        if (distance <= radius)
        {
            return true;
        }
        // The angle to the box's centre, less the angle its bounding sphere spans, against the cone's half angle.
        float cosToCentre = Vector3.Dot(toCentre / distance, directions[i]);
        float angle = MathF.Acos(Math.Clamp(cosToCentre, -1f, 1f)) - MathF.Asin(Math.Clamp(radius / distance, 0f, 1f));
        return angle <= MathF.Acos(cones[i].X);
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
}
