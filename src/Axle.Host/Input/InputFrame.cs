namespace Axle.Host;

/// <summary>
/// What an input source reports for one frame: keys and mouse buttons held, raw axis values, pointer movement.
/// Reused from frame to frame; sources overwrite it in <see cref="IInputSource.Read"/>.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] Buttons = new bool[3];
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);

    /// <summary>Pointer position in GUI pixels (y down).</summary>
    public Vec2 PointerPosition { get; set; }

    /// <summary>Pointer movement this frame in pixels, y down.</summary>
    public Vec2 PointerDelta { get; set; }

    /// <summary>Wheel movement this frame in notches, positive away from the user.</summary>
    public float Scroll { get; set; }

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;

    public bool IsHeld(Key key) => Keys[(int)key];

    public void SetButton(MouseButton button, bool held) => Buttons[(int)button] = held;

    public bool IsHeld(MouseButton button) => Buttons[(int)button];

    /// <summary>Appends the raw axis values that are not 0 this frame to <paramref name="into"/>, without allocating.</summary>
    public void CopyAxes(List<KeyValuePair<string, float>> into)
    {
        foreach (KeyValuePair<string, float> axis in Axes)
        {
            if (axis.Value != 0f)
            {
                into.Add(axis);
            }
        }
    }

    /// <summary>A raw axis value this frame, limited to −1 to 1 ("Vertical", "Horizontal"; "Mouse X"/"Mouse Y" are taken as given).</summary>
    public void SetAxis(string name, float value) => Axes[name] = value;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        foreach (string name in Axes.Keys)
        {
            Axes[name] = 0f;
        }
        PointerDelta = default;
        Scroll = 0f;
    }
}

/// <summary>Where a frame's input comes from: the window, a script, a random driver, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state. <paramref name="frameIndex"/> counts from 1.</summary>
    void Read(InputFrame frame, int frameIndex);
}
