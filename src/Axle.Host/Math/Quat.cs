using System.Numerics;

namespace Axle.Host;

/// <summary>
/// A rotation as a unit quaternion (x, y, z, w). In a product a × b the right-hand factor acts in the frame of the
/// left-hand one; a × v turns the vector v.
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quat(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quat Identity => new(0, 0, 0, 1);

    /// <summary>Turns <paramref name="degrees"/> about <paramref name="axis"/> (normalised here).</summary>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        float half = degrees * Scalar.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>z degrees about Z, then x about X, then y about Y: (about Y) × (about X) × (about Z).</summary>
    public static Quat Euler(float x, float y, float z) =>
        AngleAxis(y, Vec3.Up) * AngleAxis(x, Vec3.Right) * AngleAxis(z, Vec3.Forward);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles (degrees, each in 0 to 360) that <see cref="Euler(float, float, float)"/> turns back into this rotation.</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            Quat q = Normalize(this);
            float sx = PitchSine(q);
            float x = MathF.Asin(sx);
            float z = 0f;
            if (MathF.Abs(sx) < 0.99999f)
            {
                float m10 = 2f * (q.X * q.Y + q.Z * q.W);
                float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
                z = MathF.Atan2(m10, m11);
            }
            return new Vec3(Wrap360(x * Scalar.Rad2Deg), Wrap360(YawRadians(q, sx) * Scalar.Rad2Deg), Wrap360(z * Scalar.Rad2Deg));
        }
    }

    /// <summary>The turn about the up axis, <see cref="EulerAngles"/>' Y, without working out the other two.</summary>
    public readonly float Yaw
    {
        get
        {
            Quat q = Normalize(this);
            return Wrap360(YawRadians(q, PitchSine(q)) * Scalar.Rad2Deg);
        }
    }

    private static float PitchSine(Quat q) => Scalar.Clamp(-(2f * (q.Y * q.Z - q.X * q.W)), -1f, 1f);

    // Looking straight up or down, the turn about the view axis is taken as none and the whole turn is the yaw.
    private static float YawRadians(Quat q, float pitchSine)
    {
        if (MathF.Abs(pitchSine) < 0.99999f)
        {
            float m02 = 2f * (q.X * q.Z + q.Y * q.W);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            return MathF.Atan2(m02, m22);
        }
        float m20 = 2f * (q.X * q.Z - q.Y * q.W);
        float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(-m20, m00);
    }

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }
        return r >= 360f ? 0f : r;
    }

    public readonly Quat Inverse
    {
        get
        {
            float sqr = X * X + Y * Y + Z * Z + W * W;
            return sqr > 0f ? new Quat(-X / sqr, -Y / sqr, -Z / sqr, W / sqr) : Identity;
        }
    }

    public static Quat Normalize(Quat q)
    {
        float length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return length > 1e-12f ? new Quat(q.X / length, q.Y / length, q.Z / length, q.W / length) : Identity;
    }

    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Scalar.Rad2Deg;
    }

    /// <summary>Spherical interpolation the shorter way, with t clamped to 0 to 1.</summary>
    public static Quat Slerp(Quat a, Quat b, float t)
    {
        t = Scalar.Clamp01(t);
        float cos = Dot(a, b);
        if (cos < 0f)
        {
            b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
            cos = -cos;
        }
        float wa, wb;
        if (cos > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return Normalize(new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized;
        if (f.SqrLength == 0f)
        {
            return Identity;
        }
        Vec3 r = Vec3.Cross(up, f).Normalized;
        if (r.SqrLength == 0f)
        {
            r = Vec3.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3.Up : Vec3.Forward, f).Normalized;
        }
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>The rotation that turns the x, y and z axes into the given orthonormal axes.</summary>
    public static Quat FromBasis(Vec3 x, Vec3 y, Vec3 z)
    {
        float m00 = x.X, m10 = x.Y, m20 = x.Z;
        float m01 = y.X, m11 = y.Y, m21 = y.Z;
        float m02 = z.X, m12 = z.Y, m22 = z.Z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.Normalized, b = to.Normalized;
        float d = Vec3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Identity;
        }
        if (d < -0.999999f)
        {
            Vec3 axis = Vec3.Cross(Vec3.Right, a);
            if (axis.SqrLength < 1e-6f)
            {
                axis = Vec3.Cross(Vec3.Up, a);
            }
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(a, b);
        return Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    public static Quat operator *(Quat a, Quat b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vec3 operator *(Quat q, Vec3 v)
    {
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Vec3(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    /// <summary>Two rotations are equal when they turn every vector alike (q and −q included), within single precision.</summary>
    public static bool operator ==(Quat a, Quat b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    public readonly bool Equals(Quat other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quat q && this == q;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => FormattableString.Invariant($"({X:0.####}, {Y:0.####}, {Z:0.####}, {W:0.####})");

    public readonly Quaternion ToNumerics() => new(X, Y, Z, W);
    public static Quat FromNumerics(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
