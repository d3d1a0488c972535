using System.Numerics;

namespace Axle.Desktop.Rendering;

/// <summary>What every lit surface of one frame shares: the eye, the atmosphere, the fog's end and the sun's shadow.</summary>
internal readonly record struct FrameUniforms(Vector3 Eye, AtmosphereState Air, float FogEnd, ShadowState Shadow)
{
    /// <summary>Scales linear light before the tone curve; sunlit white at 1 lands a little below full white.</summary>
    public const float Exposure = 0.8f;

    /// <summary>The fog's smooth step to nothing, from 60 % of its end to its end, as a scale and an offset of the distance.</summary>
    public Vector2 FogFade => new(1f / MathF.Max(0.4f * FogEnd, 1e-6f), -1.5f);
}

/// <summary>
/// The sun's shadow map as the lit shader reads it: world to shadow clip space, the depth texture, its texel in
/// texture units, how far along the normal a look-up is lifted (world units), and where it fades (start, 1/length).
/// </summary>
internal readonly record struct ShadowState(Matrix4x4 Matrix, uint DepthTexture, float Texel, float NormalOffset, Vector2 Fade);
