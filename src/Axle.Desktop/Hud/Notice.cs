using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>A one-line message at the top of the screen for a few seconds (paused or not), such as "Screenshot saved".</summary>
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
        if (host.Time.RealTimeSinceStart >= until)
        {
            return;
        }
        int size = canvas.S(Size);
        int width = canvas.MeasureText(text, size) + canvas.S(32);
        int x = (canvas.Width - width) / 2;
        canvas.Panel(x, canvas.S(12), width, size + canvas.S(20));
        canvas.Text(text, x + canvas.S(16), canvas.S(22), size, HudCanvas.TextColor);
    }
}
