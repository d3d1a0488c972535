using System.Globalization;

namespace Axle.Host;

/// <summary>
/// The values a physics component takes: sizes and masses the engine can simulate. A capsule of no height, a
/// wheel wider than the world or a mass too small to be a normal number turns every pose into NaN within a step,
/// so such values are refused where they are set (a scene file then names the field).
/// </summary>
internal static class PhysicalLimits
{
    public const float MaxSize = 10_000f;
    public const float MinMass = 1e-6f;
    public const float MaxMass = 1e9f;

    /// <summary><paramref name="value"/> when it is a size more than 0 and at most <see cref="MaxSize"/>.</summary>
    public static float Size(float value, string what) =>
        value > 0f && value <= MaxSize
            ? value
            : throw new ArgumentException($"{what} must be more than 0 and at most {MaxSize.ToString(CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");

    /// <summary><paramref name="value"/> when it is a mass from <see cref="MinMass"/> to <see cref="MaxMass"/>.</summary>
    public static float Mass(float value) =>
        value >= MinMass && value <= MaxMass
            ? value
            : throw new ArgumentException($"a body's mass must be from {MinMass.ToString("0.######", CultureInfo.InvariantCulture)} to {MaxMass.ToString("0", CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");
}
