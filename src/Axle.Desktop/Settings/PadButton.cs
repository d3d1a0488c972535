namespace Axle.Desktop.Settings;

/// <summary>
/// The buttons of a standard gamepad, by where they sit: the four face buttons by the letters most pads print on
/// them (A below, B right, X left, Y above), the shoulders, the two small middle buttons and the stick presses.
/// The triggers are axes (throttle and brake), not buttons.
/// </summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
