namespace Axle.Host;

/// <summary>Single-precision scalar helpers with the game's exact boundary rules.</summary>
public static class Scalar
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>lo if v &lt; lo, otherwise hi if v &gt; hi, otherwise v: the lower bound is tested first.</summary>
    public static float Clamp(float v, float lo, float hi)
    {
        if (v < lo)
        {
            return lo;
        }
        return v > hi ? hi : v;
    }

    public static int Clamp(int v, int lo, int hi)
    {
        if (v < lo)
        {
            return lo;
        }
        return v > hi ? hi : v;
    }

    /// <summary>0 for t &lt; 0, otherwise the smaller of t and 1 (NaN gives 1).</summary>
    public static float Clamp01(float t) => t < 0f ? 0f : Min(t, 1f);

    /// <summary>a + (b − a) × t with t limited to 0 to 1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>0 when a equals b, otherwise (v − a) / (b − a) limited to 0 to 1.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>g when |g − c| ≤ d, else c + d when g − c ≥ 0, else c − d.</summary>
    public static float MoveTowards(float c, float g, float d)
    {
        if (MathF.Abs(g - c) <= d)
        {
            return g;
        }
        return g - c >= 0f ? c + d : c - d;
    }

    /// <summary>1 for x ≥ 0 and −1 otherwise, so Sign(0) is 1.</summary>
    public static float Sign(float x) => x >= 0f ? 1f : -1f;

    /// <summary>a when a &lt; b, otherwise b.</summary>
    public static float Min(float a, float b) => a < b ? a : b;

    public static float Max(float a, float b) => a > b ? a : b;

    /// <summary>Interpolates angles in degrees the shorter way round, t clamped to 0 to 1.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = Repeat(b - a, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }
        return a + d * Clamp01(t);
    }

    /// <summary>v − floor(v / length) × length, then 0 if negative and at most length.</summary>
    public static float Repeat(float v, float length)
    {
        float r = v - MathF.Floor(v / length) * length;
        return Clamp(r, 0f, length);
    }
}
