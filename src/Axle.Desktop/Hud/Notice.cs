using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>A one-line message at the top of the screen for a few seconds of game time, such as "Screenshot saved".</summary>
internal sealed class Notice : IHudPanel
{
    private const float ShownSeconds = 3f;
    private const int Size = 20;

    private string text = "";
    private double until = double.NegativeInfinity;

    public void Show(string message, double now)
    {
        text = message;
        until = now + ShownSeconds;
    }

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (host.Time.TimeSinceStart >= until)
        {
            return;
        }
        int width = canvas.MeasureText(text, Size) + 32;
        int x = (canvas.Width - width) / 2;
        canvas.Panel(x, 12, width, Size + 20);
        canvas.Text(text, x + 16, 22, Size, HudCanvas.TextColor);
    }
}
