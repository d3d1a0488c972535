namespace Axle.Host;

/// <summary>
/// The scene's sun, ambient light and haze. The sun shines along the node's forward axis. The sky runs from
/// <see cref="HorizonColor"/> at the horizon to the active camera's background colour overhead, and fog fades
/// distant surfaces into the horizon colour. A scene without one gets the defaults below.
/// </summary>
public sealed class Atmosphere : Component
{
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.86f, 1f);

    /// <summary>Brightness of the sun; 0 leaves only the ambient light.</summary>
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color SkyAmbient { get; set; } = new(0.58f, 0.62f, 0.7f, 1f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color GroundAmbient { get; set; } = new(0.4f, 0.37f, 0.33f, 1f);

    public Color HorizonColor { get; set; } = new(0.78f, 0.84f, 0.9f, 1f);

    /// <summary>How quickly distance fades into the horizon colour, per scene unit; 0 is clear air.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>The direction sunlight travels when the scene has no atmosphere node: high, from behind the left shoulder.</summary>
    public static Vec3 DefaultSunDirection => new Vec3(0.35f, -0.8f, 0.5f).Normalized;
}
