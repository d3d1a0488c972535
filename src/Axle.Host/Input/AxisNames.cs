namespace Axle.Host;

/// <summary>The names of the input axes (see <see cref="Input"/> for what each reads).</summary>
public static class AxisNames
{
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    public static IReadOnlyList<string> All { get; } = [Vertical, Horizontal, MouseX, MouseY, MouseScrollWheel];

    /// <summary>The axes that follow the pointer and the wheel, read as they come.</summary>
    public static IReadOnlyList<string> Mouse { get; } = [MouseX, MouseY, MouseScrollWheel];

    public static bool IsMouse(string name) => name is MouseX or MouseY or MouseScrollWheel;
}
