/*
 * Paints one frame of the menu from state that PauseMenu owns and changes nothing itself. Draw
 * takes the current page and a layout computed anew from the window's size, then paints back to
 * front: dimming, panel, title, visible rows, scroll mark and two hint lines. The order matters,
 * as later drawing covers earlier.
 */
using Axle.Desktop.Hud;
using Axle.Host;
using Color = Raylib_cs.Color;

namespace Axle.Desktop.Menu;

/// <summary>Draws the open pause menu over the dimmed game: the page's title, its rows (the selected one lit), a scroll mark, and what keys do.</summary>
internal static class MenuView
{
    private const string Keys = "Up / Down: choose    Left / Right: change    Enter: select    Escape: back";
    private const string PadKeys = "Gamepad: d-pad or left stick, A select, B back";
    private const string Waiting = "Press a key or a gamepad button for this action (Escape: keep it as it is)";
    private const string More = "...";

    public static void Draw(PauseMenu menu, GameHost host, HudCanvas canvas)
    {
        if (menu.Page is not { } page)
        {
            return;
        }
        MenuLayout layout = menu.Layout(host.Application);
        canvas.Fill(0, 0, canvas.Width, canvas.Height, HudCanvas.DimColor);
        canvas.Panel(layout.X, layout.Y, layout.Width, layout.Height);
        canvas.Text(page.Title, layout.X + MenuLayout.Padding, layout.Y + MenuLayout.Padding, layout.TitleSize, HudCanvas.AccentColor);
        int textY = (layout.RowHeight - layout.TextSize) / 2;
        // The second test guards the row index, since a scroll position kept from an earlier
        // layout may leave fewer rows than fit.
        for (int shown = 0; shown < layout.VisibleRows && page.Scroll + shown < page.Rows.Count; shown++)
        {
            int index = page.Scroll + shown;
            MenuRow row = page.Rows[index];
            Rect area = layout.Row(shown);
            bool selected = index == page.Selected;
            Color text = selected ? HudCanvas.TextOnHighlightColor : HudCanvas.TextColor;
            if (selected)
            {
                canvas.Fill((int)area.X, (int)area.Y + 2, (int)area.Width, (int)area.Height - 4, HudCanvas.HighlightColor);
            }
            int y = (int)area.Y + textY;
            canvas.Text(row.Label, (int)area.X + MenuLayout.Padding / 2, y, layout.TextSize, text, shadow: !selected);
            // Capturing holds an action's index, which equals its row's index because the controls
            // page lists the actions first and in order.
            string value = selected && menu.Capturing == index ? "press a key..." : row.ValueText;
            if (value.Length > 0)
            {
                // PauseMenu ends a binding's text with "(!)" on a conflict; a selected row keeps
                // its highlight text colour instead.
                Color valueColour = selected ? text : value.EndsWith("(!)", StringComparison.Ordinal) ? HudCanvas.WarningColor : HudCanvas.DimTextColor;
                canvas.Text(value, layout.ValueX, y, layout.TextSize, valueColour, shadow: !selected);
            }
        }
        if (page.Scroll + layout.VisibleRows < page.Rows.Count)
        {
            canvas.Text(More, layout.X + layout.Width / 2, layout.FirstRowY + layout.VisibleRows * layout.RowHeight - layout.TextSize / 2, layout.TextSize, HudCanvas.DimTextColor);
        }
        // Three quarters of the row text, but at least 12: text of 22 gives 16, text of 14 gives
        // 12.
        int hintSize = Math.Max(layout.TextSize * 3 / 4, 12);
        // A pending capture outranks a warning, which outranks the key help.
        string first = menu.Capturing >= 0 ? Waiting : menu.Warning.Length > 0 ? menu.Warning : Keys;
        canvas.Text(first, layout.X + MenuLayout.Padding, layout.HintY, hintSize, menu.Warning.Length > 0 && menu.Capturing < 0 ? HudCanvas.WarningColor : HudCanvas.DimTextColor);
        canvas.Text(PadKeys, layout.X + MenuLayout.Padding, layout.HintY + hintSize + 6, hintSize, HudCanvas.DimTextColor);
    }
}
