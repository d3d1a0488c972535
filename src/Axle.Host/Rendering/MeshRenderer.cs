namespace Axle.Host;

/// <summary>Draws a mesh at its node's world pose and scale, in its colour or as its material says.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>A self-lit surface (a lamp's glass, a light's lens) ignores shading and shows <see cref="Color"/> as is.</summary>
    public bool Emissive { get; set; }

    /// <summary>Roughness, emission and texture of the surface; null draws it in <see cref="Color"/> at the default roughness.</summary>
    public Material? Material { get; set; }

    /// <summary>The base colour drawn: the material's own, else the renderer's.</summary>
    public Color BaseColor => Material?.Color ?? Color;
}
