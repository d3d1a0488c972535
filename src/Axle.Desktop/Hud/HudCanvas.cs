using System.Text;
using Raylib_cs;

namespace Axle.Desktop.Hud;

/// <summary>
/// The HUD's drawing surface, in window pixels with y down, with the HUD's own look (shadowed text on
/// translucent panels). Panels lay themselves out for a 720-pixel-high window and multiply by <see cref="Scale"/>,
/// so the HUD grows and shrinks with the window's height (no smaller than for a 450-pixel one). Text is drawn from character spans through a reused buffer, so panels can format
/// numbers every frame without allocating.
/// </summary>
internal sealed unsafe class HudCanvas
{
    public static readonly Color TextColor = new(245, 245, 240, 255);
    public static readonly Color DimTextColor = new(200, 204, 210, 255);
    public static readonly Color AccentColor = new(255, 196, 64, 255);
    public static readonly Color HighlightColor = new(255, 196, 64, 235);
    public static readonly Color TextOnHighlightColor = new(20, 16, 8, 255);
    public static readonly Color WarningColor = new(255, 150, 120, 255);
    /// <summary>Laid over the whole view under a large panel, so what the view shows does not read through it.</summary>
    public static readonly Color DimColor = new(0, 0, 0, 120);
    private static readonly Color Shadow = new(0, 0, 0, 160);

    /// <summary>Dark enough that light text on it keeps a contrast above 4.5:1 over a white sky.</summary>
    private static readonly Color PanelColor = new(12, 16, 22, 215);

    private const float LaidOutHeight = 720f;
    private const float MinScale = 450f / LaidOutHeight;

    private readonly byte[] utf8 = new byte[1024];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>How much larger than laid out for 720 pixels the HUD is drawn.</summary>
    public float Scale { get; private set; } = 1f;

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        Scale = Math.Max(height / LaidOutHeight, MinScale);
    }

    /// <summary>A length laid out for a 720-pixel-high window, in this window's pixels.</summary>
    public int S(float laidOut) => (int)MathF.Round(laidOut * Scale);

    public void Fill(int x, int y, int width, int height, Color color) => Raylib.DrawRectangle(x, y, width, height, color);

    public void Panel(int x, int y, int width, int height) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.12f, 6, PanelColor);

    /// <summary>A horizontal bar filled to <paramref name="fill"/> (0 to 1) of its width.</summary>
    public void Bar(int x, int y, int width, int height, float fill, Color color)
    {
        Raylib.DrawRectangle(x, y, width, height, PanelColor);
        int filled = (int)(width * Math.Clamp(fill, 0f, 1f));
        Raylib.DrawRectangle(x, y, filled, height, color);
    }

    public void Text(ReadOnlySpan<char> text, int x, int y, int size, Color color, bool shadow = true)
    {
        fixed (byte* p = utf8)
        {
            Encode(text);
            if (shadow)
            {
                Raylib.DrawText((sbyte*)p, x + 2, y + 2, size, Shadow);
            }
            Raylib.DrawText((sbyte*)p, x, y, size, color);
        }
    }

    public int MeasureText(ReadOnlySpan<char> text, int size)
    {
        fixed (byte* p = utf8)
        {
            Encode(text);
            return Raylib.MeasureText((sbyte*)p, size);
        }
    }

    /// <summary>Writes the text as a zero-terminated UTF-8 string into the buffer, cut short if it is too long.</summary>
    private void Encode(ReadOnlySpan<char> text)
    {
        int max = utf8.Length - 1;
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > max)
        {
            text = text[..Math.Min(text.Length, max / 3)];
        }
        int length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
    }
}
