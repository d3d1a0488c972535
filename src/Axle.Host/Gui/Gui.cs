namespace Axle.Host;

/// <summary>
/// The immediate-mode GUI: behaviours call it from their GUI hook; it answers clicks from this frame's input
/// and records what to draw, in GUI pixels with y growing downward from the top edge of the screen.
/// </summary>
public sealed class Gui
{
    private readonly GameHost host;
    private readonly List<GuiCommand> commands = [];

    internal Gui(GameHost host) => this.host = host;

    public int ScreenWidth => host.Application.ScreenWidth;
    public int ScreenHeight => host.Application.ScreenHeight;

    /// <summary>What the last pass drew, in order, for the window to draw over the scene.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    internal void BeginPass() => commands.Clear();

    public void Box(Rect area, string text = "") => commands.Add(new GuiCommand(GuiCommandKind.Box, area, text, false));

    public void Label(Rect area, string text) => commands.Add(new GuiCommand(GuiCommandKind.Label, area, text, false));

    /// <summary>
    /// A block of toggle buttons in <paramref name="columns"/> columns filling <paramref name="area"/>, of which the
    /// one at <paramref name="selected"/> shows as selected. Returns the index of a button clicked in this pass,
    /// otherwise <paramref name="selected"/>.
    /// </summary>
    public int ButtonGrid(Rect area, int selected, IReadOnlyList<string> labels, int columns)
    {
        if (labels.Count == 0 || columns <= 0)
        {
            return selected;
        }
        bool clicked = host.Input.MouseButtonWentDown(MouseButton.Left);
        Vec2 pointer = host.Input.PointerPosition;
        int result = selected;
        for (int i = 0; i < labels.Count; i++)
        {
            Rect cell = GridCell(area, i, labels.Count, columns);
            if (clicked && cell.Contains(pointer.X, pointer.Y))
            {
                result = i;
            }
            commands.Add(new GuiCommand(GuiCommandKind.Button, cell, labels[i], i == selected));
        }
        return result;
    }

    /// <summary>Where button <paramref name="index"/> of a <see cref="ButtonGrid"/> of <paramref name="count"/> buttons sits, row by row.</summary>
    public static Rect GridCell(Rect area, int index, int count, int columns)
    {
        int rows = (count + columns - 1) / columns;
        float width = area.Width / columns;
        float height = area.Height / rows;
        return new Rect(area.X + index % columns * width, area.Y + index / columns * height, width, height);
    }
}

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
}

/// <summary>One thing the GUI pass drew.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Area, string Text, bool Selected);
