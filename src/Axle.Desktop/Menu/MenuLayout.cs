using Axle.Host;

namespace Axle.Desktop.Menu;

/// <summary>
/// Where the menu's panel, title and rows sit in a window of a given size: sizes follow the window's height (as
/// laid out for 720 pixels), and a page with more rows than fit scrolls.
/// </summary>
internal readonly record struct MenuLayout(int X, int Y, int Width, int Height, int RowHeight, int TextSize, int TitleSize, int FirstRowY, int VisibleRows, int ValueX)
{
    public const int Padding = 24;

    public static MenuLayout For(int screenWidth, int screenHeight, int rows, int valueColumnPercent)
    {
        float scale = Math.Max(screenHeight / 720f, 0.6f);
        int rowHeight = (int)(42 * scale);
        int textSize = Math.Max((int)(22 * scale), 14);
        int titleSize = Math.Max((int)(36 * scale), 22);
        int width = Math.Min(screenWidth - 40, (int)(820 * scale));
        int header = titleSize + 2 * Padding;
        int footer = textSize * 3 + Padding;
        int room = screenHeight - 40 - header - footer;
        int visible = Math.Clamp(room / rowHeight, 1, rows);
        int height = header + visible * rowHeight + footer;
        int x = (screenWidth - width) / 2;
        int y = (screenHeight - height) / 2;
        return new MenuLayout(x, y, width, height, rowHeight, textSize, titleSize, y + header, visible, x + width * valueColumnPercent / 100);
    }

    /// <summary>The middle of the value column: a click left of it steps back, right of it forward.</summary>
    public int ValueMiddle => (ValueX + X + Width - Padding) / 2;

    public Rect Row(int shown) => new(X + Padding / 2, FirstRowY + shown * RowHeight, Width - Padding, RowHeight);

    /// <summary>The shown row under the point, or −1.</summary>
    public int RowAt(Vec2 point)
    {
        for (int i = 0; i < VisibleRows; i++)
        {
            if (Row(i).Contains(point.X, point.Y))
            {
                return i;
            }
        }
        return -1;
    }

    public int HintY => Y + Height - Padding / 2 - TextSize * 2 - 8;
}
