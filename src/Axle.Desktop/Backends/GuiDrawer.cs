using Axle.Host;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Axle.Desktop.Backends;

/// <summary>
/// Draws what the host's GUI pass recorded (<see cref="Gui.Commands"/>) over the 3D picture, with the default font:
/// boxes as translucent panels titled at the top, labels as text, buttons as rounded keys with the selected one
/// lit and the one under the pointer raised. Call it after the 3D scene, between the window's begin and end of drawing.
/// </summary>
/// <remarks>
/// Labels are read over whatever the scene shows behind them, so each run of labels that follow one another
/// sits on one dark panel, and labels grow and shrink with the window's height as laid out for 720 pixels (no
/// smaller than for 450), their text about as tall as their line.
/// </remarks>
public static class GuiDrawer
{
    private const int LargeText = 20;
    private const int SmallText = 10;
    private const float Roundness = 0.25f;
    private const int Segments = 6;

    private static readonly RayColor Panel = new(18, 22, 30, 170);
    private static readonly RayColor PanelEdge = new(255, 255, 255, 60);
    private static readonly RayColor Key = new(38, 44, 56, 220);
    private static readonly RayColor KeyHover = new(62, 72, 92, 235);
    private static readonly RayColor KeySelected = new(236, 150, 36, 245);
    private static readonly RayColor KeyEdge = new(0, 0, 0, 120);
    private static readonly RayColor Text = new(240, 242, 246, 255);
    private static readonly RayColor TextOnSelected = new(24, 20, 14, 255);
    private static readonly RayColor LabelPanel = new(12, 16, 22, 215);
    private const float LaidOutHeight = 720f;
    private const float MinLabelScale = 450f / LaidOutHeight;
    private const int MinLabelText = 12;

    public static void Draw(IReadOnlyList<GuiCommand> commands)
    {
        System.Numerics.Vector2 pointer = Raylib.GetMousePosition();
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            if (c.Kind == GuiCommandKind.Label)
            {
                i = DrawLabels(commands, i) - 1;
                continue;
            }
            var area = new Rectangle(c.Area.X, c.Area.Y, c.Area.Width, c.Area.Height);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRounded(area, Roundness * 0.4f, Segments, Panel);
                    Raylib.DrawRectangleRoundedLinesEx(area, Roundness * 0.4f, Segments, 1f, PanelEdge);
                    DrawText(c.Text, area, centred: true, top: true, Text);
                    break;
                default:
                    bool hover = !c.Selected && Raylib.CheckCollisionPointRec(pointer, area);
                    Raylib.DrawRectangleRounded(area, Roundness, Segments, c.Selected ? KeySelected : hover ? KeyHover : Key);
                    Raylib.DrawRectangleRoundedLinesEx(area, Roundness, Segments, 1f, KeyEdge);
                    DrawText(c.Text, area, centred: true, top: false, c.Selected ? TextOnSelected : Text);
                    break;
            }
        }
    }

    /// <summary>Draws the run of labels that starts at <paramref name="first"/> on one panel; returns the index after the run.</summary>
    private static int DrawLabels(IReadOnlyList<GuiCommand> commands, int first)
    {
        float scale = Math.Max(Raylib.GetScreenHeight() / LaidOutHeight, MinLabelScale);
        int end = first;
        int right = 0;
        while (end < commands.Count && commands[end].Kind == GuiCommandKind.Label)
        {
            GuiCommand c = commands[end];
            int size = LabelSize(c.Area, scale);
            right = Math.Max(right, (int)(c.Area.X * scale) + Raylib.MeasureText(c.Text, size));
            end++;
        }
        const int margin = 6;
        Rect top = commands[first].Area;
        Rect bottom = commands[end - 1].Area;
        float x = top.X * scale - margin;
        float y = top.Y * scale - margin / 2;
        var panel = new Rectangle(x, y, right + margin - x, (bottom.Y + bottom.Height) * scale + margin / 2 - y);
        Raylib.DrawRectangleRounded(panel, 0.08f, Segments, LabelPanel);
        for (int i = first; i < end; i++)
        {
            GuiCommand c = commands[i];
            int size = LabelSize(c.Area, scale);
            int lineY = (int)(c.Area.Y * scale + (c.Area.Height * scale - size) / 2f);
            Raylib.DrawText(c.Text, (int)(c.Area.X * scale), lineY, size, Text);
        }
        return end;
    }

    private static int LabelSize(Rect area, float scale) => Math.Max((int)(area.Height * scale * 0.9f), MinLabelText);

    /// <summary>
    /// Text at the larger size where it fits, else the smaller. Buttons take the larger size only when their key is
    /// tall enough for it, so that the buttons of one grid share a size whatever their label's width. The default
    /// font is crisp only at multiples of its 10 pixels.
    /// </summary>
    private static void DrawText(string text, Rectangle area, bool centred, bool top, RayColor colour)
    {
        if (text.Length == 0)
        {
            return;
        }
        const int padding = 4;
        float roomForLarge = top ? LargeText + padding : 36f;
        int size = area.Height >= roomForLarge && Raylib.MeasureText(text, LargeText) <= area.Width - 2 * padding ? LargeText : SmallText;
        int width = Raylib.MeasureText(text, size);
        float x = centred ? area.X + (area.Width - width) / 2f : area.X + padding;
        float y = top ? area.Y + padding : area.Y + (area.Height - size) / 2f;
        Raylib.DrawText(text, (int)x, (int)y, size, colour);
    }
}
