using Axle.Desktop.Settings;

namespace Axle.Desktop.Hud;

/// <summary>
/// The game's controls as the F1 overlay lists them, in order: every bindable action with the key and pad button
/// bound to it now, then the controls that are not bindings. Add a line here for every new control that is not an action.
/// </summary>
internal static class Controls
{
    public static readonly (string Keys, string Action)[] Fixed =
    [
        ("Arrow keys", "walk and steer, as W A S D do"),
        ("Mouse / right stick", "look around"),
        ("Left stick", "walk; drive: steer"),
        ("Right / left trigger", "drive: throttle / brake"),
        ("Right drag / wheel", "showcase: orbit the car / zoom (right stick orbits)"),
        ("Alt+Enter", "full screen"),
    ];

    public static List<(string Keys, string Action)> All(KeyBindings bindings)
    {
        var lines = new List<(string, string)>();
        for (int i = 0; i < bindings.Actions.Count; i++)
        {
            PlayerAction action = bindings.Actions[i];
            PadButton pad = bindings.PadOf(i);
            string keys = BindingNames.Of(bindings.KeyOf(i)) + (pad == PadButton.None ? "" : " / " + BindingNames.Of(pad));
            string where = action.Scene switch
            {
                ActionScene.Town => "town: ",
                ActionScene.Showcase => "showcase: ",
                _ => "",
            };
            lines.Add((keys, where + action.Label));
        }
        lines.AddRange(Fixed);
        return lines;
    }
}
