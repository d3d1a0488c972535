namespace Axle.Desktop.Rendering;

/// <summary>
/// GLSL shared by the lit surfaces and the sky, so that both map light to the screen the same way and the fogged
/// ground meets the sky at the horizon without an edge: a filmic tone curve, the sRGB transfer, and fog that
/// thickens with distance and is complete before the far plane.
/// </summary>
internal static class ShaderText
{
    public const string Output = """
        uniform float exposure;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 fogFade;

        // A filmic curve: dark tones nearly linear, bright ones rolled off towards white instead of clipped.
        vec3 toneMap(vec3 x)
        {
            x *= exposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        // The display's 1/2.2 power as a cubic in the square root: within 0.92 of a step of 8-bit output over the
        // whole range and 0.51 from 1 % up, and one square root costs the software rasteriser far less than a power.
        vec3 toDisplay(vec3 linearLight)
        {
            vec3 s = sqrt(toneMap(linearLight));
            return s * (1.277532 + s * (-0.714316 + s * (0.713119 - 0.276351 * s)));
        }

        // How much of a surface at this distance shows through the haze (1 near, 0 by the fog's end): the haze,
        // and a smooth step to nothing from 60 % of the fog's end, its scale and offset worked out per frame.
        float clearness(float dist)
        {
            float haze = fogDensity * dist;
            float t = clamp(dist * fogFade.x + fogFade.y, 0.0, 1.0);
            return exp(-haze * haze) * (1.0 - t * t * (3.0 - 2.0 * t));
        }
        """;
}
