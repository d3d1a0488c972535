/*
 * Draws the driving panel from one CarGauges reading per frame, or nothing when no controllable
 * car can be read. Positions are laid out for a 720-pixel-high window and scaled by the canvas,
 * measured from the panel's top-left corner.
 */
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
    /// <summary>
    /// Reused each frame to avoid allocating; the gear overwrites the speed digits, so the speed
    /// must be drawn and measured first.
    /// </summary>
    private readonly char[] text = new char[16];

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (!gauges.TryRead(host.Scene, out GaugeReading reading))
        {
            return;
        }
        HudCanvas c = canvas;
        // In a 1080-pixel-high window the scale is 1.5, so the panel starts 390 pixels from the
        // right edge.
        int x = c.Width - c.S(Width + Margin);
        int y = c.Height - c.S(Height + Margin);
        c.Panel(x, y, c.S(Width), c.S(Height));

        reading.Mph.TryFormat(text, out int digits);
        int speedSize = c.S(SpeedSize);
        c.Text(text.AsSpan(0, digits), x + c.S(20), y + c.S(14), speedSize, HudCanvas.TextColor);
        // Placed after the measured digits, so the unit shifts as the speed gains a digit.
        c.Text("mph", x + c.S(30) + c.MeasureText(text.AsSpan(0, digits), speedSize), y + c.S(38), c.S(LabelSize), HudCanvas.DimTextColor);

        c.Text("gear", x + c.S(150), y + c.S(16), c.S(LabelSize), HudCanvas.DimTextColor);
        if (reading.Reversing)
        {
            c.Text("R", x + c.S(160), y + c.S(38), c.S(30), HudCanvas.AccentColor);
        }
        else
        {
            reading.Gear.TryFormat(text, out int gearDigits);
            c.Text(text.AsSpan(0, gearDigits), x + c.S(160), y + c.S(38), c.S(30), HudCanvas.AccentColor);
        }

        // Without engine audio the bar is left out, not drawn empty.
        if (reading.HasRevs)
        {
            c.Text("revs", x + c.S(20), y + c.S(80), c.S(LabelSize), HudCanvas.DimTextColor);
            c.Bar(x + c.S(20), y + c.S(104), c.S(Width - 40), c.S(12), reading.Revs, HudCanvas.AccentColor);
        }
    }
}
