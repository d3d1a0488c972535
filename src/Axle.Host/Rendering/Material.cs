namespace Axle.Host;

/// <summary>
/// How a mesh renderer's surface answers light: its base colour, how rough it is, what light it gives off itself,
/// and an optional texture made by the renderer. A renderer without a material is drawn in its own colour at a
/// middling roughness, as before materials existed.
/// </summary>
/// <remarks>
/// A scene file writes a material as an object of these properties, or as a bare name for a ready-made one
/// (<see cref="NamedMaterials"/>): <c>"material": "asphalt"</c>.
/// </remarks>
public sealed class Material
{
    private string? texture;
    private float roughness = DefaultRoughness;
    private float emissionIntensity = 1f;

    /// <summary>The roughness of a renderer without a material.</summary>
    public const float DefaultRoughness = 0.6f;

    public Material()
    {
    }

    /// <summary>A copy of the ready-made material called <paramref name="name"/> (see <see cref="NamedMaterials.Names"/>).</summary>
    public Material(string name)
    {
        Material preset = NamedMaterials.Find(name)
            ?? throw new ArgumentException($"There is no material named '{name}'; known: {string.Join(", ", NamedMaterials.Names)}.", nameof(name));
        Color = preset.Color;
        Roughness = preset.Roughness;
        Emission = preset.Emission;
        EmissionIntensity = preset.EmissionIntensity;
        Texture = preset.Texture;
        TextureScale = preset.TextureScale;
    }

    /// <summary>The base colour (sRGB, as scene colours are written); null takes the renderer's own colour.</summary>
    public Color? Color { get; set; }

    /// <summary>0 is polished (a small, bright highlight: paint, glass), 1 is fully matte (grass, asphalt: no highlight).</summary>
    public float Roughness
    {
        get => roughness;
        set => roughness = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Roughness runs from 0 (polished) to 1 (matte).");
    }

    /// <summary>Light the surface gives off itself, added to the lit colour; black gives none.</summary>
    public Color Emission { get; set; } = Axle.Host.Color.Black;

    /// <summary>How bright <see cref="Emission"/> shines; above 1 it outshines sunlit white.</summary>
    public float EmissionIntensity
    {
        get => emissionIntensity;
        set => emissionIntensity = value is >= 0f and <= 100f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Emission intensity runs from 0 to 100.");
    }

    /// <summary>When set, the surface glows only while this light is on (its node active, its intensity above 0): a brake lamp's lens.</summary>
    public Light? GlowWith { get; set; }

    /// <summary>The name of a texture the renderer makes (see <see cref="TextureNames"/>), multiplied into the base colour; null for none.</summary>
    public string? Texture
    {
        get => texture;
        set => texture = value is null || TextureNames.Contains(value)
            ? value
            : throw new ArgumentException($"There is no texture named '{value}'; known: {string.Join(", ", TextureNames)}.", nameof(value));
    }

    /// <summary>Repeats of the texture per its natural size: 2 draws it at half size.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>The textures the renderer makes in code, by the names materials use.</summary>
    public static IReadOnlyList<string> TextureNames { get; } =
        ["asphalt", "kerb", "pavement", "grass", "facade", "roof", "tread", "concrete", "brick", "wood", "metal"];

    /// <summary>Whether the emission shows now: always without <see cref="GlowWith"/>, else while that light is on.</summary>
    public bool Glowing => GlowWith is not { } light || (light.IsActive && light.Intensity > 0f);
}
