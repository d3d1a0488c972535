namespace Axle.Desktop.Menu;

/// <summary>A titled list of rows with one selected; a page too long for the window scrolls to keep the selection in view.</summary>
internal sealed class MenuPage(string title, IReadOnlyList<MenuRow> rows, int valueColumnPercent = 55)
{
    /// <summary>Where the values start, in percent of the panel's width from its left edge.</summary>
    public int ValueColumnPercent => valueColumnPercent;

    public string Title => title;
    public IReadOnlyList<MenuRow> Rows => rows;
    public int Selected { get; set; }

    /// <summary>The first row shown.</summary>
    public int Scroll { get; private set; }

    public void Move(int by) => Selected = (Selected + by + rows.Count) % rows.Count;

    /// <summary>Scrolls so that the selected row is among the <paramref name="visible"/> rows shown.</summary>
    public void KeepInView(int visible)
    {
        visible = Math.Max(visible, 1);
        Scroll = Math.Clamp(Scroll, Math.Max(0, Selected - visible + 1), Math.Min(Selected, Math.Max(0, rows.Count - visible)));
    }

    public void RefreshAll()
    {
        foreach (MenuRow row in rows)
        {
            row.Refresh();
        }
    }
}
