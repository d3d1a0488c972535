using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>Speed, gear and a revs bar in the bottom-right corner while the car is driven.</summary>
internal sealed class DrivingGauges : IHudPanel
{
    private const int Width = 240;
    private const int Height = 132;
    private const int Margin = 20;
    private const int SpeedSize = 48;
    private const int LabelSize = 20;

    private readonly CarGauges gauges = new();
    private readonly char[] text = new char[16];

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (!gauges.TryRead(host.Scene, out GaugeReading reading))
        {
            return;
        }
        int x = canvas.Width - Width - Margin;
        int y = canvas.Height - Height - Margin;
        canvas.Panel(x, y, Width, Height);

        reading.Mph.TryFormat(text, out int digits);
        canvas.Text(text.AsSpan(0, digits), x + 20, y + 14, SpeedSize, HudCanvas.TextColor);
        canvas.Text("mph", x + 30 + canvas.MeasureText(text.AsSpan(0, digits), SpeedSize), y + 38, LabelSize, HudCanvas.DimTextColor);

        canvas.Text("gear", x + 150, y + 16, LabelSize, HudCanvas.DimTextColor);
        if (reading.Reversing)
        {
            canvas.Text("R", x + 160, y + 38, 30, HudCanvas.AccentColor);
        }
        else
        {
            reading.Gear.TryFormat(text, out int gearDigits);
            canvas.Text(text.AsSpan(0, gearDigits), x + 160, y + 38, 30, HudCanvas.AccentColor);
        }

        if (reading.HasRevs)
        {
            canvas.Text("revs", x + 20, y + 80, LabelSize, HudCanvas.DimTextColor);
            canvas.Bar(x + 20, y + 104, Width - 40, 12, reading.Revs, HudCanvas.AccentColor);
        }
    }
}
