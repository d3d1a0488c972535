namespace Axle.Host;

/// <summary>Draws a mesh at its node's world pose and scale in one colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>A self-lit surface (a lamp's glass, a light's lens) ignores shading and shows <see cref="Color"/> as is.</summary>
    public bool Emissive { get; set; }
}
