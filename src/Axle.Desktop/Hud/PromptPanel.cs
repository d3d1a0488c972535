using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>The get-in / get-out prompt, centred in the upper part of the view (clear of the car seen from behind) while F would act.</summary>
internal sealed class PromptPanel : IHudPanel
{
    private const int TextSize = 28;
    private const int Padding = 16;

    private readonly EnterExitPrompt prompt = new();

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (prompt.Text(host.Scene) is not { } text)
        {
            return;
        }
        int width = canvas.MeasureText(text, TextSize) + 2 * Padding;
        int height = TextSize + 2 * Padding;
        int x = (canvas.Width - width) / 2;
        int y = canvas.Height / 5 - height / 2;
        canvas.Panel(x, y, width, height);
        canvas.Text(text, x + Padding, y + Padding, TextSize, HudCanvas.AccentColor);
    }
}
