using Axle.Desktop.Settings;

namespace Axle.Desktop.Hud;

/// <summary>
/// The game's controls as the F1 overlay lists them, in order: every bindable action that works in the scene, with
/// the key and pad button bound to it now, then the controls that are not bindings. Add a line here for every new
/// control that is not an action.
/// </summary>
internal static class Controls
{
    public static readonly (string Keys, string Action, ActionScene Scene)[] Fixed =
    [
        ("Arrow keys", "walk and steer, as W A S D do", ActionScene.Everywhere),
        ("Mouse / right stick", "look around", ActionScene.Town),
        ("Left stick", "walk; drive: steer", ActionScene.Everywhere),
        ("Right / left trigger", "drive: throttle / brake", ActionScene.Everywhere),
        ("Right drag / wheel", "orbit the car / zoom (right stick orbits)", ActionScene.Showcase),
        ("Alt+Enter", "full screen", ActionScene.Everywhere),
    ];

    public static List<(string Keys, string Action)> All(KeyBindings bindings, string sceneName)
    {
        var lines = new List<(string, string)>();
        for (int i = 0; i < bindings.Actions.Count; i++)
        {
            PlayerAction action = bindings.Actions[i];
            if (action.WorksIn(sceneName))
            {
                PadButton pad = bindings.PadOf(i);
                string keys = BindingNames.Of(bindings.KeyOf(i)) + (pad == PadButton.None ? "" : " / " + BindingNames.Of(pad));
                lines.Add((keys, Where(action.Scene, sceneName) + action.Label));
            }
        }
        foreach ((string keys, string action, ActionScene scene) in Fixed)
        {
            if (scene.WorksIn(sceneName))
            {
                lines.Add((keys, Where(scene, sceneName) + action));
            }
        }
        return lines;
    }

    /// <summary>In a scene of its own the list holds only that scene's lines; elsewhere each says where it works.</summary>
    private static string Where(ActionScene scene, string sceneName) =>
        sceneName is PlayerActions.TownScene or PlayerActions.ShowcaseScene ? "" : scene switch
        {
            ActionScene.Town => "town: ",
            ActionScene.Showcase => "showcase: ",
            _ => "",
        };
}
