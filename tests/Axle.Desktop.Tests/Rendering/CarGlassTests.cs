using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class CarGlassTests
{
    /// <summary>
    /// The game's car on a floor, looked at from 3 m to its left straight at the driver's head, with or without the
    /// driver in the seat and the glass in place.
    /// </summary>
    private static Action<Scene> CarFromTheLeft(bool seated, bool glazed) => scene =>
    {
        GameCar(scene);
        Box(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(60f, 1f, 60f), Grey);
        Vec3 head = scene.FindByPath("Car/Driver/Head")!.Transform.Position;
        CameraAt(scene, head + new Vec3(-3f, 0f, 0f), head);
        scene.FindByPath("Car/Driver")!.SetActive(seated);
        scene.FindByPath("Car/Cabin")!.SetActive(glazed);
    };

    [WindowFact]
    public void TheSeatedDriverShowsThroughTheTintedSideWindow()
    {
        Frame seated = Frame.Render(CarFromTheLeft(seated: true, glazed: true), width: 480, height: 270);
        Frame empty = Frame.Render(CarFromTheLeft(seated: false, glazed: true), width: 480, height: 270);
        Frame open = Frame.Render(CarFromTheLeft(seated: true, glazed: false), width: 480, height: 270);
        Assert.Empty(seated.Log);

        // The head is skin-coloured (red well above blue); behind it the empty seat shows the far window's bluish grey.
        double Warmth(Frame f) => Mean(f).R - Mean(f).B;
        double Brightness(Frame f) => (Mean(f).R + Mean(f).G + Mean(f).B) / 3;
        Assert.True(Warmth(seated) > Warmth(empty) + 30, $"the head through the glass {Mean(seated)} against the empty seat {Mean(empty)}");
        Assert.True(Brightness(seated) < Brightness(open) - 10, $"the glass tints the head {Mean(seated)} against the window open {Mean(open)}");
    }

    /// <summary>The mean colour of the 6 × 6 pixels in the middle of the frame.</summary>
    private static (double R, double G, double B) Mean(Frame f)
    {
        double r = 0, g = 0, b = 0;
        for (int y = f.Height / 2 - 3; y < f.Height / 2 + 3; y++)
        {
            for (int x = f.Width / 2 - 3; x < f.Width / 2 + 3; x++)
            {
                (byte pr, byte pg, byte pb) = f[x, y];
                (r, g, b) = (r + pr, g + pg, b + pb);
            }
        }
        return (r / 36, g / 36, b / 36);
    }
}
