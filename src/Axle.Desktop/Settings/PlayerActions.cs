/*
 * Holds the fixed table of bindable actions that the rest of the settings code works from.
 * `KeyBindings` takes `All` unless given another list, and keeps its keys and buttons in arrays
 * indexed by position in it, filled first from each entry's defaults. Loading and saving go by
 * `Id` instead, so the position of an entry does not affect stored preferences, while a changed
 * `Id` would orphan them. The two scene names feed `ActionScenes.WorksIn`, which decides where an
 * entry applies.
 */
using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// Every action a key or gamepad button can be bound to, in the order the controls page and the F1 list show
/// them. The arrow keys always walk and steer as well, whatever the four movement keys are bound to.
/// </summary>
public static class PlayerActions
{
    /// <summary>
    /// Compared exactly, case included, and by exclusion: a showcase action is refused only in
    /// "town", so "Town" would count as another scene and get every action.
    /// </summary>
    public const string TownScene = "town";
    public const string ShowcaseScene = "showcase";

    /// <summary>
    /// An axis action leaves `GameKey` at `None`. Forward and Back push the same axis with opposite
    /// signs, +1 and −1.
    /// </summary>
    public static readonly PlayerAction Forward = new("Forward", "walk forward / throttle", ActionScene.Everywhere, Key.W, PadButton.None, Axis: AxisNames.Vertical, AxisSign: 1f);
    public static readonly PlayerAction Back = new("Back", "walk back / brake", ActionScene.Everywhere, Key.S, PadButton.None, Axis: AxisNames.Vertical, AxisSign: -1f);
    /// <summary>
    /// On the horizontal axis left is −1 and right +1, matching the stick convention in
    /// `DeviceState`.
    /// </summary>
    public static readonly PlayerAction Left = new("Left", "walk left / steer left", ActionScene.Everywhere, Key.A, PadButton.None, Axis: AxisNames.Horizontal, AxisSign: -1f);
    public static readonly PlayerAction Right = new("Right", "walk right / steer right", ActionScene.Everywhere, Key.D, PadButton.None, Axis: AxisNames.Horizontal, AxisSign: 1f);
    /// <summary>
    /// Escape appears twice: first as the default binding, which the player can change, then as the
    /// `GameKey`, which stays the same after rebinding.
    /// </summary>
    public static readonly PlayerAction Pause = new("Pause", "pause menu", ActionScene.Everywhere, Key.Escape, PadButton.Start, Key.Escape);

    /// <summary>
    /// Must stay below the named actions: static fields initialise in textual order, so placed
    /// above them it would capture nulls. Two entries may share a default key when their scenes
    /// differ: K is both `ResetCar` (town) and `MarkerBack` (showcase), and `SharesASceneWith` is
    /// false for that pair, so `KeyConflicts` does not report it.
    /// </summary>
    public static readonly IReadOnlyList<PlayerAction> All =
    [
        Forward,
        Back,
        Left,
        Right,
        new("Run", "run; flying: fast", ActionScene.Town, Key.LeftShift, PadButton.LeftStick, Key.LeftShift),
        new("EnterExit", "get in the car (at it) / get out", ActionScene.Town, Key.F, PadButton.Y, Key.F),
        new("Handbrake", "handbrake", ActionScene.Everywhere, Key.Space, PadButton.A, Key.Space),
        new("Reverse", "reverse gear on or off", ActionScene.Town, Key.R, PadButton.X, Key.R),
        new("ResetCar", "car back as it stood up to 7 s ago", ActionScene.Town, Key.K, PadButton.B, Key.K),
        Pause,
        new("FlyCamera", "fly camera on or off", ActionScene.Town, Key.F2, PadButton.Back, Key.F2),
        new("FlyUp", "flying: up", ActionScene.Town, Key.Q, PadButton.RightShoulder, Key.Q),
        new("FlyDown", "flying: down", ActionScene.Town, Key.E, PadButton.LeftShoulder, Key.E),
        new("FlySlow", "flying: slow", ActionScene.Town, Key.LeftControl, PadButton.RightStick, Key.LeftControl),
        new("FlyPointer", "flying: free / capture the pointer", ActionScene.Town, Key.End, PadButton.None, Key.End),
        new("Lamps", "street lamps on or off", ActionScene.Town, Key.L, PadButton.DpadRight, Key.L),
        new("Paint", "next car paint (kept)", ActionScene.Town, Key.P, PadButton.DpadLeft, Key.P),
        new("CountProps", "count the props again", ActionScene.Town, Key.C, PadButton.DpadDown, Key.C),
        new("Height506", "screen height 506 from next start", ActionScene.Town, Key.Digit1, PadButton.None, Key.Digit1),
        new("Height720", "screen height 720 from next start", ActionScene.Town, Key.Digit2, PadButton.None, Key.Digit2),
        new("Height1080", "screen height 1080 from next start", ActionScene.Town, Key.Digit3, PadButton.None, Key.Digit3),
        new("MarkerForward", "centre-of-mass marker forward", ActionScene.Showcase, Key.I, PadButton.DpadUp, Key.I),
        new("MarkerBack", "move the marker back", ActionScene.Showcase, Key.K, PadButton.DpadDown, Key.K),
        new("MarkerLeft", "move the marker left", ActionScene.Showcase, Key.J, PadButton.DpadLeft, Key.J),
        new("MarkerRight", "move the marker right", ActionScene.Showcase, Key.L, PadButton.DpadRight, Key.L),
        new("MarkerUp", "move the marker up", ActionScene.Showcase, Key.U, PadButton.RightShoulder, Key.U),
        new("MarkerDown", "move the marker down", ActionScene.Showcase, Key.O, PadButton.LeftShoulder, Key.O),
        new("MarkerReset", "put the marker back", ActionScene.Showcase, Key.Backspace, PadButton.Back, Key.Backspace),
        new("Controls", "show or hide the controls", ActionScene.Everywhere, Key.F1, PadButton.DpadUp, Key.F1),
        new("Screenshot", "screenshot to your pictures folder", ActionScene.Everywhere, Key.F12, PadButton.None, Key.F12),
    ];
}
