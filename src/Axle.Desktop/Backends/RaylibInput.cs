using System.Numerics;
using Axle.Desktop.Settings;
using Axle.Host;
using Raylib_cs;
using HostMouseButton = Axle.Host.MouseButton;
using RayMouseButton = Raylib_cs.MouseButton;

namespace Axle.Desktop.Backends;

/// <summary>
/// Reads the window's keyboard, mouse and gamepad each frame and hands them, through the player's bindings
/// (<see cref="BoundInput"/>), to the host's input; applies the host's pointer lock and visibility to the window.
/// The gamepad is the first one connected, looked for every frame, so a pad plugged in or pulled out while the
/// game runs is taken up or let go at once.
/// </summary>
/// <remarks>
/// The pointer movement of the first frame and of the frame after a lock change is dropped: the window reports
/// the jump to the recentred cursor as movement. A trigger reads as released until it has once reported its
/// rest position: some pads report 0, half way, before the trigger was first touched. A key pressed and let go
/// again between two frames (a quick tap while frames are slow) counts as held for the frame that follows.
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    private const int MaxPads = 4;
    private const float TriggerRest = -0.5f;

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly GameHost host;
    private readonly BoundInput bound;
    private readonly DeviceState device = new();
    private readonly KeyboardKey[] keys = KeyTable();
    private readonly Key[] hostKeys;
    private PointerLock appliedLock;
    private bool appliedVisible = true;
    private bool dropDelta = true;
    private int pad = -1;
    private bool leftTriggerArmed;
    private bool rightTriggerArmed;
    private string? padChange;

    public RaylibInput(GameHost host, BoundInput bound)
    {
        this.host = host;
        this.bound = bound;
        hostKeys = new Key[keys.Max(k => (int)k) + 1];
        for (int i = 1; i < keys.Length; i++)
        {
            hostKeys[(int)keys[i]] = (Key)i;
        }
    }

    /// <summary>What changed about the gamepad since the last call ("Gamepad connected: NAME"), or null.</summary>
    public string? TakePadChange()
    {
        string? change = padChange;
        padChange = null;
        return change;
    }

    public void Read(InputFrame frame, int frameIndex)
    {
        ApplyPointer();
        device.Clear();
        for (int i = 1; i < keys.Length; i++)
        {
            device.Keys[i] = Raylib.IsKeyDown(keys[i]);
        }
        for (int pressed = Raylib.GetKeyPressed(); pressed > 0; pressed = Raylib.GetKeyPressed())
        {
            if (pressed < hostKeys.Length && hostKeys[pressed] != Key.None)
            {
                device.Keys[(int)hostKeys[pressed]] = true;
            }
        }
        ReadPad();
        device.PointerDelta = dropDelta ? Vec2.Zero : FromNumerics(Raylib.GetMouseDelta());
        dropDelta = false;
        bound.Fill(device, frame, host.Scene.Name, host.Paused);
        frame.PointerPosition = FromNumerics(Raylib.GetMousePosition());
        frame.Scroll = Raylib.GetMouseWheelMove();
        Hold(frame, HostMouseButton.Left, RayMouseButton.Left);
        Hold(frame, HostMouseButton.Right, RayMouseButton.Right);
        Hold(frame, HostMouseButton.Middle, RayMouseButton.Middle);
    }

    private static void Hold(InputFrame frame, HostMouseButton button, RayMouseButton raylib)
    {
        if (Raylib.IsMouseButtonDown(raylib))
        {
            frame.SetButton(button, true);
        }
    }

    private unsafe void ReadPad()
    {
        int found = -1;
        for (int i = 0; i < MaxPads && found < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                found = i;
            }
        }
        if (found != pad)
        {
            padChange = found < 0 ? "Gamepad disconnected" : $"Gamepad connected: {new string(Raylib.GetGamepadName(found))}";
            pad = found;
            leftTriggerArmed = rightTriggerArmed = false;
        }
        if (pad < 0)
        {
            return;
        }
        device.HasPad = true;
        foreach ((PadButton button, GamepadButton raylib) in PadButtons)
        {
            device.PadButtons[(int)button] = Raylib.IsGamepadButtonDown(pad, raylib);
        }
        device.LeftStick = new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        device.RightStick = new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        device.LeftTrigger = Trigger(GamepadAxis.LeftTrigger, ref leftTriggerArmed);
        device.RightTrigger = Trigger(GamepadAxis.RightTrigger, ref rightTriggerArmed);
    }

    /// <summary>A trigger from 0 (released) to 1; the device reports −1 to 1.</summary>
    private float Trigger(GamepadAxis axis, ref bool armed)
    {
        float raw = Raylib.GetGamepadAxisMovement(pad, axis);
        armed |= raw < TriggerRest;
        return armed ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private void ApplyPointer()
    {
        Input input = host.Input;
        if (input.LockMode != appliedLock)
        {
            if (input.LockMode == PointerLock.Locked)
            {
                Raylib.DisableCursor();
            }
            else if (appliedLock == PointerLock.Locked)
            {
                Raylib.EnableCursor();
            }
            appliedLock = input.LockMode;
            appliedVisible = appliedLock != PointerLock.Locked;
            dropDelta = true;
        }
        if (appliedLock != PointerLock.Locked && input.PointerVisible != appliedVisible)
        {
            if (input.PointerVisible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
            appliedVisible = input.PointerVisible;
        }
    }

    private static Vec2 FromNumerics(Vector2 v) => new(v.X, v.Y);

    /// <summary>The window's key for each of the host's keys, indexed by <see cref="Key"/>; the names match but for the digits.</summary>
    private static KeyboardKey[] KeyTable()
    {
        Key[] all = Enum.GetValues<Key>();
        var table = new KeyboardKey[all.Length];
        foreach (Key key in all)
        {
            table[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                _ => Enum.Parse<KeyboardKey>(key.ToString()),
            };
        }
        return table;
    }
}
