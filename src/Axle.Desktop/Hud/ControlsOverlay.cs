using Axle.Desktop.Settings;
using Axle.Host;
using Color = Raylib_cs.Color;

namespace Axle.Desktop.Hud;

/// <summary>
/// The list of controls, shown and hidden with F1; while hidden, a small hint says how to show it. The list is
/// laid out to fit the window: in one to three columns, long descriptions wrapped, the text as large as fits
/// (and no larger than laid out for the window's height). The layout is made again only when the window's size
/// the bindings or the scene change.
/// </summary>
internal sealed class ControlsOverlay(KeyBindings bindings) : IHudPanel
{
    /// <summary>The hint's height above the bottom edge, as laid out for 720 pixels.</summary>
    public const int HintLine = 30;

    private const int TitleSize = 30;
    private const int LineSize = 20;
    private const int MinLineSize = 11;
    private const int Margin = 20;
    private const int MaxColumns = 3;
    private const string Title = "Controls";
    private const string Hint = "F1: controls";

    private readonly List<(string Text, int X, int Y, Color Colour)> items = [];
    private (int Width, int Height, int Version, string Scene) laidOutFor = (-1, -1, -1, "");

    public bool Visible { get; private set; }

    /// <summary>The panel and the text size of the last layout.</summary>
    public (int X, int Y, int Width, int Height, int Size) Panel { get; private set; }

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (host.Input.KeyWentDown(Key.F1))
        {
            Visible = !Visible;
        }
        if (!Visible)
        {
            int hint = canvas.S(LineSize);
            int hintY = canvas.Height - canvas.S(HintLine);
            canvas.Panel(canvas.S(6), hintY - canvas.S(5), canvas.MeasureText(Hint, hint) + canvas.S(12), hint + canvas.S(10));
            canvas.Text(Hint, canvas.S(12), hintY, hint, HudCanvas.DimTextColor);
            return;
        }
        if (laidOutFor != (canvas.Width, canvas.Height, bindings.Version, host.Scene.Name))
        {
            LayOut(canvas, host.Scene.Name);
        }
        (int x, int y, int width, int height, int size) = Panel;
        canvas.Fill(0, 0, canvas.Width, canvas.Height, HudCanvas.DimColor);
        canvas.Panel(x, y, width, height);
        canvas.Text(Title, x + canvas.S(24), y + canvas.S(16), canvas.S(TitleSize), HudCanvas.AccentColor);
        foreach ((string text, int tx, int ty, Color colour) in items)
        {
            canvas.Text(text, tx, ty, size, colour);
        }
    }

    /// <summary>
    /// Tries one column at the largest size, then more columns, then smaller text, until the whole list fits the
    /// window; a window smaller than the game supports (800×450) gets the smallest layout, cut off at its edges.
    /// </summary>
    public void LayOut(HudCanvas canvas, string sceneName)
    {
        laidOutFor = (canvas.Width, canvas.Height, bindings.Version, sceneName);
        List<(string Keys, string Action)> lines = Controls.All(bindings, sceneName);
        int margin = canvas.S(Margin);
        int roomWidth = canvas.Width - 2 * margin;
        int roomHeight = canvas.Height - 2 * margin;
        int header = canvas.S(TitleSize) + canvas.S(16) + canvas.S(20);
        for (int size = canvas.S(LineSize); size >= MinLineSize; size--)
        {
            for (int columns = 1; columns <= MaxColumns; columns++)
            {
                bool fits = TryLayOut(canvas, lines, size, columns, roomWidth, roomHeight - header, out int width, out int height);
                if (fits || size == MinLineSize && columns == MaxColumns)
                {
                    int x = Math.Max((canvas.Width - width) / 2, 0);
                    int y = Math.Max((canvas.Height - height - header) / 2, 0);
                    Place(x, y + header);
                    Panel = (x, y, width, height + header, size);
                    return;
                }
            }
        }
    }

    /// <summary>Lays the lines out relative to (0, 0) into <see cref="items"/>; false when they do not fit.</summary>
    private bool TryLayOut(HudCanvas canvas, List<(string Keys, string Action)> lines, int size, int columns, int roomWidth, int roomHeight, out int width, out int height)
    {
        items.Clear();
        int pad = canvas.S(24);
        int gap = size;
        int lineHeight = size * 7 / 5;
        int keysWidth = 0;
        foreach ((string keys, _) in lines)
        {
            keysWidth = Math.Max(keysWidth, canvas.MeasureText(keys, size));
        }
        int columnWidth = Math.Min((roomWidth - 2 * pad - (columns - 1) * 2 * gap) / columns, keysWidth + gap + size * 30);
        int actionWidth = columnWidth - keysWidth - gap;
        width = 2 * pad + columns * columnWidth + (columns - 1) * 2 * gap;
        height = 0;
        actionWidth = Math.Max(actionWidth, size * 8);
        var wrapped = new List<List<string>>();
        int rows = 0;
        foreach ((_, string action) in lines)
        {
            List<string> parts = Wrap(canvas, action, size, actionWidth);
            wrapped.Add(parts);
            rows += parts.Count;
        }
        int perColumn = (rows + columns - 1) / columns;
        int column = 0, row = 0, tallest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (row > 0 && row + wrapped[i].Count > perColumn && column < columns - 1)
            {
                column++;
                row = 0;
            }
            int x = pad + column * (columnWidth + 2 * gap);
            items.Add((lines[i].Keys, x, row * lineHeight, HudCanvas.AccentColor));
            foreach (string part in wrapped[i])
            {
                items.Add((part, x + keysWidth + gap, row * lineHeight, HudCanvas.TextColor));
                row++;
            }
            tallest = Math.Max(tallest, row);
        }
        height = tallest * lineHeight + pad;
        return width <= roomWidth && height <= roomHeight;
    }

    private void Place(int x, int y)
    {
        for (int i = 0; i < items.Count; i++)
        {
            (string text, int ix, int iy, Color colour) = items[i];
            items[i] = (text, ix + x, iy + y, colour);
        }
    }

    private static List<string> Wrap(HudCanvas canvas, string text, int size, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && canvas.MeasureText(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        lines.Add(line);
        return lines;
    }
}
