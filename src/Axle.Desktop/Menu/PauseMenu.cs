using Axle.Desktop.Rendering;
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Menu;

/// <summary>
/// The pause menu: Escape (or the key bound to the pause action, or Start on a pad) pauses the host, frees the
/// pointer and opens it; Escape again, or Resume, closes it and gives the game its pointer back. Its pages are
/// the main page (Resume, Settings, Controls, Quit), the settings and the key bindings. Keyboard: Up and Down
/// choose, Left and Right change a value, Enter or Space selects, Escape goes back. The pointer chooses by hovering
/// and selects by clicking. Every change is kept in the preference file at once and takes effect at once.
/// </summary>
internal sealed class PauseMenu
{
    private readonly PlayerSettings settings;
    private readonly BoundInput? bound;
    private readonly Action<GameHost> changed;
    private readonly MenuPage main;
    private readonly MenuPage settingsPage;
    private readonly MenuPage controlsPage;
    private readonly Key[] allKeys = Enum.GetValues<Key>();
    private GameHost? host;
    private PointerLock lockBefore;
    private bool visibleBefore;
    private int settledFrame;
    private Key repeating;
    private double repeatAt;
    private Vec2? pointerRest;
    private double pointerWakes;

    /// <summary>How long after a page opens the pointer's position is taken as where it rests, not as a choice.</summary>
    private const double PointerSettles = 0.3;

    /// <summary>An arrow key held this long starts to repeat, once every <see cref="RepeatInterval"/>.</summary>
    private const double RepeatDelay = 0.4;
    private const double RepeatInterval = 0.08;

    /// <summary>
    /// A menu over <paramref name="settings"/>. <paramref name="bound"/> is the window's reading of the devices, through
    /// which a gamepad button can be bound (null without a window); <paramref name="quality"/> is the renderer's quality
    /// level, which keeps its own preference (null leaves the row out); <paramref name="changed"/> runs after every change.
    /// </summary>
    public PauseMenu(PlayerSettings settings, BoundInput? bound, QualitySetting? quality, Action<GameHost>? changed = null)
    {
        this.settings = settings;
        this.bound = bound;
        this.changed = changed ?? (_ => { });
        main = new MenuPage("Paused",
        [
            new MenuRow("Resume", activate: Close),
            new MenuRow("Settings", activate: () => Show(settingsPage!)),
            new MenuRow("Controls", activate: () => Show(controlsPage!)),
            new MenuRow("Quit", activate: () => QuitRequested = true),
        ]);
        settingsPage = new MenuPage("Settings", SettingsRows.Build(settings, quality, Changed, () => Show(main)));
        controlsPage = new MenuPage("Controls", BuildControlRows(), valueColumnPercent: 60);
    }

    /// <summary>The page shown, or null while the menu is closed.</summary>
    public MenuPage? Page { get; private set; }

    public bool IsOpen => Page is not null;

    /// <summary>Set by Quit; the run ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The action waiting for a key or a pad button to be bound to it, or −1.</summary>
    public int Capturing { get; private set; } = -1;

    /// <summary>What the last binding warns of ("also bound to ..."), or empty.</summary>
    public string Warning { get; private set; } = "";

    public MenuLayout Layout(Application app) => MenuLayout.For(app.ScreenWidth, app.ScreenHeight, Page?.Rows.Count ?? 1, Page?.ValueColumnPercent ?? 55);

