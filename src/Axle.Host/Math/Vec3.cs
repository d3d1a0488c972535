using System.Numerics;

namespace Axle.Host;

/// <summary>A vector of three single-precision floats. Equality is approximate: squared distance below 1e-10.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float X;
    public float Y;
    public float Z;

    public Vec3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vec3 Zero => default;
    public static Vec3 One => new(1, 1, 1);
    public static Vec3 Up => new(0, 1, 0);
    public static Vec3 Down => new(0, -1, 0);
    public static Vec3 Right => new(1, 0, 0);
    public static Vec3 Left => new(-1, 0, 0);
    public static Vec3 Forward => new(0, 0, 1);
    public static Vec3 Back => new(0, 0, -1);

    public readonly float Length => MathF.Sqrt(SqrLength);
    public readonly float SqrLength => X * X + Y * Y + Z * Z;

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vec3 Normalized
    {
        get
        {
            float length = Length;
            return length > 1e-5f ? this / length : Zero;
        }
    }

    /// <summary>The axis <paramref name="index"/>: 0 x, 1 y, 2 z.</summary>
    public readonly float this[int index] => index switch
    {
        0 => X,
        1 => Y,
        2 => Z,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a Vec3 has axes 0 to 2"),
    };

    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;

    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Scales a longer vector to exactly <paramref name="maxLength"/> in the same direction; a shorter one is returned unchanged.</summary>
    public static Vec3 ClampLength(Vec3 v, float maxLength)
    {
        float sqr = v.SqrLength;
        if (sqr > maxLength * maxLength)
        {
            float length = MathF.Sqrt(sqr);
            return v * (maxLength / length);
        }
        return v;
    }

    /// <summary>Clamped interpolation: t below 0 gives a, above 1 gives b.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t)
    {
        t = Scalar.Clamp01(t);
        return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    }

    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 normal)
    {
        float sqr = normal.SqrLength;
        if (sqr < 1e-12f)
        {
            return v;
        }
        return v - normal * (Dot(v, normal) / sqr);
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).SqrLength < 1e-10f;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && this == v;

    /// <summary>Hash of the exact components; approximate equality cannot be hashed consistently, so use exact keys in dictionaries.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => FormattableString.Invariant($"({X:0.###}, {Y:0.###}, {Z:0.###})");

    public readonly Vector3 ToNumerics() => new(X, Y, Z);
    public static Vec3 FromNumerics(Vector3 v) => new(v.X, v.Y, v.Z);
}
