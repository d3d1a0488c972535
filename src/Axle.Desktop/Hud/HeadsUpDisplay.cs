using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>The heads-up display: its panels drawn in order after the scene and the GUI, and the notice line over them.</summary>
internal sealed class HeadsUpDisplay(IReadOnlyList<IHudPanel> panels)
{
    private readonly HudCanvas canvas = new();

    public IReadOnlyList<IHudPanel> Panels => panels;

    public Notice Notice { get; } = new();

    /// <summary>The surface the panels drew on last, for drawing more (the pause menu) in the same look.</summary>
    public HudCanvas Canvas => canvas;

    /// <summary>The game's HUD, naming the keys <paramref name="bindings"/> bind. Add new panels to this list; later ones draw on top.</summary>
    public static HeadsUpDisplay Standard(KeyBindings bindings) =>
        new([new DrivingGauges(), new PromptPanel(bindings), new ControlsOverlay(bindings)]);

    public void Draw(GameHost host, int width, int height)
    {
        canvas.Begin(width, height);
        for (int i = 0; i < panels.Count; i++)
        {
            panels[i].Draw(host, canvas);
        }
        Notice.Draw(host, canvas);
    }
}
