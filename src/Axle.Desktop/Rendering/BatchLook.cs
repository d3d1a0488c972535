using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Everything of a mesh renderer that its <see cref="SurfaceLook"/> follows from, known without the uploaded
/// textures: still surfaces that agree on it look the same and can be drawn as one mesh. Its last field is the narrower
/// side of a textured mesh without texture coordinates, which a texture laid across a strip spans.
/// </summary>
internal readonly record struct BatchLook(
    Color Color, bool Emissive, float Roughness, Color Emission, float EmissionIntensity, string? Texture, float TextureScale,
    bool MeshUV, float AcrossWidth)
{
    public static BatchLook Of(MeshRenderer renderer, Vector3 scale)
    {
        Axle.Host.Material? m = renderer.Material;
        bool meshUV = renderer.Mesh?.TexCoords is not null;
        string? texture = m?.Texture;
        return new BatchLook(
            renderer.BaseColor,
            renderer.Emissive,
            m?.Roughness ?? Axle.Host.Material.DefaultRoughness,
            m is not null && m.Glowing ? m.Emission : Color.Black,
            m?.EmissionIntensity ?? 0f,
            texture,
            texture is null ? 0f : m!.TextureScale,
            meshUV,
            texture is null || meshUV ? 0f : MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
    }
}
