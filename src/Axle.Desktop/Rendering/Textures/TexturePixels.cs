namespace Axle.Desktop.Rendering.Textures;

/// <summary>
/// A texture's pixels as made in code, RGBA, row 0 at v = 0. Values are sRGB-like multipliers of the surface's
/// base colour; <see cref="NaturalWidth"/> × <see cref="NaturalHeight"/> is the surface area in metres one copy covers (see the scene-format doc).
/// </summary>
internal sealed class TexturePixels
{
    public TexturePixels(int width, int height, float naturalWidth, float naturalHeight, bool across = false)
    {
        Width = width;
        Height = height;
        NaturalWidth = naturalWidth;
        NaturalHeight = naturalHeight;
        Across = across;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float NaturalWidth { get; }
    public float NaturalHeight { get; }

    /// <summary>Whether u runs 0 → 1 across a strip (a road) rather than in metres.</summary>
    public bool Across { get; }

    public byte[] Rgba { get; }

    public void Set(int x, int y, float r, float g, float b)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = ToByte(r);
        Rgba[i + 1] = ToByte(g);
        Rgba[i + 2] = ToByte(b);
        Rgba[i + 3] = 255;
    }

    /// <summary>The mean colour in linear light (each channel squared, as the shader reads it).</summary>
    public (float R, float G, float B) MeanLinear()
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            r += Square(Rgba[i]);
            g += Square(Rgba[i + 1]);
            b += Square(Rgba[i + 2]);
        }
        int n = Width * Height;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static double Square(byte v) => v / 255.0 * (v / 255.0);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
