namespace Axle.Host;

/// <summary>
/// The input state of the current frame: named axes (smoothed and raw), keys and mouse buttons held, gone down
/// and gone up this frame, pointer movement, and the pointer's lock mode and visibility.
/// </summary>
/// <remarks>
/// "Vertical" and "Horizontal" move towards their raw value at <see cref="AxisSensitivity"/> units per second,
/// fall back to 0 at <see cref="AxisGravity"/> units per second, and snap through zero when the input reverses.
/// "Mouse X" and "Mouse Y" are the pointer movement this frame times <see cref="PointerScale"/> (up is positive);
/// "Mouse ScrollWheel" is the wheel movement times 0.1. Mouse axes are not smoothed. An axis of another name reads
/// 0, and the first read of each such name is written to the error log.
/// </remarks>
public sealed class Input
{
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;
    public const float PointerScale = 0.1f;

    private static readonly string[] SmoothedAxes = [AxisNames.Vertical, AxisNames.Horizontal];

    private readonly InputFrame current = new();
    private readonly bool[] previousKeys = new bool[InputFrame.KeyCount];
    private readonly bool[] previousButtons = new bool[3];
    private readonly float[] smoothed = new float[SmoothedAxes.Length];
    private readonly ErrorLog log;
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private int frameIndex;

    internal Input(ErrorLog log) => this.log = log;

    /// <summary>Where input comes from; none means no key is ever held.</summary>
    public IInputSource? Source { get; set; }

    public PointerLock LockMode { get; set; }
    public bool PointerVisible { get; set; } = true;

    public Vec2 PointerPosition => current.PointerPosition;

    /// <summary>The state as read this frame, for recording.</summary>
    public InputFrame Current => current;

    internal void Advance(float frameTime)
    {
        Array.Copy(current.Keys, previousKeys, previousKeys.Length);
        Array.Copy(current.Buttons, previousButtons, previousButtons.Length);
        current.Clear();
        frameIndex++;
        Source?.Read(current, frameIndex);
        for (int i = 0; i < SmoothedAxes.Length; i++)
        {
            smoothed[i] = Smooth(smoothed[i], RawAxis(SmoothedAxes[i]), frameTime);
        }
    }

    private static float Smooth(float value, float target, float frameTime)
    {
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value))
        {
            value = 0f;
        }
        return target != 0f
            ? Scalar.MoveTowards(value, target, AxisSensitivity * frameTime)
            : Scalar.MoveTowards(value, 0f, AxisGravity * frameTime);
    }

    private float RawAxis(string name) =>
        current.Axes.TryGetValue(name, out float v) ? Scalar.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The smoothed value of an axis; mouse axes are not smoothed. Unknown names read 0 (and are reported once).</summary>
    public float GetAxis(string name)
    {
        for (int i = 0; i < SmoothedAxes.Length; i++)
        {
            if (SmoothedAxes[i] == name)
            {
                return smoothed[i];
            }
        }
        return GetRawAxis(name);
    }

    /// <summary>The raw value of an axis this frame, without smoothing.</summary>
    public float GetRawAxis(string name) => name switch
    {
        AxisNames.MouseX => MouseAxis(name, current.PointerDelta.X),
        AxisNames.MouseY => MouseAxis(name, -current.PointerDelta.Y),
        AxisNames.MouseScrollWheel => MouseAxis(name, current.Scroll * 0.1f / PointerScale),
        AxisNames.Vertical or AxisNames.Horizontal => RawAxis(name),
        _ => Unknown(name),
    };

    private float Unknown(string name)
    {
        if (unknownReported.Add(name))
        {
            log.Write($"error: input: there is no axis '{name}' (the axes are {string.Join(", ", AxisNames.All)}); it reads 0");
        }
        return 0f;
    }

    private float MouseAxis(string name, float pixels) =>
        current.Axes.TryGetValue(name, out float scripted) && scripted != 0f ? scripted : pixels * PointerScale;

    public bool IsKeyHeld(Key key) => current.Keys[(int)key];

    public bool KeyWentDown(Key key) => current.Keys[(int)key] && !previousKeys[(int)key];

    public bool KeyWentUp(Key key) => !current.Keys[(int)key] && previousKeys[(int)key];

    public bool IsMouseButtonHeld(MouseButton button) => current.Buttons[(int)button];

    public bool MouseButtonWentDown(MouseButton button) => current.Buttons[(int)button] && !previousButtons[(int)button];

    public bool MouseButtonWentUp(MouseButton button) => !current.Buttons[(int)button] && previousButtons[(int)button];
}
