/*
 * Wraps one compiled shader form and feeds it at two rates. Before a draw, BeginFrame sends the
 * frame-wide values if this form has not had them yet, and SetSurface sends those of the surface;
 * the draw then goes through Material. Key decides which uniforms the source declares, so both
 * methods test it before sending the optional groups. Each form has its own program and so its own
 * uniform values, which is why the frame is remembered per form.
 */
using System.Numerics;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>One compiled form of the lit shader, its uniform locations, and the frame it last had its frame-wide values for.</summary>
internal sealed class LitVariant : IDisposable
{
    private readonly ShaderProgram program;
    private readonly int albedo, emission, unlit, opacity, specular, objectScale, uvScale, meshUV;
    private readonly int viewPos, sunDirection, sunColor, skyAmbient, groundAmbient, exposure, fogColor, fogDensity, fogFade;
    private readonly int lightMatrix, normalOffset, shadowTexel, shadowFade;
    private readonly int lightPosition, lightColor, lightFalloff, lightDirection, lightCone;
    /// <summary>
    /// Scratch space reused for every surface, so that SetSurface allocates no arrays; its length
    /// is the most lights a selection can hold.
    /// </summary>
    private readonly float[] falloffs = new float[LightSelection.Max];
    private readonly Vector2[] cones = new Vector2[LightSelection.Max];
    /// <summary>
    /// Starts at -1 so that frame 0 already counts as new.
    /// </summary>
    private int frameSet = -1;

    public LitVariant(in LitVariantKey key)
    {
        Key = key;
        program = new ShaderProgram($"lit ({key})", LitShaderSource.Vertex(key), LitShaderSource.Fragment(key));
        // Names must match the GLSL spelling. The shadow, texture and light groups are declared
        // only in forms whose key asks for them.
        albedo = program.Location("albedoLinear");
        emission = program.Location("emission");
        unlit = program.Location("unlit");
        opacity = program.Location("opacity");
        specular = program.Location("specular");
        objectScale = program.Location("objectScale");
        uvScale = program.Location("uvScale");
        meshUV = program.Location("meshUV");
        viewPos = program.Location("viewPos");
        sunDirection = program.Location("sunDirection");
        sunColor = program.Location("sunColor");
        skyAmbient = program.Location("skyAmbient");
        groundAmbient = program.Location("groundAmbient");
        exposure = program.Location("exposure");
        fogColor = program.Location("fogColor");
        fogDensity = program.Location("fogDensity");
        fogFade = program.Location("fogFade");
        lightMatrix = program.Location("lightMatrix");
        normalOffset = program.Location("normalOffset");
        shadowTexel = program.Location("shadowTexel");
        shadowFade = program.Location("shadowFade");
        lightPosition = program.Location("lightPosition");
        lightColor = program.Location("lightColor");
        lightFalloff = program.Location("lightFalloff");
        lightDirection = program.Location("lightDirection");
        lightCone = program.Location("lightCone");
    }

    public LitVariantKey Key { get; }

    public Material Material => program.Material;

    /// <summary>Uploads what is the same for every surface of frame <paramref name="frame"/>, once per frame.</summary>
    public void BeginFrame(int frame, in FrameUniforms f)
    {
        if (frameSet == frame)
        {
            return;
        }
        frameSet = frame;
        program.Set(viewPos, f.Eye);
        program.Set(sunDirection, f.Air.SunDirection);
        program.Set(sunColor, f.Air.Sun);
        program.Set(skyAmbient, f.Air.SkyAmbient);
        program.Set(groundAmbient, f.Air.GroundAmbient);
        program.Set(fogColor, f.Air.Horizon);
        program.Set(fogDensity, f.Air.FogDensity);
        program.Set(fogFade, f.FogFade);
        program.Set(exposure, FrameUniforms.Exposure);
        if (Key.Shadow)
        {
            program.Set(lightMatrix, f.Shadow.Matrix);
            program.Set(normalOffset, f.Shadow.NormalOffset);
            program.Set(shadowTexel, f.Shadow.Texel);
            program.Set(shadowFade, f.Shadow.Fade);
            // The specular map is raylib's second texture unit, which the fragment source samples
            // as texture1; here it carries the shadow depth, not a gloss map.
            program.SetTexture(MaterialMapIndex.Specular, f.Shadow.DepthTexture);
        }
    }

    /// <summary>Sets one surface's own values.</summary>
    public void SetSurface(in SurfaceLook look, Vector3 scale, LightSelection lights)
    {
        program.SetColor(look.Color);
        program.Set(albedo, look.Albedo);
        program.Set(emission, look.Emission);
        program.Set(unlit, look.Unlit ? 1f : 0f);
        // An opaque look sends 1 whatever its Opacity holds, which also replaces the value a
        // see-through surface left in the uniform.
        program.Set(opacity, look.SeeThrough ? look.Opacity : 1f);
        if (Key.Specular)
        {
            program.Set(specular, look.Specular);
        }
        if (Key.Textured)
        {
            program.SetTexture(MaterialMapIndex.Albedo, look.Texture);
            program.Set(objectScale, scale);
            program.Set(uvScale, look.UvScale);
            program.Set(meshUV, look.MeshUV ? 1f : 0f);
        }
        // The shader runs its loop exactly Key.Lights times, so the selection should hold that
        // many. With fewer, the remaining elements would keep the lights of an earlier surface.
        if (Key.Lights > 0)
        {
            program.Set(lightPosition, lights.Positions);
            program.Set(lightColor, lights.Colors);
            // Per light what the shader would otherwise divide out per pixel: 1 / range², and the cone's
            // smooth step from its outer cosine to its inner one as a scale and an offset.
            ReadOnlySpan<float> ranges = lights.Ranges;
            ReadOnlySpan<Vector2> edges = lights.Cones;
            for (int i = 0; i < ranges.Length; i++)
            {
                // Range 10 gives 0.01, so at distance 5 the shader's window is 1 - 25 × 0.01 =
                // 0.75. The range must not be zero, or this becomes infinite.
                falloffs[i] = 1f / (ranges[i] * ranges[i]);
                // Edges 0.5 and 0.7 give scale 5 and offset -2.5, so a cosine of 0.6 maps to 0.5,
                // halfway through the fade. The floor of 1e-6 keeps equal edges from dividing by
                // zero and makes them a nearly hard step.
                float across = 1f / MathF.Max(edges[i].Y - edges[i].X, 1e-6f);
                cones[i] = new Vector2(across, -edges[i].X * across);
            }
            program.Set(lightFalloff, falloffs.AsSpan(0, ranges.Length));
            program.Set(lightDirection, lights.Directions);
            program.Set(lightCone, cones.AsSpan(0, ranges.Length));
        }
    }

    public void Dispose() => program.Dispose();
}