    /// <summary>Reads this frame's input and acts on it; call after the host's frame.</summary>
    public void Update(GameHost current)
    {
        host = current;
        Input input = current.Input;
        // Opening or closing changes how keys are read (bound in play, as themselves in the menu), which can make the key that did it look pressed again.
        if (current.Time.FrameCount <= settledFrame)
        {
            return;
        }
        if (Page is null)
        {
            if (input.KeyWentDown(Key.Escape))
            {
                Open(current);
            }
            return;
        }
        if (Capturing >= 0)
        {
            Capture(input);
            return;
        }
        if (input.KeyWentDown(Key.Escape) || PauseKeyWentDown(input))
        {
            if (Page == main)
            {
                Close();
            }
            else
            {
                Show(main);
            }
            return;
        }
        MenuPage page = Page;
        MenuLayout layout = Layout(current.Application);
        if (Pressed(input, Key.Up))
        {
            page.Move(-1);
            pointerRest = input.PointerPosition;
        }
        if (Pressed(input, Key.Down))
        {
            page.Move(1);
            pointerRest = input.PointerPosition;
        }
        MenuRow selected = page.Rows[page.Selected];
        if (Pressed(input, Key.Left))
        {
            selected.Step(-1);
        }
        if (Pressed(input, Key.Right))
        {
            selected.Step(1);
        }
        if (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space))
        {
            selected.Activate();
        }
        Point(input, page, layout);
        page.KeepInView(layout.VisibleRows);
    }

    /// <summary>Whether the key went down this frame, or has been held long enough to repeat now.</summary>
    private bool Pressed(Input input, Key key)
    {
        double now = host!.Time.RealTimeSinceStart;
        if (input.KeyWentDown(key))
        {
            (repeating, repeatAt) = (key, now + RepeatDelay);
            return true;
        }
        if (key != repeating || !input.IsKeyHeld(key) || now < repeatAt)
        {
            return false;
        }
        repeatAt += RepeatInterval;
        return true;
    }

    /// <summary>
    /// The pointer selects the row it is over once it has moved from where it rested when the page opened or the
    /// keys last chose a row, and a click selects and activates. A freed pointer is put in the window's middle,
    /// where it may arrive some frames late: that must not choose for the player.
    /// </summary>
    private void Point(Input input, MenuPage page, MenuLayout layout)
    {
        Vec2 at = input.PointerPosition;
        if (host!.Time.RealTimeSinceStart < pointerWakes)
        {
            pointerRest = at;
        }
        pointerRest ??= at;
        bool moved = at != pointerRest;
        int shown = layout.RowAt(at);
        if (shown < 0 || page.Scroll + shown >= page.Rows.Count)
        {
            return;
        }
        if (moved || input.MouseButtonWentDown(MouseButton.Left))
        {
            page.Selected = page.Scroll + shown;
            pointerRest = null;
        }
        if (!input.MouseButtonWentDown(MouseButton.Left))
        {
            return;
        }
        MenuRow row = page.Rows[page.Selected];
        if (row.Steps && input.PointerPosition.X >= layout.ValueX)
        {
            row.Step(input.PointerPosition.X < layout.ValueMiddle ? -1 : 1);
        }
        else
        {
            row.Activate();
        }
    }

    private bool PauseKeyWentDown(Input input)
    {
        Key pause = settings.Bindings.KeyOf(PlayerActions.Pause);
        return pause != Key.None && input.KeyWentDown(pause);
    }

    public void Open(GameHost current)
    {
        host = current;
        lockBefore = current.Input.LockMode;
        visibleBefore = current.Input.PointerVisible;
        current.Input.LockMode = PointerLock.None;
        current.Input.PointerVisible = true;
        current.Paused = true;
        main.Selected = 0;
        Show(main);
        settledFrame = current.Time.FrameCount + 1;
    }

    public void Close()
    {
        if (host is null || Page is null)
        {
            return;
        }
        host.Input.LockMode = lockBefore;
        host.Input.PointerVisible = visibleBefore;
        host.Paused = false;
        Page = null;
        Capturing = -1;
        settledFrame = host.Time.FrameCount + 1;
    }

    private void Show(MenuPage page)
    {
        page.RefreshAll();
        Page = page;
        Warning = "";
        pointerRest = null;
        pointerWakes = (host?.Time.RealTimeSinceStart ?? 0) + PointerSettles;
    }

    private void Changed()
    {
        if (host is null)
        {
            return;
        }
        settings.Save(host.Preferences);
        changed(host);
    }

    private List<MenuRow> BuildControlRows()
    {
        KeyBindings bindings = settings.Bindings;
        var rows = new List<MenuRow>();
        for (int i = 0; i < bindings.Actions.Count; i++)
        {
            int action = i;
            rows.Add(new MenuRow(bindings.Actions[i].Label, () => BindingText(action), activate: () => StartCapture(action)));
        }
        rows.Add(new MenuRow("Reset all to defaults", activate: () =>
        {
            bindings.ResetToDefaults();
            controlsPage!.RefreshAll();
            Changed();
        }));
        rows.Add(new MenuRow("Back", activate: () => Show(main)));
        return rows;
    }

    private string BindingText(int action)
    {
        KeyBindings b = settings.Bindings;
        string conflict = b.KeyConflicts(action, b.KeyOf(action)).Any() || b.PadConflicts(action, b.PadOf(action)).Any() ? "  (!)" : "";
        PadButton pad = b.PadOf(action);
        string padText = pad == PadButton.None && b.Actions[action].Axis is not null ? "stick" : BindingNames.Of(pad);
        return $"{BindingNames.Of(b.KeyOf(action))}   pad: {padText}{conflict}";
    }

    private void StartCapture(int action)
    {
        Capturing = action;
        Warning = "";
    }

    /// <summary>The next key or pad button pressed is bound to the waiting action; Escape gives up (except for the pause action, which it binds).</summary>
    private void Capture(Input input)
    {
        KeyBindings bindings = settings.Bindings;
        int action = Capturing;
        if (bound?.PadButtonWentDown is { } button && button != PadButton.None)
        {
            bindings.SetPad(action, button);
            Bound(bindings.PadConflicts(action, button));
            return;
        }
        for (int i = 1; i < allKeys.Length; i++)
        {
            Key key = allKeys[i];
            if (!input.KeyWentDown(key))
            {
                continue;
            }
            if (key == Key.Escape && bindings.Actions[action] != PlayerActions.Pause)
            {
                Capturing = -1;
                return;
            }
            bindings.SetKey(action, key);
            Bound(bindings.KeyConflicts(action, key));
            return;
        }
    }

    private void Bound(IEnumerable<PlayerAction> conflicts)
    {
        Capturing = -1;
        controlsPage.RefreshAll();
        string others = string.Join(", ", conflicts.Select(a => a.Label));
        Warning = others.Length == 0 ? "" : $"Also bound to: {others}";
        Changed();
    }
}
