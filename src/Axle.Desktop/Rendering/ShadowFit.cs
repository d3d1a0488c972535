using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map lies: an orthographic box along the sunlight around the smallest sphere that holds
/// the part of the view within the shadow distance of the eye (shadows fade out by that distance, so nothing
/// further needs the map). The sphere's size does not change as the camera turns, and its centre is moved only in
/// whole texels across the sunlight, so shadow edges stay put instead of shimmering as the camera moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>How far beyond the sphere, towards the sun, casters are still caught (tall buildings, lamps).</summary>
    public const float CasterReach = 120f;

    /// <param name="Matrix">World to shadow clip space (row-vector layout, OpenGL depth −1…1).</param>
    /// <param name="Texel">The size of one texel in world units.</param>
    /// <param name="Centre">The centre of the covered sphere.</param>
    /// <param name="Radius">Its radius.</param>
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
        float texel = 2f * radius / size;
        Vector3 c = Vector3.Transform(centre, view);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        // View space looks down −z: the sun side is towards +z.
        float near = -(c.Z + radius + CasterReach);
        float far = -(c.Z - radius);
        return new Fit(view * Orthographic(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, near, far), texel, centre, radius);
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
