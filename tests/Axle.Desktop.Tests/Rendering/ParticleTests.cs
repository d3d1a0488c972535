/*
 * Renders a particle cloud once while it plays and once stopped, and looks for its red pixels. The
 * camera is turned by 90° on purpose: quads with a fixed facing along z would be seen edge-on and
 * all but disappear, so a visible cloud shows that they turn to the camera.
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class ParticleTests
{
    /// <summary>A red, still cloud of particles at +x, seen by a camera turned to look along +x.</summary>
    private static Action<Scene> Cloud(bool playing) => scene =>
    {
        SceneNode eye = scene.CreateNode("Camera");
        eye.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        eye.AddComponent<Camera>();
        SceneNode node = scene.CreateNode("Dust");
        node.Transform.Position = new Vec3(6f, 0f, 0f);
        ParticleEmitter dust = node.AddComponent<ParticleEmitter>();
        dust.EmissionRate = 600f;
        // Without speed or spread the particles stay at the emitter, on the camera's axis, so the
        // centroid must lie near the middle of the frame.
        dust.StartSpeed = 0f;
        dust.VelocitySpread = 0f;
        dust.StartSize = dust.EndSize = 1.5f;
        dust.StartColor = dust.EndColor = Red;
        // The playing case makes no call to start, so it also relies on a new emitter emitting by
        // itself.
        if (!playing)
        {
            dust.Stop();
        }
    };

    [WindowFact]
    public void LiveParticles_FaceTheCamera_AndAnIdleEmitterShowsNone()
    {
        Frame playing = Frame.Render(Cloud(playing: true));
        Frame idle = Frame.Render(Cloud(playing: false));

        (double x, int count) = playing.Centroid(IsRed);
        Assert.True(count > 100, $"{count} red pixels");
        Assert.InRange(x, playing.Width * 0.45, playing.Width * 0.55);
        Assert.Equal(0, idle.Centroid(IsRed).Count);
    }
}
