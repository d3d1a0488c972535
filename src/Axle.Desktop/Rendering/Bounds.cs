using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public float Radius => (Max - Min).Length() * 0.5f;

    /// <summary>How far a point lies outside the box (0 inside).</summary>
    public float DistanceTo(Vector3 p) => (Vector3.Max(Vector3.Max(Min - p, p - Max), Vector3.Zero)).Length();

    /// <summary>The box around <paramref name="local"/> after <paramref name="model"/> (row-vector layout), without visiting its corners.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 model)
    {
        Vector3 centre = Vector3.Transform(local.Centre, model);
        Vector3 half = local.Size * 0.5f;
        var extent = new Vector3(
            MathF.Abs(model.M11) * half.X + MathF.Abs(model.M21) * half.Y + MathF.Abs(model.M31) * half.Z,
            MathF.Abs(model.M12) * half.X + MathF.Abs(model.M22) * half.Y + MathF.Abs(model.M32) * half.Z,
            MathF.Abs(model.M13) * half.X + MathF.Abs(model.M23) * half.Y + MathF.Abs(model.M33) * half.Z);
        return new Bounds(centre - extent, centre + extent);
    }

    /// <summary>The box around every point of <paramref name="points"/>.</summary>
    public static Bounds Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return new Bounds(Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }
}
