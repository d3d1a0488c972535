using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// The keyboard and gamepad as the devices report them this frame, before any binding: keys by the key's own
/// name, pad buttons by <see cref="PadButton"/>, sticks from −1 to 1 (right and down positive), triggers from 0
/// (released) to 1. Filled by the window's input backend, or by a test.
/// </summary>
public sealed class DeviceState
{
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] PadButtons = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>Whether a gamepad is connected.</summary>
    public bool HasPad { get; set; }

    public Vec2 LeftStick { get; set; }
    public Vec2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>Pointer movement in pixels, y down.</summary>
    public Vec2 PointerDelta { get; set; }

    public bool IsHeld(Key key) => Keys[(int)key];

    public bool IsHeld(PadButton button) => PadButtons[(int)button];

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadButtons);
        HasPad = false;
        LeftStick = RightStick = PointerDelta = Vec2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }
}
