using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>One mesh (or one tile of a big one) to draw this frame, with everything the passes need to know about it.</summary>
/// <param name="Mesh">The uploaded mesh or tile.</param>
/// <param name="Model">The model matrix in raylib's layout.</param>
/// <param name="Bounds">Its box in world space.</param>
/// <param name="Distance">Squared distance from the camera, for drawing near things first.</param>
/// <param name="Mirrored">Whether the node's scale mirrors it, turning its winding around.</param>
/// <param name="Look">Its material as the shader takes it.</param>
/// <param name="Scale">The node's world scale, made positive (for texture projection).</param>
/// <param name="Casts">Whether it is drawn into the sun's shadow map (big flat ground pieces shadow nothing).</param>
/// <param name="Shows">Whether it is drawn in the view (merged shadow casters are drawn into the shadow map alone).</param>
internal readonly record struct DrawItem(
    GpuMesh Mesh, Matrix4x4 Model, Bounds Bounds, float Distance, bool Mirrored, SurfaceLook Look, Vector3 Scale, bool Casts, bool Shows)
{
    /// <summary>Near surfaces first, so the depth test spares the shading of what they hide. Cached: a method group would allocate per sort.</summary>
    public static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Far surfaces first, so blended ones cover what lies behind them.</summary>
    public static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
}

/// <summary>What the last frame drew: draw calls (shadow map included) and triangles.</summary>
public readonly record struct RenderStats(int DrawCalls, int ShadowDrawCalls, int Triangles);

/// <summary>
/// The widest flat surface of the scene (the ground): the sky carries it on to the horizon beyond its edge, in
/// its mean colour, so the world ends in haze rather than at an edge. <paramref name="Min"/> and <paramref name="Max"/>
/// are its corners across x and z.
/// </summary>
internal readonly record struct GroundPlane(float Height, Vector3 LinearColor, float Area, Vector2 Min, Vector2 Max)
{
    public static GroundPlane None => new(float.NegativeInfinity, Vector3.Zero, 0f, Vector2.Zero, Vector2.Zero);

    public bool Exists => Area > 0f;

    /// <summary>Whether a surface with box <paramref name="b"/> is low, flat and wider than this ground.</summary>
    public bool Outspreads(in Bounds b) => b.Size.Y <= 2f && b.Size.X * b.Size.Z > Area;

    /// <summary>The wider of this ground and the surface with box <paramref name="b"/> and mean colour <paramref name="linearColor"/>, if that is low and flat.</summary>
    public GroundPlane Wider(in Bounds b, Vector3 linearColor) => Outspreads(b)
        ? new GroundPlane(b.Max.Y, linearColor, b.Size.X * b.Size.Z, new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z))
        : this;

    /// <summary>How far the ground reaches from <paramref name="eye"/> in every direction across x and z: 0 from outside it.</summary>
    public float ReachFrom(Vector3 eye) => Exists
        ? MathF.Max(0f, MathF.Min(MathF.Min(eye.X - Min.X, Max.X - eye.X), MathF.Min(eye.Z - Min.Y, Max.Y - eye.Z)))
        : 0f;
}
