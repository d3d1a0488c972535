using System.Numerics;
using Axle.Host;
using Raylib_cs;
using HostMouseButton = Axle.Host.MouseButton;
using RayMouseButton = Raylib_cs.MouseButton;

namespace Axle.Desktop.Backends;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the host's input each frame, and applies the host's
/// pointer lock and visibility to the window. Escape frees the pointer; when that freed a lock the game had set,
/// a left click in the window captures the pointer again.
/// </summary>
/// <remarks>
/// W/S and the up/down arrows feed "Vertical", A/D and the left/right arrows "Horizontal"; a gamepad's left stick
/// takes over an axis when it is pushed further than the keys. Pad buttons stand for keys: Y for F, X for R,
/// B for K, A for Space. The pointer movement of the first frame and of the frame after a lock change is dropped:
/// the window reports the jump to the recentred cursor as movement.
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.2f;
    private const int Pad = 0;

    private static readonly (Key Key, GamepadButton Button)[] PadKeys =
    [
        (Key.F, GamepadButton.RightFaceUp),
        (Key.R, GamepadButton.RightFaceLeft),
        (Key.K, GamepadButton.RightFaceRight),
        (Key.Space, GamepadButton.RightFaceDown),
    ];

    private readonly Input input;
    private readonly KeyboardKey[] keys = KeyTable();
    private PointerLock appliedLock;
    private bool appliedVisible = true;
    private bool dropDelta = true;
    private bool escapedLock;

    public RaylibInput(Input input) => this.input = input;

    public void Read(InputFrame frame, int frameIndex)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            escapedLock = input.LockMode == PointerLock.Locked;
            input.LockMode = PointerLock.None;
            input.PointerVisible = true;
        }
        else if (input.LockMode != PointerLock.None)
        {
            escapedLock = false;
        }
        else if (escapedLock && Raylib.IsMouseButtonPressed(RayMouseButton.Left))
        {
            escapedLock = false;
            input.LockMode = PointerLock.Locked;
        }
        ApplyPointer();
        for (int i = 1; i < keys.Length; i++)
        {
            frame.SetKey((Key)i, Raylib.IsKeyDown(keys[i]));
        }
        float vertical = Direction(Key.W, Key.Up, Key.S, Key.Down, frame);
        float horizontal = Direction(Key.D, Key.Right, Key.A, Key.Left, frame);
        if (Raylib.IsGamepadAvailable(Pad))
        {
            vertical = Stronger(vertical, -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            horizontal = Stronger(horizontal, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            foreach ((Key key, GamepadButton button) in PadKeys)
            {
                if (Raylib.IsGamepadButtonDown(Pad, button))
                {
                    frame.SetKey(key, true);
                }
            }
        }
        frame.SetAxis("Vertical", vertical);
        frame.SetAxis("Horizontal", horizontal);
        frame.PointerPosition = FromNumerics(Raylib.GetMousePosition());
        frame.PointerDelta = dropDelta ? Vec2.Zero : FromNumerics(Raylib.GetMouseDelta());
        dropDelta = false;
        frame.Scroll = Raylib.GetMouseWheelMove();
        frame.SetButton(HostMouseButton.Left, Raylib.IsMouseButtonDown(RayMouseButton.Left));
        frame.SetButton(HostMouseButton.Right, Raylib.IsMouseButtonDown(RayMouseButton.Right));
        frame.SetButton(HostMouseButton.Middle, Raylib.IsMouseButtonDown(RayMouseButton.Middle));
    }

    private void ApplyPointer()
    {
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

    private static float Direction(Key plus, Key plusArrow, Key minus, Key minusArrow, InputFrame frame) =>
        (frame.IsHeld(plus) || frame.IsHeld(plusArrow) ? 1f : 0f) - (frame.IsHeld(minus) || frame.IsHeld(minusArrow) ? 1f : 0f);

    private static float Stronger(float keys, float stick) =>
        MathF.Abs(stick) > StickDeadZone && MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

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
