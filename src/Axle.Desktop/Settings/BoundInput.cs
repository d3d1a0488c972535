using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// Turns what the devices report into what the game reads, through the player's bindings and settings. In play,
/// a key the game asks for (F to get in, Space for the handbrake...) is held while the key or the pad button bound
/// to its action is; the movement actions, the arrow keys, the left stick and the triggers (right: throttle,
/// left: brake) push "Vertical" and "Horizontal"; the pointer movement is scaled by the mouse sensitivity, and the
/// right stick looks around as the pointer would. Keys no action of the scene asks for pass through unchanged.
/// While a menu is open every key passes through as itself (so a key can be picked for a binding) and the pad
/// works the menu: the d-pad and the left stick as the arrow keys, A as Enter, B and Start as Escape.
/// </summary>
public sealed class BoundInput(PlayerSettings settings)
{
    public const float StickDeadZone = 0.2f;

    /// <summary>A stick pushed this far counts as an arrow key in a menu.</summary>
    public const float MenuStickPush = 0.5f;

    /// <summary>The right stick fully over turns the view as this many pixels of pointer movement in a frame do (the game scales look by frame time).</summary>
    public const float StickLookPixels = 14f;

    private readonly bool[] gameKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousPad = new bool[Enum.GetValues<PadButton>().Length];
    private string? gameKeysScene;

    public PlayerSettings Settings => settings;

    /// <summary>The gamepad button that went down this frame (the lowest, if several did), or none: what a menu binds.</summary>
    public PadButton PadButtonWentDown { get; private set; }

    public void Fill(DeviceState device, InputFrame frame, string sceneName, bool menuOpen)
    {
        NotePadEdges(device);
        if (menuOpen)
        {
            FillMenu(device, frame);
            return;
        }
        if (!ReferenceEquals(sceneName, gameKeysScene))
        {
            FindGameKeys(sceneName);
        }
        for (int i = 1; i < gameKeys.Length; i++)
        {
            frame.SetKey((Key)i, device.Keys[i] && !gameKeys[i]);
        }
        KeyBindings bindings = settings.Bindings;
        float vertical = Arrow(device, Key.Up, Key.Down);
        float horizontal = Arrow(device, Key.Right, Key.Left);
        for (int i = 0; i < bindings.Actions.Count; i++)
        {
            PlayerAction action = bindings.Actions[i];
            if (!action.WorksIn(sceneName) || !(device.IsHeld(bindings.KeyOf(i)) || device.HasPad && device.IsHeld(bindings.PadOf(i))))
            {
                continue;
            }
            if (action.GameKey != Key.None)
            {
                frame.SetKey(action.GameKey, true);
            }
            if (action.Axis == AxisNames.Vertical && vertical * action.AxisSign <= 0f)
            {
                vertical += action.AxisSign;
            }
            else if (action.Axis == AxisNames.Horizontal && horizontal * action.AxisSign <= 0f)
            {
                horizontal += action.AxisSign;
            }
        }
        Vec2 look = device.PointerDelta * settings.MouseSensitivity;
        if (device.HasPad)
        {
            vertical = Stronger(Stronger(vertical, -device.LeftStick.Y), device.RightTrigger - device.LeftTrigger);
            horizontal = Stronger(horizontal, device.LeftStick.X);
            Vec2 stick = DeadZoned(device.RightStick);
            look += stick * StickLookPixels;
            // The showcase's free camera orbits while the right mouse button is held; the stick orbits it as well.
            if (sceneName == PlayerActions.ShowcaseScene && stick != Vec2.Zero)
            {
                frame.SetButton(MouseButton.Right, true);
            }
        }
        frame.SetAxis(AxisNames.Vertical, vertical);
        frame.SetAxis(AxisNames.Horizontal, horizontal);
        frame.PointerDelta = settings.InvertY ? new Vec2(look.X, -look.Y) : look;
    }

    private void FillMenu(DeviceState device, InputFrame frame)
    {
        for (int i = 1; i < device.Keys.Length; i++)
        {
            frame.SetKey((Key)i, device.Keys[i]);
        }
        frame.PointerDelta = device.PointerDelta;
        if (!device.HasPad)
        {
            return;
        }
        Press(frame, Key.Up, device.IsHeld(PadButton.DpadUp) || device.LeftStick.Y < -MenuStickPush);
        Press(frame, Key.Down, device.IsHeld(PadButton.DpadDown) || device.LeftStick.Y > MenuStickPush);
        Press(frame, Key.Left, device.IsHeld(PadButton.DpadLeft) || device.LeftStick.X < -MenuStickPush);
        Press(frame, Key.Right, device.IsHeld(PadButton.DpadRight) || device.LeftStick.X > MenuStickPush);
        Press(frame, Key.Enter, device.IsHeld(PadButton.A));
        Press(frame, Key.Escape, device.IsHeld(PadButton.B) || device.IsHeld(PadButton.Start));
    }

    private static void Press(InputFrame frame, Key key, bool held)
    {
        if (held)
        {
            frame.SetKey(key, true);
        }
    }

    private void NotePadEdges(DeviceState device)
    {
        PadButtonWentDown = PadButton.None;
        for (int i = previousPad.Length - 1; i > 0; i--)
        {
            bool held = device.HasPad && device.PadButtons[i];
            if (held && !previousPad[i])
            {
                PadButtonWentDown = (PadButton)i;
            }
            previousPad[i] = held;
        }
    }

    private void FindGameKeys(string sceneName)
    {
        gameKeysScene = sceneName;
        Array.Clear(gameKeys);
        foreach (PlayerAction action in settings.Bindings.Actions)
        {
            if (action.GameKey != Key.None && action.WorksIn(sceneName))
            {
                gameKeys[(int)action.GameKey] = true;
            }
        }
    }

    private static float Arrow(DeviceState device, Key plus, Key minus) =>
        (device.IsHeld(plus) ? 1f : 0f) - (device.IsHeld(minus) ? 1f : 0f);

    private static float Stronger(float keys, float pad) =>
        MathF.Abs(pad) > StickDeadZone && MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;

    private static Vec2 DeadZoned(Vec2 stick) =>
        MathF.Abs(stick.X) > StickDeadZone || MathF.Abs(stick.Y) > StickDeadZone ? stick : Vec2.Zero;
}
