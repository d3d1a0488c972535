/*
 * Checks how the "material" and "color" keys of a scene file reach a MeshRenderer. One good scene
 * covers a material written out in full, a named one, a node with only a colour and an explicit
 * component; the theory covers faults and the place each is reported at.
 */
using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

public sealed class MaterialFileTests : IDisposable
{
    private readonly SceneFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void NodeMaterial_ReadsEveryFieldAndGlowsOnlyWhileItsLightIsOn()
    {
        // The lamp starts with intensity 0, so the lens is dark after loading. In "..#Light", ".."
        // is the lens's parent and "#Light" the component on it.
        GameHost host = folder.Write("main.json", """
            {"nodes": [
              {"name": "Lamp", "components": [{"type": "Light", "Intensity": 0}],
               "children": [
                 {"name": "Lens", "mesh": "box", "color": "#8a1010",
                  "material": {"roughness": 0.1, "emission": "#ff2010", "emissionIntensity": 3, "glowWith": "..#Light",
                               "texture": "metal", "textureScale": 2}}]},
              {"name": "Road", "mesh": "box", "material": "asphalt"},
              {"name": "Old", "mesh": "box", "color": "#00ff00"},
              {"name": "Kept", "components": [{"type": "MeshRenderer", "mesh": "plane", "color": "#0000ff", "material": {"color": "#ffffff"}}]}
            ]}
            """).Load();
        MeshRenderer lens = host.Scene.FindByPath("Lamp/Lens")!.GetComponent<MeshRenderer>()!;
        Light lamp = host.Scene.FindByPath("Lamp")!.GetComponent<Light>()!;
        Material m = lens.Material!;

        Assert.Equal((0.1f, new Color(1f, 32 / 255f, 16 / 255f, 1f), 3f, "metal", 2f), (m.Roughness, m.Emission, m.EmissionIntensity, m.Texture, m.TextureScale));
        Assert.Same(lamp, m.GlowWith);
        // The lens material gives no colour of its own, so the node's "color" key decides
        // BaseColor.
        Assert.Equal(new Color(0x8a / 255f, 0x10 / 255f, 0x10 / 255f, 1f), lens.BaseColor);
        Assert.False(m.Glowing);
        // Glowing follows the light as it changes after loading: it needs a positive intensity
        // here and an active node.
        lamp.Intensity = 1f;
        Assert.True(m.Glowing);
        lamp.Node.SetActive(false);
        Assert.False(m.Glowing);

        MeshRenderer road = host.Scene.FindByPath("Road")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(("asphalt", 0.95f), (road.Material!.Texture, road.Material.Roughness));
        // This material was given no light to glow with, and Glowing is then true.
        Assert.True(road.Material.Glowing);
        MeshRenderer old = host.Scene.FindByPath("Old")!.GetComponent<MeshRenderer>()!;
        // A colour alone creates no material; it is still returned by BaseColor.
        Assert.Null(old.Material);
        Assert.Equal(new Color(0, 1, 0, 1), old.BaseColor);
        // The renderer's colour is blue and its material's is white, so the material's colour
        // wins.
        Assert.Equal(Color.White, host.Scene.FindByPath("Kept")!.GetComponent<MeshRenderer>()!.BaseColor);
    }

    /// <summary>
    /// In the last case the fault is placed at the node and not at its material key, because what
    /// is missing is the mesh the material would apply to.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "A", "mesh": "box", "material": "velvet"}""", "$.nodes[0].material: ", "no material named 'velvet'")]
    [InlineData("""{"name": "A", "mesh": "box", "material": {"texture": "marble"}}""", "$.nodes[0].material.texture: ", "no texture named 'marble'")]
    [InlineData("""{"name": "A", "mesh": "box", "material": {"roughness": 2}}""", "$.nodes[0].material.roughness: ", "Roughness runs from 0")]
    [InlineData("""{"name": "A", "mesh": "box", "material": {"glowWith": "B#Light"}}""", "$.nodes[0].material.glowWith: ", "no node 'B'")]
    [InlineData("""{"name": "A", "material": "grass"}""", "$.nodes[0]: ", "this node has none")]
    public void BadMaterial_NamesThePlace(string node, string place, string fault)
    {
        string message = folder.Write("main.json", $$"""{"nodes": [{{node}}]}""").LoadError();

        // Place and fault are checked apart, so wording between them may change freely.
        Assert.Contains(place, message);
        Assert.Contains(fault, message);
    }
}
