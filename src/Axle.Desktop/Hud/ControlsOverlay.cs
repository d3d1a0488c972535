using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>The list of controls, shown and hidden with F1; while hidden, a small hint says how to show it.</summary>
internal sealed class ControlsOverlay : IHudPanel
{
    private const int TitleSize = 30;
    private const int LineSize = 20;
    private const int LineHeight = 28;
    private const int KeysWidth = 260;
    private const string Title = "Controls";
    private const string Hint = "F1: controls";

    public bool Visible { get; private set; }

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (host.Input.KeyWentDown(Key.F1))
        {
            Visible = !Visible;
        }
        if (!Visible)
        {
            canvas.Text(Hint, 12, canvas.Height - LineSize - 10, LineSize, HudCanvas.DimTextColor);
            return;
        }
        int width = Math.Min(canvas.Width - 40, 820);
        int height = 80 + Controls.All.Length * LineHeight;
        int x = (canvas.Width - width) / 2;
        int y = Math.Max(20, (canvas.Height - height) / 2);
        canvas.Panel(x, y, width, height);
        canvas.Text(Title, x + 24, y + 20, TitleSize, HudCanvas.AccentColor);
        int line = y + 66;
        foreach ((string keys, string action) in Controls.All)
        {
            canvas.Text(keys, x + 24, line, LineSize, HudCanvas.AccentColor);
            canvas.Text(action, x + 24 + KeysWidth, line, LineSize, HudCanvas.TextColor);
            line += LineHeight;
        }
    }
}
