namespace Axle.Desktop.Rendering.Textures;

/// <summary>Textures of buildings, light where the wall shows so the node's colour tints them: facades, roof tiles, brick, wood, metal.</summary>
internal static class BuildingTextures
{
    private const float StoreyHeight = 3f;

    /// <summary>
    /// One 6 m bay of a facade, 12 m high, v up from the ground: a door and a shop window on the ground floor,
    /// two windows with sills on each storey above.
    /// </summary>
    public static TexturePixels Facade()
    {
        var t = new TexturePixels(256, 512, 6f, 12f);
        for (int y = 0; y < t.Height; y++)
        {
            float v = (y + 0.5f) / t.Height * 12f;
            for (int x = 0; x < t.Width; x++)
            {
                float u = (x + 0.5f) / t.Width * 6f;
                float wall = 0.93f - Noise.Hash(x, y, 61) * 0.05f - Noise.Layered(u / 6f, v / 12f, 4, 2, 62) * 0.06f;
                (float r, float g, float b) = v < StoreyHeight ? GroundFloor(u, v, wall) : Storey(u, v % StoreyHeight, wall);
                t.Set(x, y, r, g, b);
            }
        }
        return t;
    }

    private static (float, float, float) GroundFloor(float u, float v, float wall)
    {
        if (Inside(u, v, 0.7f, 0f, 1.8f, 2.2f))
        {
            // The door: a frame, two panels, a handle.
            if (!Inside(u, v, 0.78f, 0f, 1.72f, 2.12f))
            {
                return (0.55f, 0.5f, 0.45f);
            }
            bool handle = Inside(u, v, 1.55f, 1.0f, 1.62f, 1.08f);
            bool panel = Inside(u, v, 0.88f, 0.15f, 1.62f, 0.95f) || Inside(u, v, 0.88f, 1.15f, 1.62f, 1.95f);
            return handle ? (0.85f, 0.75f, 0.4f) : panel ? (0.42f, 0.28f, 0.18f) : (0.36f, 0.24f, 0.15f);
        }
        if (Inside(u, v, 2.5f, 0.5f, 5.4f, 2.5f))
        {
            return Glass(u, v, 2.5f, 0.5f, 5.4f, 2.5f, mullion: 3.95f);
        }
        // A darker plinth along the ground.
        return v < 0.35f ? (wall * 0.7f, wall * 0.68f, wall * 0.66f) : (wall, wall, wall);
    }

    private static (float, float, float) Storey(float u, float v, float wall)
    {
        foreach (float left in (ReadOnlySpan<float>)[1.0f, 3.8f])
        {
            float right = left + 1.2f;
            if (Inside(u, v, left, 0.9f, right, 2.4f))
            {
                return Glass(u, v, left, 0.9f, right, 2.4f, mullion: left + 0.6f);
            }
            if (Inside(u, v, left - 0.1f, 0.78f, right + 0.1f, 0.9f))
            {
                return (0.97f, 0.97f, 0.97f);
            }
        }
        return (wall, wall, wall);
    }

    /// <summary>A pane in a light frame with a glazing bar: dark glass, lighter towards the top where it catches the sky.</summary>
    private static (float, float, float) Glass(float u, float v, float left, float bottom, float right, float top, float mullion)
    {
        const float frame = 0.07f;
        if (u < left + frame || u > right - frame || v < bottom + frame || v > top - frame || MathF.Abs(u - mullion) < frame * 0.5f)
        {
            return (0.9f, 0.9f, 0.88f);
        }
        float sky = (v - bottom) / (top - bottom);
        return (0.2f + sky * 0.12f, 0.25f + sky * 0.14f, 0.32f + sky * 0.16f);
    }

    private static bool Inside(float u, float v, float left, float bottom, float right, float top) =>
        u >= left && u < right && v >= bottom && v < top;

    /// <summary>Rows of overlapping roof tiles, a quarter metre each, every other row shifted by half a tile.</summary>
    public static TexturePixels Roof()
    {
        var t = new TexturePixels(128, 128, 2f, 2f);
        const int row = 16, tile = 21;
        for (int y = 0; y < t.Height; y++)
        {
            int r = y / row;
            float inRow = (y % row) / (float)row;
            for (int x = 0; x < t.Width; x++)
            {
                int shifted = x + (r % 2) * tile / 2;
                int column = shifted / tile;
                float shade = 0.82f + (Noise.Hash(column, r, 71) - 0.5f) * 0.16f;
                // Each tile is lit towards its lower edge and shaded under the row above it.
                float g = shade * (0.72f + 0.28f * (1f - inRow));
                if (shifted % tile < 1)
                {
                    g *= 0.6f;
                }
                t.Set(x, y, g, g * 0.97f, g * 0.95f);
            }
        }
        return t;
    }

    /// <summary>Brick courses in stretcher bond with light mortar, one metre square.</summary>
    public static TexturePixels Brick()
    {
        var t = new TexturePixels(128, 128, 1f, 1f);
        const int course = 11, brick = 32;
        for (int y = 0; y < t.Height; y++)
        {
            int c = y / course;
            for (int x = 0; x < t.Width; x++)
            {
                int shifted = x + (c % 2) * brick / 2;
                bool mortar = y % course < 2 || shifted % brick < 2 || y >= course * (t.Height / course);
                float shade = 0.78f + (Noise.Hash(shifted / brick, c, 81) - 0.5f) * 0.2f - Noise.Hash(x, y, 82) * 0.05f;
                float g = mortar ? 0.95f : shade;
                t.Set(x, y, g, g, g);
            }
        }
        return t;
    }

    /// <summary>Planks 20 cm wide along v with a wavy grain and dark seams.</summary>
    public static TexturePixels Wood()
    {
        var t = new TexturePixels(128, 128, 2f, 2f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                int plank = x * 10 / t.Width;
                float across = x * 10f / t.Width - plank;
                float ring = MathF.Sin((across * 9f + Noise.Value(x / 128f, y / 128f, 4, 91 + plank) * 4f) * MathF.PI);
                float g = across < 0.04f ? 0.45f : 0.82f + ring * 0.06f + (Noise.Hash(plank, 0, 92) - 0.5f) * 0.12f;
                t.Set(x, y, g, g * 0.95f, g * 0.9f);
            }
        }
        return t;
    }

    /// <summary>Brushed metal: fine streaks along u.</summary>
    public static TexturePixels Metal()
    {
        var t = new TexturePixels(128, 128, 1f, 1f);
        for (int y = 0; y < t.Height; y++)
        {
            float streak = Noise.Hash(0, y, 101) * 0.08f;
            for (int x = 0; x < t.Width; x++)
            {
                float g = 0.88f - streak - Noise.Value(x / 128f, y / 128f, 8, 102) * 0.06f;
                t.Set(x, y, g, g, g * 1.02f);
            }
        }
        return t;
    }
}
