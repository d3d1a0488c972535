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
        uniform float fogEnd;

        // A filmic curve: dark tones nearly linear, bright ones rolled off towards white instead of clipped.
        vec3 toneMap(vec3 x)
        {
            x *= exposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        // The display's 1/2.2 power, fitted by square roots: within 2.5 steps of 8-bit output next to black and
        // 0.3 of one from 1 % up, and three square roots cost the software rasteriser far less than a power.
        vec3 toDisplay(vec3 linearLight)
        {
            vec3 s1 = sqrt(toneMap(linearLight));
            vec3 s2 = sqrt(s1);
            vec3 s3 = sqrt(s2);
            return 0.777013 * s1 + 0.328930 * s2 - 0.105943 * s3;
        }

        // How much of a surface at this distance shows through the haze (1 near, 0 by the fog's end).
        float clearness(float dist)
        {
            float haze = fogDensity * dist;
            return exp(-haze * haze) * (1.0 - smoothstep(fogEnd * 0.6, fogEnd, dist));
        }
        """;
}
