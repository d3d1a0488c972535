namespace Axle.Host;

/// <summary>
/// Ready-made materials a scene names instead of spelling them out. Their base colour is left to the renderer's
/// own colour, which tints a light texture (facades, roofs), unless the texture carries the colour itself
/// (asphalt, kerb, grass, tyre): those are white, so the texture shows as it is.
/// </summary>
public static class NamedMaterials
{
    private static readonly Dictionary<string, Func<Material>> Makers = new(StringComparer.Ordinal)
    {
        ["asphalt"] = () => new Material { Roughness = 0.95f, Texture = "asphalt", Color = Color.White },
        ["kerb"] = () => new Material { Roughness = 0.85f, Texture = "kerb", Color = Color.White },
        ["pavement"] = () => new Material { Roughness = 0.9f, Texture = "pavement" },
        ["grass"] = () => new Material { Roughness = 1f, Texture = "grass", Color = Color.White },
        ["facade"] = () => new Material { Roughness = 0.9f, Texture = "facade" },
        ["roof"] = () => new Material { Roughness = 0.8f, Texture = "roof" },
        ["tyre"] = () => new Material { Roughness = 0.9f, Texture = "tread", Color = Color.White },
        ["concrete"] = () => new Material { Roughness = 0.9f, Texture = "concrete" },
        ["brick"] = () => new Material { Roughness = 0.9f, Texture = "brick" },
        ["wood"] = () => new Material { Roughness = 0.8f, Texture = "wood" },
        ["metal"] = () => new Material { Roughness = 0.35f, Texture = "metal" },
        ["paint"] = () => new Material { Roughness = 0.25f },
        ["glass"] = () => new Material { Roughness = 0.05f },
        ["chrome"] = () => new Material { Roughness = 0.1f },
        ["plastic"] = () => new Material { Roughness = 0.5f },
        ["rubber"] = () => new Material { Roughness = 0.95f },
        ["matte"] = () => new Material { Roughness = 1f },
    };

    public static IReadOnlyList<string> Names { get; } = [.. Makers.Keys];

    /// <summary>A new copy of the named material, or null for an unknown name.</summary>
    public static Material? Find(string name) => Makers.TryGetValue(name, out Func<Material>? make) ? make() : null;
}
