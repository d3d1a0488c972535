namespace Axle.Desktop.Rendering;

/// <summary>What one quality level draws: multisampling, the sun's shadow, lights per surface and texture filtering.</summary>
/// <param name="Samples">Multisampling per pixel; 0 draws straight into a single-sampled frame.</param>
/// <param name="ShadowSize">Texels along each side of the sun's shadow map; 0 is no shadows.</param>
/// <param name="ShadowDistance">How far from the camera shadows reach, in metres, before they fade out.</param>
/// <param name="ShadowTaps">Filtered shadow look-ups per pixel (each one already blends four texels).</param>
/// <param name="MaxLights">The most point and spot lights that shade one surface.</param>
/// <param name="Anisotropy">Anisotropic filtering of textures seen at a slant (1 is none), where the driver offers it in hardware.</param>
/// <param name="BlendMips">Textures blended between their two nearest mip levels (trilinear), else read from the nearest one.</param>
internal readonly record struct QualityProfile(int Samples, int ShadowSize, float ShadowDistance, int ShadowTaps, int MaxLights, int Anisotropy, bool BlendMips)
{
    public bool Shadows => ShadowSize > 0;

    public static QualityProfile For(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => new(Samples: 0, ShadowSize: 0, ShadowDistance: 0f, ShadowTaps: 0, MaxLights: 8, Anisotropy: 1, BlendMips: false),
        RenderQuality.Medium => new(Samples: 2, ShadowSize: 2048, ShadowDistance: 70f, ShadowTaps: 4, MaxLights: 8, Anisotropy: 4, BlendMips: true),
        _ => new(Samples: 4, ShadowSize: 4096, ShadowDistance: 140f, ShadowTaps: 9, MaxLights: 8, Anisotropy: 16, BlendMips: true),
    };
}
