/*
 * Converts between script text and an input value: TryParse reads the text that ToString writes,
 * and Hold applies the value to a frame. Button decides the kind: while it is set, Key is None and
 * goes unused.
 */
using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>A key or mouse button as input scripts name it: a <see cref="Key"/> name ("F", "LeftShift") or "MouseLeft", "MouseRight", "MouseMiddle".</summary>
internal readonly record struct InputName(Key Key, MouseButton? Button)
{
    private const string MousePrefix = "Mouse";

    public static bool TryParse(string name, out InputName input)
    {
        // Looking the text up among the exact, case-sensitive names refuses what Enum.Parse alone
        // would accept, such as "5". "MouseLeft" is looked up as "Left"; if that fails, the whole
        // name is tried as a key.
        if (name.StartsWith(MousePrefix, StringComparison.Ordinal)
            && Array.IndexOf(Enum.GetNames<MouseButton>(), name[MousePrefix.Length..]) >= 0)
        {
            input = new InputName(Key.None, Enum.Parse<MouseButton>(name[MousePrefix.Length..]));
            return true;
        }
        if (name != nameof(Key.None) && Array.IndexOf(Enum.GetNames<Key>(), name) >= 0)
        {
            input = new InputName(Enum.Parse<Key>(name), null);
            return true;
        }
        input = default;
        return false;
    }

    /// <summary>
    /// Only presses, so several names can be applied to one frame without undoing each other.
    /// </summary>
    public void Hold(InputFrame frame)
    {
        if (Button is { } b)
        {
            frame.SetButton(b, true);
        }
        else
        {
            frame.SetKey(Key, true);
        }
    }

    public override string ToString() => Button is { } b ? MousePrefix + b : Key.ToString();
}
