/*
 * Feeds made-up keyboard, mouse and gamepad states through the bindings and checks the input frame
 * the game would see. Read() builds a fresh BoundInput, lets the test set up the devices, and
 * fills one frame for a given scene, with a menu open or not. Since nothing carries over between
 * calls, whatever is held counts as having just gone down. Axis() and Pad() keep the tests short.
 */
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Tests.Settings;

/// <summary>What the game reads from the keyboard and a gamepad, through the bindings, in play and in a menu.</summary>
public class BoundInputTests
{
    private static (InputFrame Frame, BoundInput Bound) Read(Action<DeviceState> devices, string scene = "town", bool menuOpen = false, PlayerSettings? settings = null)
    {
        var bound = new BoundInput(settings ?? new PlayerSettings());
        var device = new DeviceState();
        devices(device);
        var frame = new InputFrame();
        bound.Fill(device, frame, scene, menuOpen);
        return (frame, bound);
    }

    /// <summary>
    /// An axis that was not written reads as 0, because the default pair's value is 0; a test for 0
    /// accepts both an unset and a zero axis.
    /// </summary>
    private static float Axis(InputFrame frame, string name)
    {
        var axes = new List<KeyValuePair<string, float>>();
        frame.CopyAxes(axes);
        return axes.FirstOrDefault(a => a.Key == name).Value;
    }

    /// <summary>
    /// Marks the pad as connected, without which its buttons, sticks and triggers are ignored.
    /// </summary>
    private static void Pad(DeviceState d, params PadButton[] held)
    {
        d.HasPad = true;
        foreach (PadButton b in held)
        {
            d.PadButtons[(int)b] = true;
        }
    }

    [Fact]
    public void TheGamepad_Drives_WithTriggers_Looks_WithTheRightStick_AndItsButtonsStandForTheGamesKeys()
    {
        (InputFrame frame, _) = Read(d =>
        {
            Pad(d, PadButton.Y, PadButton.A);
            d.RightTrigger = 0.9f;
            d.LeftTrigger = 0.1f;
            d.LeftStick = new Vec2(-0.6f, 0f);
            d.RightStick = new Vec2(1f, 0f);
        });
        // The triggers are subtracted: 0.9 - 0.1 = 0.8. Likewise, the left trigger alone gives -1
        // further down.
        Assert.Equal(0.8f, Axis(frame, "Vertical"), 4);
        Assert.Equal(-0.6f, Axis(frame, "Horizontal"), 4);
        Assert.True(frame.IsHeld(Key.F) && frame.IsHeld(Key.Space), "Y gets in, A is the handbrake");
        Assert.Equal(BoundInput.StickLookPixels, frame.PointerDelta.X, 4);

        (InputFrame braking, _) = Read(d =>
        {
            Pad(d);
            d.LeftTrigger = 1f;
        });
        Assert.Equal(-1f, Axis(braking, "Vertical"));
    }

    [Fact]
    public void APadNoLongerConnected_Counts_ForNothing_AndASmallPushOfAStickIsNoPush()
    {
        (InputFrame frame, _) = Read(d =>
        {
            // Sets the button directly instead of through Pad(), so HasPad stays false while the
            // device still shows old values.
            d.PadButtons[(int)PadButton.Y] = true;
            d.RightTrigger = 1f;
            d.LeftStick = new Vec2(1f, 0f);
        });
        Assert.False(frame.IsHeld(Key.F));
        Assert.Equal(0f, Axis(frame, "Vertical"));

        (InputFrame resting, _) = Read(d =>
        {
            Pad(d);
            // These pushes are about 0.18 long and must read as nothing, so a worn stick at rest
            // neither steers nor turns the view.
            d.LeftStick = new Vec2(0.1f, -0.15f);
            d.RightStick = new Vec2(0.15f, 0.1f);
        });
        Assert.Equal((0f, 0f), (Axis(resting, "Vertical"), Axis(resting, "Horizontal")));
        Assert.Equal(Vec2.Zero, resting.PointerDelta);
    }

    [Fact]
    public void MouseSensitivityAndInvertY_ScaleThePointersMovement()
    {
        var settings = new PlayerSettings { MouseSensitivity = 2f, InvertY = true };
        (InputFrame frame, _) = Read(d => d.PointerDelta = new Vec2(3f, 4f), settings: settings);
        // Sensitivity doubles both parts and the inversion flips Y alone: (3, 4) becomes (6, -8).
        Assert.Equal(new Vec2(6f, -8f), frame.PointerDelta);
    }

    [Fact]
    public void AReboundKey_StandsForTheGamesKey_OnlyInTheScenesWhereItsActionWorks_AndTheOldKeyNoLonger()
    {
        var settings = new PlayerSettings();
        // SetKey takes the action's position in the list, so it is looked up by id.
        int reset = settings.Bindings.Actions.ToList().FindIndex(a => a.Id == "ResetCar");
        settings.Bindings.SetKey(reset, Key.Z);

        // The game goes on asking for K; the binding decides which physical key answers. Z must
        // therefore show up as K, and the real K must be silenced.
        Assert.True(Read(d => d.Keys[(int)Key.Z] = true, settings: settings).Frame.IsHeld(Key.K), "Z resets the car in the town");
        Assert.False(Read(d => d.Keys[(int)Key.K] = true, settings: settings).Frame.IsHeld(Key.K), "K no longer does");
        // In the showcase K is the marker's, still bound to K; Z stands for nothing there.
        Assert.True(Read(d => d.Keys[(int)Key.K] = true, "showcase", settings: settings).Frame.IsHeld(Key.K));
        Assert.False(Read(d => d.Keys[(int)Key.Z] = true, "showcase", settings: settings).Frame.IsHeld(Key.K));
        Assert.True(Read(d => d.Keys[(int)Key.G] = true, settings: settings).Frame.IsHeld(Key.G), "a key no action asks for passes through");
    }

    [Fact]
    public void InAMenu_KeysPassAsThemselves_AndThePadWorksTheMenu_WhileItsButtonsCanStillBeBound()
    {
        var settings = new PlayerSettings();
        settings.Bindings.SetKey(settings.Bindings.IndexOf(PlayerActions.Forward), Key.I);
        (InputFrame frame, BoundInput bound) = Read(d =>
        {
            d.Keys[(int)Key.I] = true;
            Pad(d, PadButton.A, PadButton.DpadDown);
        }, menuOpen: true, settings: settings);
        Assert.True(frame.IsHeld(Key.I) && frame.IsHeld(Key.Enter) && frame.IsHeld(Key.Down));
        Assert.Equal(0f, Axis(frame, "Vertical"));
        // The raw button is reported besides its menu meaning, which lets a menu bind it. Of the
        // two that went down, A is the one given.
        Assert.Equal(PadButton.A, bound.PadButtonWentDown);
    }
}
