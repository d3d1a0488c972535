using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>The sun, ambient light, sky and fog of one frame, in the form the shaders take.</summary>
internal readonly record struct AtmosphereState(
    Vector3 SunDirection,
    Vector3 Sun,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 Horizon,
    Vector3 Zenith,
    float FogDensity)
{
    /// <summary>Reads <paramref name="air"/> (the defaults when null) with the sun along <paramref name="sunDirection"/> and <paramref name="zenith"/> overhead.</summary>
    public static AtmosphereState From(Atmosphere? air, Vec3 sunDirection, Axle.Host.Color zenith)
    {
        air ??= Defaults;
        return new AtmosphereState(
            sunDirection.Normalized.ToNumerics(),
            RaylibInterop.ToLinear(air.SunColor, MathF.Max(air.SunIntensity, 0f)),
            RaylibInterop.ToLinear(air.SkyAmbient, 1f),
            RaylibInterop.ToLinear(air.GroundAmbient, 1f),
            new Vector3(air.HorizonColor.R, air.HorizonColor.G, air.HorizonColor.B),
            new Vector3(zenith.R, zenith.G, zenith.B),
            MathF.Max(air.FogDensity, 0f));
    }

    private static readonly Atmosphere Defaults = new();
}
