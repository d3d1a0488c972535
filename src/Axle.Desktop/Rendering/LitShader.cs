/*
 * Holds one GLSL program that loops over the frame's lights in each fragment, with the uniform
 * locations that feed it. The constructor looks the locations up once. BeginFrame must run before
 * the frame's lit draws, as it sends the camera, air and lights; SetEmissive then switches between
 * shaded and self-lit surfaces as the draws need. Uniforms keep their values inside the program,
 * so whatever is not sent again carries over to the next draw.
 */
using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Per-pixel lighting: the sun, a sky/ground ambient, up to <see cref="MaxLights"/> point and spot lights with a
/// smooth fall-off to zero at their range, a little specular, and fog towards the horizon colour.
/// Lighting is done in linear light; surface colours are taken as sRGB-like.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// LightSet sizes its arrays by this, and the fragment source repeats it as MAX_LIGHTS. Change
    /// both together, or the uploads and the uniform arrays no longer agree in length.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The normal is transformed with w = 0 so that translation does not affect it. It is left
    /// unnormalised here, because interpolation would change its length anyway; the fragment stage
    /// normalises it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A light fades by the square of 1 - d²/range²: at distance 5 with range 10 that is 0.75² =
    /// 0.5625, and from 10 on it is 0. LightSet gives point lights the cone (-2, -1.5); a dot
    /// product of unit vectors is at least -1, so smoothstep yields 1 in every direction. Emissive
    /// surfaces skip shade, so their colour passes through the two power curves unchanged, but they
    /// still take fog. Fog is mixed in after the conversion for display, so fogColor is used as a
    /// display colour, not a linear one.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform float emissive;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec2 lightCone[MAX_LIGHTS];
        out vec4 finalColor;

        vec3 shade(vec3 albedo, vec3 n, vec3 v)
        {
            vec3 diffuse = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 specular = vec3(0.0);
            vec3 l = -sunDirection;
            float nl = max(dot(n, l), 0.0);
            diffuse += sunColor * nl;
            specular += sunColor * nl * pow(max(dot(n, normalize(l + v)), 0.0), 48.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPosition[i] - fragPosition;
                float d = length(toLight);
                l = toLight / max(d, 1e-4);
                float window = clamp(1.0 - d * d / (lightRange[i] * lightRange[i]), 0.0, 1.0);
                float cone = smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDirection[i]));
                vec3 c = lightColor[i] * window * window * cone;
                nl = max(dot(n, l), 0.0);
                diffuse += c * nl;
                specular += c * nl * pow(max(dot(n, normalize(l + v)), 0.0), 48.0);
            }
            return albedo * diffuse + specular * 0.25;
        }

        void main()
        {
            float dist = distance(viewPos, fragPosition);
            vec3 albedo = pow(colDiffuse.rgb, vec3(2.2));
            vec3 linear = emissive > 0.5
                ? albedo
                : shade(albedo, normalize(fragNormal), (viewPos - fragPosition) / max(dist, 1e-4));
            vec3 shown = pow(clamp(linear, 0.0, 1.0), vec3(1.0 / 2.2));
            float clear = exp(-(fogDensity * dist) * (fogDensity * dist));
            finalColor = vec4(mix(fogColor, shown, clear), 1.0);
        }
        """;

    private readonly ShaderProgram program = new("lit", VertexSource, FragmentSource);
    private readonly int emissive, viewPos, sunDirection, sunColor, skyAmbient, groundAmbient, fogColor, fogDensity;
    private readonly int lightCount, lightPosition, lightColor, lightRange, lightDirection, lightCone;
    /// <summary>
    /// Mirrors the value last sent to the emissive uniform, so the two must only change together.
    /// </summary>
    private bool emissiveSet;

    public LitShader()
    {
        emissive = program.Location("emissive");
        viewPos = program.Location("viewPos");
        sunDirection = program.Location("sunDirection");
        sunColor = program.Location("sunColor");
        skyAmbient = program.Location("skyAmbient");
        groundAmbient = program.Location("groundAmbient");
        fogColor = program.Location("fogColor");
        fogDensity = program.Location("fogDensity");
        lightCount = program.Location("lightCount");
        lightPosition = program.Location("lightPosition");
        lightColor = program.Location("lightColor");
        lightRange = program.Location("lightRange");
        lightDirection = program.Location("lightDirection");
        lightCone = program.Location("lightCone");
        // Matches emissiveSet's initial false; without a known starting value, a first
        // SetEmissive(false) would be skipped with the uniform never set.
        program.Set(emissive, 0f);
    }

    public ShaderProgram Program => program;

    /// <summary>Uploads what stays the same for every surface of this frame.</summary>
    public void BeginFrame(Vector3 eye, in AtmosphereState air, LightSet lights)
    {
        program.Set(viewPos, eye);
        program.Set(sunDirection, air.SunDirection);
        program.Set(sunColor, air.Sun);
        program.Set(skyAmbient, air.SkyAmbient);
        program.Set(groundAmbient, air.GroundAmbient);
        program.Set(fogColor, air.Horizon);
        program.Set(fogDensity, air.FogDensity);
        // The shader's loop stops at this count, while the spans below hold just Count entries.
        // Array elements past it may still carry an earlier frame's lights, but they are not read.
        program.Set(lightCount, lights.Count);
        program.Set(lightPosition, lights.Positions);
        program.Set(lightColor, lights.Colors);
        program.Set(lightRange, lights.Ranges);
        program.Set(lightDirection, lights.Directions);
        program.Set(lightCone, lights.Cones);
    }

    /// <summary>Switches shading off for self-lit surfaces; the uniform is only sent when it changes.</summary>
    public void SetEmissive(bool on)
    {
        if (on != emissiveSet)
        {
            emissiveSet = on;
            program.Set(emissive, on ? 1f : 0f);
        }
    }

    public void Dispose() => program.Dispose();
}
