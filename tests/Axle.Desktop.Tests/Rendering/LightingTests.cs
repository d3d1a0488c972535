/*
 * Renders small scenes with a point light, an emissive box or a spot light, and judges them by the
 * brightness or colour of chosen pixel regions. Wall and Spot return scene builders whose one
 * argument is the thing under test, so two frames can be compared with everything else equal. The
 * pixel positions assume a frame of 320 × 180, with its centre at (160, 90).
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class LightingTests
{
    /// <summary>A grey wall filling the view, a point light close to its left half, and a self-lit red marker.</summary>
    private static Action<Scene> Wall(float? intensity) => scene =>
    {
        scene.CreateNode("Camera").AddComponent<Camera>();
        Box(scene, "Wall", new Vec3(0f, 0f, 6f), new Vec3(20f, 20f, 1f), Grey);
        Box(scene, "Marker", new Vec3(0f, -1.2f, 5f), new Vec3(0.5f, 0.5f, 0.5f), Red).GetComponent<MeshRenderer>()!.Emissive = true;
        // Null leaves out the lamp altogether, while 0 adds one that is turned off; the test
        // expects both to look the same.
        if (intensity is { } on)
        {
            SceneNode lamp = scene.CreateNode("Lamp");
            // The wall's front is at z = 5.5, so the lamp hangs 1 in front of it. With a range of
            // 3 it lights a disc of radius √(9 − 1) ≈ 2.8 around x = −2, ending near x = 0.8.
            lamp.Transform.Position = new Vec3(-2f, 0f, 4.5f);
            Light light = lamp.AddComponent<Light>();
            light.Intensity = on;
            light.Range = 3f;
        }
    };

    [WindowFact]
    public void PointLight_BrightensTheWallNearIt_AndIntensityZeroIsOff()
    {
        Frame on = Frame.Render(Wall(1f));
        Frame off = Frame.Render(Wall(0f));
        Frame none = Frame.Render(Wall(null));
        Assert.All(new[] { on, off, none }, f => Assert.Empty(f.Log));

        // The lamp sits in front of the left part of the view; the right edge is beyond its range.
        double nearOn = on.Brightness(90, 80, 20, 20), nearOff = off.Brightness(90, 80, 20, 20);
        Assert.True(nearOn > nearOff + 25, $"near the lamp: {nearOn:0} on, {nearOff:0} off");
        Assert.Equal(off.Brightness(290, 80, 20, 20), on.Brightness(290, 80, 20, 20), 1.0);
        Assert.Equal(none.Brightness(0, 0, 320, 180), off.Brightness(0, 0, 320, 180), 0.01);
    }

    [WindowFact]
    public void EmissiveSurface_ShowsItsColourUnshaded()
    {
        Frame frame = Frame.Render(Wall(null));

        (double x, int count) = frame.Centroid(IsRed);
        Assert.True(count > 20, $"{count} red pixels");
        (byte r, byte g, byte b) = frame[(int)x, 130];
        // The ranges are narrow so that any shading of the marker would fall outside them.
        Assert.InRange(r, 225, 232);
        Assert.InRange(g, 24, 28);
        Assert.InRange(b, 24, 28);
    }

    /// <summary>A spot light 3 above a grey floor, seen from straight above, aimed by pitch (90 is straight down).</summary>
    private static Action<Scene> Spot(float pitch) => scene =>
    {
        // The small offset in z keeps the line of sight from being exactly vertical.
        CameraAt(scene, new Vec3(0f, 8f, -0.01f), Vec3.Zero);
        Box(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(30f, 1f, 30f), Grey);
        SceneNode lamp = scene.CreateNode("Spot");
        lamp.Transform.Position = new Vec3(0f, 3f, 0f);
        lamp.Transform.Rotation = Quat.Euler(pitch, 0f, 0f);
        Light light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        // Half of 40° from a height of 3 lights a circle of radius 3 × tan 20° ≈ 1.1; the range of
        // 6 reaches well past the floor, so the cone sets the edge.
        light.SpotAngle = 40f;
        light.Range = 6f;
    };

    [WindowFact]
    public void SpotLight_LightsInsideItsConeOnly()
    {
        Frame down = Frame.Render(Spot(90f));
        Frame up = Frame.Render(Spot(-90f));

        double inside = down.Brightness(155, 85, 10, 10), outside = down.Brightness(230, 85, 10, 10);
        Assert.True(inside > outside + 25, $"under the spot {inside:0}, beside it {outside:0}");
        // The spot aimed upwards leaves the floor unlit and serves as the baseline: the area
        // beside the cone must match it.
        Assert.Equal(up.Brightness(230, 85, 10, 10), outside, 1.0);
        // Shows that the unlit floor is about even from centre to side, so the contrast above
        // comes from the spot.
        Assert.Equal(up.Brightness(155, 85, 10, 10), up.Brightness(230, 85, 10, 10), 3.0);
    }
}
