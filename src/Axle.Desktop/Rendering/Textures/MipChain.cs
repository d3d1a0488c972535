namespace Axle.Desktop.Rendering.Textures;

/// <summary>
/// A texture's pixels followed by each smaller level down to 1 × 1, every level the 2 × 2 box average of the one
/// above, made on the CPU (off the thread that draws) and laid out as the GL upload of all levels reads them.
/// </summary>
internal static class MipChain
{
    /// <summary>The levels of <paramref name="pixels"/> one after another, and how many there are.</summary>
    public static byte[] Build(TexturePixels pixels, out int levels)
    {
        int w = pixels.Width, h = pixels.Height, total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1)
            {
                break;
            }
        }
        var chain = new byte[total];
        pixels.Rgba.CopyTo(chain, 0);
        int from = 0;
        int to = w * h * 4;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(to, nw * nh * 4), nw, nh);
            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                for (int c = 0; c < 4; c++)
                {
                    int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
