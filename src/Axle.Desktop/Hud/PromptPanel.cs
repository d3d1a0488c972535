using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>
/// The get-in / get-out prompt while F (or the key bound to getting in and out) would act: getting in shows in
/// the upper middle of the view, clear of the car; getting out, which holds for the whole drive, shows small in
/// the lower left corner, out of the driver's line of sight.
/// </summary>
internal sealed class PromptPanel(KeyBindings? bindings = null) : IHudPanel
{
    private const int GetInSize = 26;
    private const int GetOutSize = 18;
    private const int Padding = 14;
    private const string EnterExitAction = "EnterExit";

    private readonly EnterExitPrompt prompt = new();
    private int bindingsVersion = -1;
    private string getIn = EnterExitPrompt.GetIn;
    private string getOut = EnterExitPrompt.GetOut;

    public void Draw(GameHost host, HudCanvas canvas)
    {
        if (prompt.Text(host.Scene) is not { } shown)
        {
            return;
        }
        Relabel();
        bool driving = shown == EnterExitPrompt.GetOut;
        string text = driving ? getOut : getIn;
        int size = canvas.S(driving ? GetOutSize : GetInSize);
        int padding = canvas.S(Padding);
        int width = canvas.MeasureText(text, size) + 2 * padding;
        int height = size + 2 * padding;
        int x = driving ? canvas.S(12) : (canvas.Width - width) / 2;
        int y = driving ? canvas.Height - canvas.S(ControlsOverlay.HintLine + 12) - height : canvas.Height / 5 - height / 2;
        canvas.Panel(x, y, width, height);
        canvas.Text(text, x + padding, y + padding, size, HudCanvas.AccentColor);
    }

    /// <summary>Names the bound key in the prompt; made again only when the bindings changed.</summary>
    private void Relabel()
    {
        if (bindings is null || bindings.Version == bindingsVersion)
        {
            return;
        }
        bindingsVersion = bindings.Version;
        for (int i = 0; i < bindings.Actions.Count; i++)
        {
            if (bindings.Actions[i].Id == EnterExitAction)
            {
                string key = BindingNames.Of(bindings.KeyOf(i));
                getIn = $"Press {key} to get in";
                getOut = $"Press {key} to get out";
            }
        }
    }
}
