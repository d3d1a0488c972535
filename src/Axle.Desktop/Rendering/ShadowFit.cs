using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map lies: an orthographic box along the sunlight around the smallest sphere that holds
/// the part of the view within the shadow distance of the eye (shadows fade out by that distance, so nothing
/// further needs the map). The box is wider than the sphere by one step, a sixteenth of the map, and moves only
/// in whole steps: the camera can travel several metres before the map lies elsewhere, so the still casters drawn
/// into it stay valid meanwhile, and as the step is a whole number of texels, shadow edges stay put instead of
/// shimmering when it does move. The sphere's size does not change as the camera turns.
/// </summary>
internal static class ShadowFit
{
    /// <summary>How far beyond the sphere, towards the sun, casters are still caught (tall buildings, lamps).</summary>
    public const float CasterReach = 120f;

    /// <summary>Texels in the step the map moves by, per texel along its side.</summary>
    public const int StepsPerSide = 16;

    /// <param name="Matrix">World to shadow clip space (row-vector layout, OpenGL depth −1…1).</param>
    /// <param name="Texel">The size of one texel in world units.</param>
    /// <param name="Centre">The centre of the covered sphere.</param>
    /// <param name="Radius">Its radius (the map's half width is one half step more).</param>
    public readonly record struct Fit(Matrix4x4 Matrix, float Texel, Vector3 Centre, float Radius);

    public static Fit For(Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float distance, Vector3 sunDirection, int size)
    {
        float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float tanX = tanY * aspect;
        // The view's corner rays make the widest angle with its axis; the region is that cone cut off by the ball
        // of the shadow distance. Wider than 45°, the smallest sphere is the one round the circle where the cone
        // meets the ball; narrower, the one through the eye and that circle.
        float cosCorner = 1f / MathF.Sqrt(1f + tanX * tanX + tanY * tanY);
        float along, radius;
        if (cosCorner <= MathF.Sqrt(0.5f))
        {
            along = distance * cosCorner;
            radius = distance * MathF.Sqrt(1f - cosCorner * cosCorner);
        }
        else
        {
            along = radius = distance / (2f * cosCorner);
        }
        radius = MathF.Ceiling(radius);
        Vector3 centre = eye + Vector3.Normalize(forward) * along;

        Matrix4x4 view = SunView(sunDirection);
        // The sphere lies within half a step of the box's centre, so the box reaches half a step beyond it.
        int stepTexels = Math.Max(size / StepsPerSide, 1);
        float texel = 2f * radius / Math.Max(size - stepTexels, 1);
        float step = texel * stepTexels, half = radius + step * 0.5f;
        Vector3 c = Vector3.Transform(centre, view);
        c = new Vector3(MathF.Round(c.X / step), MathF.Round(c.Y / step), MathF.Round(c.Z / step)) * step;
        // View space looks down −z: the sun side is towards +z.
        float near = -(c.Z + half + CasterReach);
        float far = -(c.Z - half);
        return new Fit(view * Orthographic(c.X - half, c.X + half, c.Y - half, c.Y + half, near, far), texel, centre, radius);
    }

    /// <summary>A rotation turning the sunlight's direction into view space's −z.</summary>
    private static Matrix4x4 SunView(Vector3 sunDirection)
    {
        Vector3 d = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
    }

    /// <summary>An OpenGL orthographic projection (depth −1…1) for distances <paramref name="near"/> to <paramref name="far"/> along −z.</summary>
    private static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
}
