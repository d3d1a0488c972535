/*
 * Holds an x/y pair, such as a pointer position in GUI pixels, and routes ==, != and both Equals
 * overloads through one distance tolerance.
 */
using System.Numerics;

namespace Axle.Host;

/// <summary>A vector of two single-precision floats.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float X;
    public float Y;

    public Vec2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vec2 Zero => default;

    public readonly float Length => MathF.Sqrt(X * X + Y * Y);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);

    public static bool operator ==(Vec2 a, Vec2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        // Squared distance needs no root: points under 1e-5 apart match, so a gap of 0.000005
        // (2.5e-11) is equal and 0.00002 (4e-10) is not. NaN equals nothing, itself included.
        return dx * dx + dy * dy < 1e-10f;
    }

    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture; 1.23456 prints as 1.235.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({X:0.###}, {Y:0.###})");

    public readonly Vector2 ToNumerics() => new(X, Y);
}
