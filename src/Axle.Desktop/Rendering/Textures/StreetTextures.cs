namespace Axle.Desktop.Rendering.Textures;

/// <summary>Textures of the ground: asphalt with its markings, kerb stripes, pavement slabs, grass and concrete.</summary>
internal static class StreetTextures
{
    /// <summary>
    /// Asphalt grain across a whole road (u 0 → 1) and 12 m along it: solid edge lines half a metre in from each
    /// side and a 4 m dash of the centre line every 12 m, as on a road 12 m wide.
    /// </summary>
    public static TexturePixels Asphalt()
    {
        var t = new TexturePixels(512, 512, 1f, 12f, across: true);
        for (int y = 0; y < t.Height; y++)
        {
            float v = (y + 0.5f) / t.Height;
            for (int x = 0; x < t.Width; x++)
            {
                float u = (x + 0.5f) / t.Width;
                float grain = Noise.Hash(x, y, 11) * 0.07f + Noise.Layered(u, v, 8, 4, 12) * 0.1f;
                float tone = 0.37f + grain - 0.08f;
                float metres = u * 12f;
                bool edge = metres is > 0.4f and < 0.62f || metres is > 11.38f and < 11.6f;
                bool centre = MathF.Abs(metres - 6f) < 0.1f && v < 4f / 12f;
                if (edge || centre)
                {
                    // Paint wears a little, and the grain shows through it.
                    float paint = 0.95f - Noise.Hash(x, y, 13) * 0.06f - Noise.Value(u, v, 32, 14) * 0.06f;
                    t.Set(x, y, paint, paint, paint * 0.97f);
                }
                else
                {
                    t.Set(x, y, tone, tone, tone * 1.04f);
                }
            }
        }
        return t;
    }

    /// <summary>Red and white kerb stripes, one metre each, along v.</summary>
    public static TexturePixels Kerb()
    {
        var t = new TexturePixels(32, 64, 1f, 2f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float n = Noise.Hash(x, y, 21) * 0.06f;
                if (y < t.Height / 2)
                {
                    t.Set(x, y, 0.78f - n, 0.13f, 0.11f);
                }
                else
                {
                    t.Set(x, y, 0.92f - n, 0.91f - n, 0.88f - n);
                }
            }
        }
        return t;
    }

    /// <summary>Paving slabs one metre square, each its own shade, with dark joints.</summary>
    public static TexturePixels Pavement()
    {
        var t = new TexturePixels(256, 256, 2f, 2f);
        const int slab = 128;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                bool joint = x % slab < 2 || y % slab < 2;
                float shade = 0.86f + (Noise.Hash(x / slab, y / slab, 31) - 0.5f) * 0.1f;
                float grit = Noise.Hash(x, y, 32) * 0.06f + Noise.Value(x / 256f, y / 256f, 16, 33) * 0.05f;
                float g = joint ? 0.5f : shade - grit;
                t.Set(x, y, g, g, g * 0.98f);
            }
        }
        return t;
    }

    /// <summary>Grass: green in patches of lighter, darker and drier tufts over 8 m.</summary>
    public static TexturePixels Grass()
    {
        var t = new TexturePixels(256, 256, 8f, 8f);
        for (int y = 0; y < t.Height; y++)
        {
            float v = (y + 0.5f) / t.Height;
            for (int x = 0; x < t.Width; x++)
            {
                float u = (x + 0.5f) / t.Width;
                float patch = Noise.Layered(u, v, 4, 3, 41);
                float dry = Noise.Layered(u, v, 6, 2, 42);
                float blade = Noise.Hash(x, y, 43) * 0.12f;
                float light = 0.82f + patch * 0.3f - blade;
                float r = (0.36f + dry * 0.12f) * light;
                float g = (0.52f + dry * 0.02f) * light;
                float b = (0.27f + dry * 0.02f) * light;
                t.Set(x, y, r, g, b);
            }
        }
        return t;
    }

    /// <summary>Poured concrete: fine speckle and faint stains, with a joint every 2 m.</summary>
    public static TexturePixels Concrete()
    {
        var t = new TexturePixels(256, 256, 4f, 4f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                bool joint = x % 128 < 1 || y % 128 < 1;
                float stain = Noise.Layered(x / 256f, y / 256f, 4, 3, 51) * 0.12f;
                float g = joint ? 0.55f : 0.92f - stain - Noise.Hash(x, y, 52) * 0.06f;
                t.Set(x, y, g, g, g);
            }
        }
        return t;
    }
}
