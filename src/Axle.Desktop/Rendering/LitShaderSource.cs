namespace Axle.Desktop.Rendering;

/// <summary>
/// The lit surface shader, written once and compiled per variant: a fixed number of lights (the software
/// rasteriser pays a loop bounded by a uniform as if it always ran its full length), with or without the sun's
/// shadow, a texture and a specular highlight.
/// </summary>
internal static class LitShaderSource
{
    public static string Vertex(in LitVariantKey key) => Defines(key) + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #if TEXTURED
        uniform vec3 objectScale;
        uniform vec2 uvScale;
        uniform float meshUV;
        out vec2 fragUV;
        #endif
        #if SHADOW
        uniform mat4 lightMatrix;
        uniform float normalOffset;
        out vec3 shadowCoord;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = world.xyz;
            fragNormal = normal;
        #if TEXTURED
            vec2 uv = vertexTexCoord;
            if (meshUV < 0.5)
            {
                // Metres from the mesh's lowest corner, projected along the face's own axis: on level faces u runs
                // along the face and v up; on faces looking up or down u runs across the narrower side.
                vec3 p = (vertexPosition + 0.5) * objectScale;
                vec3 n = abs(vertexNormal);
                if (n.y >= n.x && n.y >= n.z)
                {
                    uv = objectScale.x <= objectScale.z ? p.xz : p.zx;
                }
                else
                {
                    uv = n.x >= n.z ? p.zy : p.xy;
                }
            }
            fragUV = uv * uvScale;
        #endif
        #if SHADOW
            // Looked up a little off the surface, along its normal, so a lit face never shadows itself.
            shadowCoord = vec3(lightMatrix * vec4(world.xyz + normal * normalOffset, 1.0)) * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string Fragment(in LitVariantKey key) => Defines(key) + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 albedoLinear;
        uniform vec3 emission;
        uniform float unlit;
        uniform float opacity;
        uniform vec2 specular;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        #if LIGHTS > 0
        uniform vec3 lightPosition[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform float lightFalloff[LIGHTS];
        uniform vec3 lightDirection[LIGHTS];
        uniform vec2 lightCone[LIGHTS];
        #endif
        #if TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        #if SHADOW
        in vec3 shadowCoord;
        uniform sampler2DShadow texture1;
        uniform float shadowTexel;
        uniform vec2 shadowFade;
        #endif
        out vec4 finalColor;

        """ + ShaderText.Output + """

        // The share of sunlight reaching this point: each look-up compares four texels and blends them. The map
        // holds every point in view nearer than the shadow distance, and shadows have faded out by then.
        float sunVisible(float dist)
        {
        #if SHADOW
            float lit = 0.0;
        #if SHADOW_TAPS >= 9
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    lit += texture(texture1, shadowCoord + vec3(float(x), float(y), 0.0) * shadowTexel);
                }
            }
            lit /= 9.0;
        #else
            float o = 0.6 * shadowTexel;
            lit += texture(texture1, shadowCoord + vec3(-o, -o, 0.0));
            lit += texture(texture1, shadowCoord + vec3(o, -o, 0.0));
            lit += texture(texture1, shadowCoord + vec3(-o, o, 0.0));
            lit += texture(texture1, shadowCoord + vec3(o, o, 0.0));
            lit *= 0.25;
        #endif
            return mix(lit, 1.0, clamp((dist - shadowFade.x) * shadowFade.y, 0.0, 1.0));
        #else
            return 1.0;
        #endif
        }

        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float toEyeSquared = dot(toEye, toEye);
            float inverseDist = inversesqrt(max(toEyeSquared, 1e-8));
            float dist = toEyeSquared * inverseDist;
            vec3 shown;
            float alpha = opacity;
            if (unlit > 0.5)
            {
                shown = colDiffuse.rgb;
            }
            else
            {
                vec3 albedo = albedoLinear;
        #if TEXTURED
                vec3 t = texture(texture0, fragUV).rgb;
                albedo *= t * t;
        #endif
                vec3 n = normalize(fragNormal);
                vec3 v = toEye * inverseDist;
                vec3 diffuse = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 gloss = vec3(0.0);
                vec3 l = -sunDirection;
                float nl = max(dot(n, l), 0.0);
                vec3 sun = sunColor * (nl * (nl > 0.0 ? sunVisible(dist) : 0.0));
                diffuse += sun;
        #if SPECULAR
                gloss += sun * pow(max(dot(n, normalize(l + v)), 0.0), specular.x);
        #endif
        #if LIGHTS > 0
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 toLight = lightPosition[i] - fragPosition;
                    float dd = dot(toLight, toLight);
                    l = toLight * inversesqrt(max(dd, 1e-8));
                    float window = clamp(1.0 - dd * lightFalloff[i], 0.0, 1.0);
                    // The cone's smooth step, its edges' scale and offset worked out per light.
                    float t = clamp(dot(-l, lightDirection[i]) * lightCone[i].x + lightCone[i].y, 0.0, 1.0);
                    float cone = t * t * (3.0 - 2.0 * t);
                    vec3 c = lightColor[i] * (window * window * cone * max(dot(n, l), 0.0));
                    diffuse += c;
        #if SPECULAR
                    gloss += c * pow(max(dot(n, normalize(l + v)), 0.0), specular.x);
        #endif
                }
        #endif
                gloss *= specular.y;
                shown = toDisplay(albedo * diffuse + gloss + emission);
                // A glint on glass is light reflected off it, not seen through it.
                alpha = clamp(opacity + dot(gloss, vec3(0.333)), 0.0, 1.0);
            }
            finalColor = vec4(mix(fogColor, shown, clearness(dist)), alpha);
        }
        """;

    private static string Defines(in LitVariantKey key) =>
        $"#version 330\n#define LIGHTS {key.Lights}\n#define SHADOW {(key.Shadow ? 1 : 0)}\n#define SHADOW_TAPS {key.ShadowTaps}\n"
        + $"#define TEXTURED {(key.Textured ? 1 : 0)}\n#define SPECULAR {(key.Specular ? 1 : 0)}\n";
}

/// <summary>Which compiled form of the lit shader a surface needs.</summary>
internal readonly record struct LitVariantKey(int Lights, bool Shadow, int ShadowTaps, bool Textured, bool Specular)
{
    /// <summary>The form for a surface of <paramref name="look"/> lit by <paramref name="lights"/> lights; self-lit surfaces need neither lights nor shadow.</summary>
    public static LitVariantKey For(int lights, bool shadow, int shadowTaps, in SurfaceLook look)
    {
        bool shaded = shadow && !look.Unlit;
        return new(look.Unlit ? 0 : lights, shaded, shaded ? shadowTaps : 0, look.Textured, look.Glossy);
    }
}
