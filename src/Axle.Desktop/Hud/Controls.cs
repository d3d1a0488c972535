namespace Axle.Desktop.Hud;

/// <summary>The game's controls as the F1 overlay lists them, in order. Add a line here for every new control.</summary>
internal static class Controls
{
    public static readonly (string Keys, string Action)[] All =
    [
        ("W A S D / arrow keys", "walk; drive: W throttle, S brake, A D steer"),
        ("Mouse", "look around"),
        ("Left Shift", "run"),
        ("F", "get in the car (standing at it) / get out"),
        ("Space", "handbrake"),
        ("R", "reverse gear on or off (W drives backwards)"),
        ("K", "turn the car back as it stood up to 7 s ago"),
        ("Escape", "free the mouse pointer"),
        ("F2", "town: fly camera on or off"),
        ("Flying", "mouse looks, W A S D fly, Q / E up, down"),
        ("Shift / Ctrl", "flying: fast / slow"),
        ("End", "flying: free or capture the pointer"),
        ("Right drag / wheel", "showcase: orbit the car / zoom"),
        ("I J K L U O", "showcase: move the centre-of-mass marker"),
        ("Backspace", "showcase: put the marker back"),
        ("1 / 2 / 3", "town: screen height 506 / 720 / 1080 from the next start"),
        ("P", "town: next car paint, kept for the next start"),
        ("L", "town: street lamps on or off"),
        ("C", "town: count the props again"),
        ("F1", "show or hide these controls"),
        ("F12", "screenshot into your pictures folder"),
        ("Alt+Enter", "full screen"),
    ];
}
