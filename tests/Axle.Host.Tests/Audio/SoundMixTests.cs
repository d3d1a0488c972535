/*
 * Checks the volume and pan computed for a source from its place relative to the camera. Each test
 * builds a scene, runs one frame and then asks host.Sound.Mix directly, so no output is needed.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Audio;

public class SoundMixTests
{
    /// <summary>
    /// At full blend, (-3, 0, 4) is 5 away: volume 1 / 5 = 0.2 and pan -3 / 5 = -0.6. At half blend
    /// and distance 10, volume is 0.5 * 1 + 0.5 * 0.1 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 0f, 0f, 0.2f, 1f)]
    [InlineData(1f, -3f, 0f, 4f, 0.2f, -0.6f)]
    [InlineData(1f, 0f, 0f, 0.5f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 600f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, 10f, 0f, 0f, 0.55f, 0.5f)]
    public void SpatialBlend_AttenuatesWithDistance_AndPansAgainstTheCamera(float blend, float x, float y, float z, float volume, float pan)
    {
        SoundSource source = null!;
        GameHost host = TestHost.Create(s =>
        {
            s.CreateNode("eye").AddComponent<Camera>();
            SceneNode speaker = s.CreateNode("speaker");
            speaker.Transform.Position = new Vec3(x, y, z);
            source = speaker.AddComponent<SoundSource>();
            source.SpatialBlend = blend;
            source.Volume = 1f;
        });
        host.Run(1, 0.02f);
        SoundMix mix = host.Sound.Mix(source);
        Assert.Equal(volume, mix.Volume, 4);
        Assert.Equal(pan, mix.Pan, 4);
    }

    [Fact]
    public void TheListener_IsTheActiveCamera_WithItsOwnTurn()
    {
        SoundSource source = null!;
        SceneNode eye = null!;
        GameHost host = TestHost.Create(s =>
        {
            // This camera stays at the origin, where the source is too. Were it taken as the
            // listener, distance 0 would leave the volume at 0.5, not the expected 0.1.
            s.CreateNode("low").AddComponent<Camera>().Depth = -1;
            eye = s.CreateNode("eye");
            eye.AddComponent<Camera>();
            eye.Transform.Position = new Vec3(10f, 0f, 0f);
            eye.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
            source = s.CreateNode("speaker").AddComponent<SoundSource>();
            source.SpatialBlend = 1f;
            source.MinDistance = 2f;
            source.Volume = 0.5f;
        });
        host.Run(1, 0.02f);
        SoundMix mix = host.Sound.Mix(source);
        // Facing -z from x = 10, the source at the origin lies on the camera's right.
        Assert.Equal(1f, mix.Pan, 4);
        Assert.Equal(0.5f * 2f / 10f, mix.Volume, 4);
    }
}
