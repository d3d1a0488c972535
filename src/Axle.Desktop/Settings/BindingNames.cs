/*
 * Maps each key or pad button to a short label through a switch: the listed values get their own
 * text, and the rest fall through to the enum member's name, so a new member shows under its code
 * name until it is given an arm.
 */
using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>How keys and pad buttons are named on screen.</summary>
public static class BindingNames
{
    /// <summary>
    /// The digit arm subtracts Digit0, so Digit7 gives "7"; this needs Digit0 to Digit9 to be
    /// consecutive and ascending.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "none",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>
    /// An unbound button shows as "-", where an unbound key shows as "none".
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };
}
