using Axle.Desktop.Rendering;
using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class ShadowTests
{
    /// <summary>
    /// A car-sized box standing a little above a wide floor, the sun low on the left (from −x), seen from above and
    /// behind: the shadow falls on the floor to the car's right, the floor to its left is in full sun.
    /// </summary>
    private static Action<Scene> CarOnFloor(string? floorMaterial, Vec3 carOffset = default) => scene =>
    {
        scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(50f, 90f, 0f);
        CameraAt(scene, new Vec3(0f, 9f, -8f), Vec3.Zero);
        SceneNode floor = Box(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(120f, 1f, 120f), Grey);
        floor.GetComponent<MeshRenderer>()!.Material = floorMaterial is null ? null : new Axle.Host.Material(floorMaterial);
        Box(scene, "Car", new Vec3(0f, 0.9f, 0f) + carOffset, new Vec3(2f, 1.2f, 4f), Red);
    };

    /// <summary>The car on its floor and a post well ahead of it, whose shadow lies apart from the car's.</summary>
    private static Action<Scene> CarAndPost => scene =>
    {
        CarOnFloor(null)(scene);
        Box(scene, "Post", new Vec3(0f, 2f, 15f), new Vec3(0.5f, 4f, 0.5f), Grey);
    };

    [Theory]
    [InlineData(null)]
    [InlineData("asphalt")]
    public void GroundBesideTheCarAwayFromTheSun_IsDarker_OnlyWithShadowsOn(string? floorMaterial)
    {
        Frame shadowed = Frame.Render(CarOnFloor(floorMaterial), quality: RenderQuality.Medium);
        Frame plain = Frame.Render(CarOnFloor(floorMaterial), quality: RenderQuality.Low);
        Assert.Empty(shadowed.Log);

        // Floor a few pixels right of the car (in its shadow) and as far left of it (in the sun).
        (int left, int right, int y) = CarRow(shadowed);
        double shade = shadowed.Brightness(right + 3, y - 3, 6, 6), sun = shadowed.Brightness(left - 9, y - 3, 6, 6);
        Assert.True(shade < sun * 0.7, $"with shadows: shaded side {shade:0}, sunny side {sun:0}");
        (left, right, y) = CarRow(plain);
        double plainShade = plain.Brightness(right + 3, y - 3, 6, 6), plainSun = plain.Brightness(left - 9, y - 3, 6, 6);
        Assert.True(Math.Abs(plainShade - plainSun) < plainSun * 0.08, $"without shadows: {plainShade:0} and {plainSun:0}");
    }

    /// <summary>
    /// A floor that starts 47 m from the camera, inside the shadow's reach (70 m at medium), and ends well beyond it,
    /// its middle beyond it too: surfaces wholly beyond the reach are drawn without the shadow map, and this one is
    /// not one of them, so the box standing on its near end shadows it.
    /// </summary>
    [WindowFact]
    public void ASurfaceReachingBeyondTheShadowDistance_StillReceivesShadowsOnItsNearPart()
    {
        Frame frame = Frame.Render(scene =>
        {
            scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(50f, 90f, 0f);
            CameraAt(scene, new Vec3(96f, 40f, -20f), new Vec3(96f, 1.5f, 10f)).FieldOfView = 20f;
            Box(scene, "Floor", new Vec3(96f, -0.5f, 40f), new Vec3(12f, 1f, 70f), Grey);
            Box(scene, "Car", new Vec3(96f, 1.5f, 10f), new Vec3(3f, 3f, 3f), Red);
        }, quality: RenderQuality.Medium);
        Assert.Empty(frame.Log);

        (int left, int right, int y) = CarRow(frame);
        double shade = frame.Brightness(right + 3, y - 3, 6, 6), sun = frame.Brightness(left - 9, y - 3, 6, 6);
        Assert.True(shade < sun * 0.7, $"shaded side {shade:0}, sunny side {sun:0}");
    }

    [WindowFact]
    public void TheShadowMap_IsDrawnAgainUnderAMovedCasterAlone_AndWhollyOnlyOnceTheCameraHasGoneFar()
    {
        var host = new GameHost(new CodeSceneSource().Add("t", CarAndPost), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        var casterDraws = new List<int>();
        int exit = WindowRunner.Run(host, new WindowRunOptions(
            Frames: 12,
            FixedFrameTime: 1f / 60f,
            Quality: RenderQuality.Medium,
            Drawn: stats => casterDraws.Add(stats.ShadowDrawCalls),
            AfterFrame: h =>
            {
                Transform camera = Camera.Active(h.Scene)!.Transform;
                switch (h.Time.FrameCount)
                {
                    case 4:
                        h.Scene.FindByPath("Car")!.Transform.Position += new Vec3(0.5f, 0f, 0f);
                        break;
                    case 8:
                        camera.Position += new Vec3(0.01f, 0f, 0f);
                        break;
                    case 10:
                        camera.Position += new Vec3(30f, 0f, 0f);
                        break;
                }
            }));

        Assert.Equal(0, exit);
        // Frame 1 draws both casters; frame 5 only the moved car, over the part of the map it left and entered; a
        // centimetre's move of the camera keeps the map, thirty metres moves it, so frame 11 draws it all again.
        Assert.Equal([2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 2, 0], casterDraws);
    }

    [WindowFact]
    public void AfterTheCarMoved_TheMapDrawnAgainInPart_ShowsWhatAWholeNewMapShows()
    {
        var moved = new Vec3(1.5f, 0f, 0.8f);
        Frame redrawn = Frame.Render(CarOnFloor(null), frame: 5, afterFrame: h =>
        {
            if (h.Time.FrameCount == 2)
            {
                h.Scene.FindByPath("Car")!.Transform.Position += moved;
            }
        });
        Frame fresh = Frame.Render(CarOnFloor(null, moved), frame: 5);
        Frame before = Frame.Render(CarOnFloor(null), frame: 5);

        // Not a trace of the shadow where the car stood, and the new one whole.
        Assert.True(Differing(redrawn, fresh) < 0.001, $"{Differing(redrawn, fresh):P2} of pixels differ from a fresh start");
        Assert.True(Differing(redrawn, before) > 0.02, "the car and its shadow moved");
    }

    /// <summary>The share of pixels whose brightness differs by more than 8 levels.</summary>
    private static double Differing(Frame a, Frame b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                count += Math.Abs(a.Brightness(x, y, 1, 1) - b.Brightness(x, y, 1, 1)) > 8 ? 1 : 0;
            }
        }
        return count / (double)(a.Width * a.Height);
    }

    /// <summary>The leftmost and rightmost red pixel of the row through the car's middle, and that row.</summary>
    private static (int Left, int Right, int Y) CarRow(Frame frame)
    {
        (double x, int count) = frame.Centroid(IsRed);
        Assert.True(count > 200, $"{count} red pixels: the car is in view");
        int y = frame.Height / 2, left = frame.Width, right = -1;
        for (int i = 0; i < frame.Width; i++)
        {
            (byte r, byte g, byte b) = frame[i, y];
            if (IsRed(r, g, b))
            {
                (left, right) = (Math.Min(left, i), Math.Max(right, i));
            }
        }
        Assert.True(right > left, $"the car crosses row {y} (its pixels centre on x = {x:0})");
        return (left, right, y);
    }
}
