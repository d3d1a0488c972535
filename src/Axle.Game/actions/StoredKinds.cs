using Axle.Host;

namespace Axle.Game.Actions;

/// <summary>
/// Which variable kinds the preference actions store, and how a composite kind maps to its floats: Vec2 x, y;
/// Vec3 x, y, z; Color r, g, b, a; Rect x, y, width, height; Quat x, y, z, w.
/// </summary>
internal static class StoredKinds
{
    public const int MaxFloats = 4;

    public static bool IsSupported(VariableKind kind) => kind is VariableKind.Float or VariableKind.Int or VariableKind.Bool
        or VariableKind.String || FloatCount(kind) > 0;

    /// <summary>The floats of a composite kind; 0 for a kind that is not composite.</summary>
    public static int FloatCount(VariableKind kind) => kind switch
    {
        VariableKind.Vec2 => 2,
        VariableKind.Vec3 => 3,
        VariableKind.Color or VariableKind.Rect or VariableKind.Quat => 4,
        _ => 0,
    };

    public static void ToFloats(VariableValue value, VariableKind kind, Span<float> floats)
    {
        switch (kind)
        {
            case VariableKind.Vec2:
                (floats[0], floats[1]) = (value.Vec2Value.X, value.Vec2Value.Y);
                break;
            case VariableKind.Vec3:
                (floats[0], floats[1], floats[2]) = (value.Vec3Value.X, value.Vec3Value.Y, value.Vec3Value.Z);
                break;
            case VariableKind.Color:
                (floats[0], floats[1], floats[2], floats[3]) = (value.ColorValue.R, value.ColorValue.G, value.ColorValue.B, value.ColorValue.A);
                break;
            case VariableKind.Rect:
                (floats[0], floats[1], floats[2], floats[3]) = (value.RectValue.X, value.RectValue.Y, value.RectValue.Width, value.RectValue.Height);
                break;
            default:
                (floats[0], floats[1], floats[2], floats[3]) = (value.QuatValue.X, value.QuatValue.Y, value.QuatValue.Z, value.QuatValue.W);
                break;
        }
    }

    public static void FromFloats(VariableValue value, VariableKind kind, ReadOnlySpan<float> floats)
    {
        switch (kind)
        {
            case VariableKind.Vec2:
                value.Vec2Value = new Vec2(floats[0], floats[1]);
                break;
            case VariableKind.Vec3:
                value.Vec3Value = new Vec3(floats[0], floats[1], floats[2]);
                break;
            case VariableKind.Color:
                value.ColorValue = new Color(floats[0], floats[1], floats[2], floats[3]);
                break;
            case VariableKind.Rect:
                value.RectValue = new Rect(floats[0], floats[1], floats[2], floats[3]);
                break;
            default:
                value.QuatValue = new Quat(floats[0], floats[1], floats[2], floats[3]);
                break;
        }
    }

    /// <summary>What a set writes for a holder that names no variable: opaque black for a colour, the identity rotation, else zeros.</summary>
    public static void NoneFloats(VariableKind kind, Span<float> floats)
    {
        floats.Clear();
        if (kind is VariableKind.Color or VariableKind.Quat)
        {
            floats[3] = 1f;
        }
    }

    /// <summary>What a get yields when nothing usable is stored: the identity rotation, else zeros (a colour too is all zeros).</summary>
    public static void MissingFloats(VariableKind kind, Span<float> floats)
    {
        floats.Clear();
        if (kind is VariableKind.Quat)
        {
            floats[3] = 1f;
        }
    }
}
