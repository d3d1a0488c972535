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
                (floats[0], floats[1]) = (value.vec2Value.X, value.vec2Value.Y);
                break;
            case VariableKind.Vec3:
                (floats[0], floats[1], floats[2]) = (value.vec3Value.X, value.vec3Value.Y, value.vec3Value.Z);
                break;
            case VariableKind.Color:
                (floats[0], floats[1], floats[2], floats[3]) = (value.colorValue.R, value.colorValue.G, value.colorValue.B, value.colorValue.A);
                break;
            case VariableKind.Rect:
                (floats[0], floats[1], floats[2], floats[3]) = (value.rectValue.X, value.rectValue.Y, value.rectValue.Width, value.rectValue.Height);
                break;
            default:
                (floats[0], floats[1], floats[2], floats[3]) = (value.quatValue.X, value.quatValue.Y, value.quatValue.Z, value.quatValue.W);
                break;
        }
    }

    public static void FromFloats(VariableValue value, VariableKind kind, ReadOnlySpan<float> floats)
    {
        switch (kind)
        {
            case VariableKind.Vec2:
                value.vec2Value = new Vec2(floats[0], floats[1]);
                break;
            case VariableKind.Vec3:
                value.vec3Value = new Vec3(floats[0], floats[1], floats[2]);
                break;
            case VariableKind.Color:
                value.colorValue = new Color(floats[0], floats[1], floats[2], floats[3]);
                break;
            case VariableKind.Rect:
                value.rectValue = new Rect(floats[0], floats[1], floats[2], floats[3]);
                break;
            default:
                value.quatValue = new Quat(floats[0], floats[1], floats[2], floats[3]);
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
