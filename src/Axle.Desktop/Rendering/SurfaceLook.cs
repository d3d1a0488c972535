using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// A mesh renderer's material in the form the lit shader takes: base colour (as written, and in linear light),
/// linear emission (zero while its light is off), the highlight's exponent and strength from the roughness, the
/// texture with its scale, and the opacity (the base colour's alpha: below 1 the surface is glass, drawn blended
/// over what lies behind it).
/// </summary>
internal readonly record struct SurfaceLook(
    Raylib_cs.Color Color, Vector3 Albedo, Vector3 Emission, bool Unlit, Vector2 Specular, uint Texture, Vector2 UvScale, bool MeshUV, float Opacity)
{
    /// <summary>Opacity from which a surface is drawn as opaque: the last step of an 8-bit alpha below full.</summary>
    public const float OpaqueFrom = 254.5f / 255f;

    /// <summary>Roughness from which the highlight is too faint to be worth shading.</summary>
    public const float MatteFrom = 0.9f;

    public bool Glossy => Specular.Y > 0f;

    public bool Textured => Texture != 0;

    public bool SeeThrough => Opacity < OpaqueFrom;

    /// <summary>The look of <paramref name="renderer"/> drawn at <paramref name="scale"/>; the texture comes from <paramref name="textures"/>.</summary>
    public static SurfaceLook Of(MeshRenderer renderer, Vector3 scale, TextureLibrary textures)
    {
        Axle.Host.Material? m = renderer.Material;
        var color = RaylibInterop.ToRaylib(renderer.BaseColor);
        Vector3 albedo = RaylibInterop.ToLinear(renderer.BaseColor, 1f);
        float opacity = float.IsNaN(renderer.BaseColor.A) ? 1f : Math.Clamp(renderer.BaseColor.A, 0f, 1f);
        if (renderer.Emissive)
        {
            return new SurfaceLook(color, albedo, Vector3.Zero, true, Vector2.Zero, 0, Vector2.One, false, opacity);
        }
        float roughness = m?.Roughness ?? Axle.Host.Material.DefaultRoughness;
        Vector3 emission = m is not null && m.Glowing ? RaylibInterop.ToLinear(m.Emission, m.EmissionIntensity) : Vector3.Zero;
        if (m?.Texture is not { } name || textures.Find(name) is not { } texture)
        {
            return new SurfaceLook(color, albedo, emission, false, Highlight(roughness), 0, Vector2.One, false, opacity);
        }
        bool meshUV = renderer.Mesh?.TexCoords is not null;
        Vector2 uv = new Vector2(m.TextureScale) / texture.NaturalSize;
        if (texture.Across)
        {
            // A texture laid 0 → 1 across a strip: without texture coordinates its width is the mesh's narrower side.
            uv.X = meshUV ? m.TextureScale : m.TextureScale / MathF.Max(MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        }
        return new SurfaceLook(color, albedo, emission, false, Highlight(roughness), texture.Id, uv, meshUV, opacity);
    }

    /// <summary>Blinn-Phong exponent and strength for a roughness: polished is tight and bright, matte has none.</summary>
    public static Vector2 Highlight(float roughness)
    {
        if (roughness >= MatteFrom)
        {
            return Vector2.Zero;
        }
        float exponent = MathF.Pow(2f, 1f + 10f * (1f - roughness));
        float strength = (1f - roughness) * (1f - roughness) * (exponent + 8f) / (8f * MathF.PI) * 0.25f;
        return new Vector2(exponent, strength);
    }
}
