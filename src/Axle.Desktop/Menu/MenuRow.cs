namespace Axle.Desktop.Menu;

/// <summary>
/// One line of a menu page: a label and, for a setting, its value, which Left and Right (or a click on either
/// half of the value) step through; Enter (or a click) activates it. The value's text is made again only when
/// the row is told its value changed, so an open menu draws without allocating.
/// </summary>
internal sealed class MenuRow
{
    private readonly Func<string>? value;
    private readonly Action<int>? step;
    private readonly Action? activate;

    public MenuRow(string label, Func<string>? value = null, Action<int>? step = null, Action? activate = null)
    {
        Label = label;
        this.value = value;
        this.step = step;
        this.activate = activate;
        Refresh();
    }

    public string Label { get; }

    public string ValueText { get; private set; } = "";

    /// <summary>Whether Left and Right change this row's value.</summary>
    public bool Steps => step is not null;

    public void Step(int direction)
    {
        step?.Invoke(direction);
        Refresh();
    }

    /// <summary>Enter on the row: its action, or, for a setting, the next value.</summary>
    public void Activate()
    {
        if (activate is not null)
        {
            activate();
        }
        else
        {
            step?.Invoke(1);
        }
        Refresh();
    }

    /// <summary>Makes the value's text again; a value Left and Right change is shown between arrows.</summary>
    public void Refresh()
    {
        string text = value?.Invoke() ?? "";
        ValueText = step is not null && text.Length > 0 ? $"<  {text}  >" : text;
    }
}
