namespace Axle.Host;

/// <summary>A colour of four floats, each nominally 0 to 1.</summary>
public record struct Color(float R, float G, float B, float A)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);

    public static Color Rgb(float r, float g, float b) => new(r, g, b, 1);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Clamped interpolation per channel.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Scalar.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
