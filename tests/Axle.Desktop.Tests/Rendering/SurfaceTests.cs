using Axle.Desktop.Rendering;
using Axle.Desktop.Tests.Window;
using Axle.Game.Driving;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class SurfaceTests
{
    /// <summary>The game's car on a floor, seen from behind; with <paramref name="braking"/> the controller holds it as a driver leaving does.</summary>
    private static Action<Scene> CarFromBehind(bool braking) => scene =>
    {
        GameCar(scene);
        Box(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(60f, 1f, 60f), Grey);
        CameraAt(scene, new Vec3(0f, 1.2f, -6.5f), new Vec3(0f, 0.8f, -2f));
        if (braking)
        {
            scene.FindFirst<Car_Controller>()!.StopCar();
        }
    };

    [WindowFact]
    public void BrakeLenses_GlowWhileTheControllerHasTheirLightsOn()
    {
        Frame on = Frame.Render(CarFromBehind(braking: true), width: 480, height: 270);
        Frame off = Frame.Render(CarFromBehind(braking: false), width: 480, height: 270);
        Assert.Empty(on.Log);

        // Pixels of the car's back that are a bright red with the lights on and far darker with them off.
        int left = 0, right = 0;
        for (int y = 0; y < on.Height; y++)
        {
            for (int x = 0; x < on.Width; x++)
            {
                (byte r, byte g, byte b) = on[x, y];
                bool glowing = r > 200 && g < 0.5f * r && b < 0.5f * r && off[x, y].R < r - 80;
                left += glowing && x < on.Width / 2 ? 1 : 0;
                right += glowing && x >= on.Width / 2 ? 1 : 0;
            }
        }
        Assert.True(left > 30 && right > 30, $"glowing lens pixels: {left} left of the middle, {right} right of it");
    }

    [WindowFact]
    public void AsphaltMaterial_ShowsItsGrainAndMarkings_WherePlainColourIsFlat()
    {
        Action<Scene> Road(Axle.Host.Material? material) => scene =>
        {
            scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(70f, 20f, 0f);
            CameraAt(scene, new Vec3(0f, 6f, -0.01f), Vec3.Zero);
            SceneNode road = Box(scene, "Road", new Vec3(0f, -0.5f, 0f), new Vec3(12f, 1f, 60f), Grey);
            road.GetComponent<MeshRenderer>()!.Material = material;
        };
        Frame textured = Frame.Render(Road(new Axle.Host.Material("asphalt")));
        Frame plain = Frame.Render(Road(new Axle.Host.Material { Roughness = 0.95f }));

        // A row across the road straight below the camera: grain and the centre line in one, a single grey in the other.
        (double spread, double brightest, double mean) = Row(textured, 90, 8, 312);
        Assert.True(spread > 4, $"asphalt grain spread {spread:0.0}");
        Assert.True(brightest > mean + 60, $"a marking brighter than the asphalt: {brightest:0} against {mean:0}");
        Assert.True(Row(plain, 90, 8, 312).Spread < 1.5, "the plain road is one colour");
    }

    /// <summary>Brightness across row <paramref name="y"/> from <paramref name="left"/> to <paramref name="right"/>: spread (standard deviation), brightest pixel, mean.</summary>
    private static (double Spread, double Brightest, double Mean) Row(Frame frame, int y, int left, int right)
    {
        var values = new List<double>();
        for (int x = left; x < right; x++)
        {
            values.Add(frame.Brightness(x, y, 1, 1));
        }
        double mean = values.Average();
        return (Math.Sqrt(values.Average(v => (v - mean) * (v - mean))), values.Max(), mean);
    }
}
