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
        if (intensity is { } on)
        {
            SceneNode lamp = scene.CreateNode("Lamp");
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
        Assert.InRange(r, 225, 232);
        Assert.InRange(g, 24, 28);
        Assert.InRange(b, 24, 28);
    }
}
