using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Every conversion between the game's types and raylib's. Matrices are built with System.Numerics (row vectors)
/// and handed to raylib transposed, which is how its column-vector layout reads the same sixteen floats.
/// </summary>
internal static class RaylibInterop
{
    public static Raylib_cs.Color ToRaylib(Axle.Host.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)(Scalar.Clamp01(channel) * 255f + 0.5f);

    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Matrix4x4 Model(Vec3 position, Quat rotation, Vec3 scale) =>
        Matrix4x4.CreateScale(scale.ToNumerics())
        * Matrix4x4.CreateFromQuaternion(rotation.ToNumerics())
        * Matrix4x4.CreateTranslation(position.ToNumerics());

    /// <summary>
    /// World to eye space. The game's world is left-handed (x right, y up, z forward) and OpenGL's eye space is
    /// right-handed looking down −z, so the camera's own forward axis is negated: that mirror is what keeps +x on
    /// the right of the screen. It also turns every triangle's winding around (see <see cref="SceneRenderer"/>).
    /// </summary>
    public static Matrix4x4 View(Vec3 position, Quat rotation) =>
        Matrix4x4.CreateTranslation(-position.ToNumerics())
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation.ToNumerics()))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective projection (depth to −1…1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Scalar.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// A perspective projection for a reversed depth buffer drawn in the 0…1 clip range: near at depth 1, far at 0,
    /// so a float depth buffer keeps its finest steps where distant surfaces need them.
    /// </summary>
    public static Matrix4x4 ReversedPerspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Scalar.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, near / (far - near), -1f,
            0f, 0f, far * near / (far - near), 0f);
    }

    /// <summary>A colour as the shaders take it: linear light, from the sRGB-like values scenes are written in.</summary>
    public static Vector3 ToLinear(Axle.Host.Color c, float intensity) =>
        new Vector3(MathF.Pow(Scalar.Clamp01(c.R), 2.2f), MathF.Pow(Scalar.Clamp01(c.G), 2.2f), MathF.Pow(Scalar.Clamp01(c.B), 2.2f)) * intensity;
}
