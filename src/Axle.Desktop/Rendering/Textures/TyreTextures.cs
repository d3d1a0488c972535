namespace Axle.Desktop.Rendering.Textures;

/// <summary>A tyre's tread: rubber with grooves in chevrons, half a metre round the tyre and 25 cm across.</summary>
internal static class TyreTextures
{
    public static TexturePixels Tread()
    {
        var t = new TexturePixels(128, 64, 0.5f, 0.25f);
        for (int y = 0; y < t.Height; y++)
        {
            float across = (y + 0.5f) / t.Height;
            for (int x = 0; x < t.Width; x++)
            {
                float round = (x + 0.5f) / t.Width;
                // Grooves slanting away from the middle of the tread, eight to a copy, and one running round it.
                float slant = MathF.Abs(across - 0.5f) * 0.5f;
                bool groove = (round * 8f + slant * 8f) % 1f < 0.22f || MathF.Abs(across - 0.5f) < 0.04f;
                bool shoulder = across < 0.08f || across > 0.92f;
                float g = groove && !shoulder ? 0.06f : 0.16f - Noise.Hash(x, y, 111) * 0.03f;
                t.Set(x, y, g, g, g * 1.05f);
            }
        }
        return t;
    }
}
