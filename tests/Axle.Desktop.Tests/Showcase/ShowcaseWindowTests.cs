using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;
using Axle.Desktop.Tests.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Showcase;

/// <summary>
/// The showcase scene file drawn in a real 640×360 window, its camera driven by scripted pointer input. On that
/// screen the mode grid starts at x = 95, y = 10, in cells 400 / 3 wide and 30 high; the picture below it is the scene.
/// </summary>
[Collection(WindowTests.Name)]
public class ShowcaseWindowTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int ClickFrame = 20;
    private const int ShotFrame = 40;
    private const int PictureTop = 80;

    private static readonly string Scenes = Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes");

    /// <summary>A left click on one frame; from that frame on, the right button held while dragging, and scrolling.</summary>
    private sealed class PointerScript : IInputSource
    {
        public Vec2? ClickAt;
        public float DragX;
        public float Scroll;

        public void Read(InputFrame input, int frameIndex)
        {
            if (ClickAt is { } at && frameIndex == ClickFrame)
            {
                input.PointerPosition = at;
                input.SetButton(MouseButton.Left, true);
            }
            if (frameIndex >= ClickFrame)
            {
                input.SetButton(MouseButton.Right, DragX != 0f);
                input.SetAxis("Mouse X", DragX);
                input.SetAxis("Mouse ScrollWheel", Scroll);
            }
        }
    }

    private static Vec2 ButtonCentre(int mode) => new(95f + (mode % 3 + 0.5f) * 400f / 3f, 10f + (mode / 3 + 0.5f) * 30f);

    private static Frame Render(PointerScript input) =>
        Frame.Render(
            scene => new SceneFileSource(Scenes, GameTypes.Registry).AddFile(scene.Name, Path.Combine(Scenes, "showcase.json")).Populate(scene),
            frame: ShotFrame,
            input: input,
            width: Width,
            height: Height);

    private static bool Lit((byte R, byte G, byte B) c) => c.R > 200 && c.G > 120 && c.B < 80;

    private static bool Orange(byte r, byte g, byte b) => r > 120 && g > 0.3f * r && g < 0.7f * r && b < 0.35f * r;

    private static bool Red(byte r, byte g, byte b) => r > 180 && g < 0.3f * r && b < 0.3f * r;

    // Tyre rubber: near black in shade, a dark grey where its tread catches the sun.
    private static bool Black(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) < 64 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 16;

    /// <summary>A wheel of the showcase car: its tyre or its gold rim.</summary>
    private static bool Wheel(byte r, byte g, byte b) => Black(r, g, b) || (r > 90 && g > 0.72f * r && g < 0.95f * r && b < 0.5f * r);

    /// <summary>How many pixels of the picture below the grid (or of its middle third) pass <paramref name="test"/>, and their mean x.</summary>
    private static (int Count, double X) Pixels(Frame frame, Func<byte, byte, byte, bool> test, bool middle = false)
    {
        int count = 0;
        double sum = 0;
        int inset = middle ? (Height - PictureTop) / 3 : 0;
        int left = middle ? Width / 3 : 0;
        for (int y = PictureTop + inset; y < Height - inset; y++)
        {
            for (int x = left; x < Width - left; x++)
            {
                (byte r, byte g, byte b) = frame[x, y];
                if (test(r, g, b))
                {
                    count++;
                    sum += x;
                }
            }
        }
        return (count, count > 0 ? sum / count : double.NaN);
    }

    /// <summary>The mean difference per colour channel between two pictures below the grid.</summary>
    private static double Difference(Frame a, Frame b)
    {
        double sum = 0;
        for (int y = PictureTop; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                (byte ar, byte ag, byte ab) = a[x, y];
                (byte br, byte bg, byte bb) = b[x, y];
                sum += Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb);
            }
        }
        return sum / (3.0 * a.Width * (a.Height - PictureTop));
    }

    [WindowFact]
    public void EachModeButtonLightsWhenClickedAndShowsTheViewItNames()
    {
        Frame[] views = Enumerable.Range(0, 6).Select(mode => Render(new PointerScript { ClickAt = ButtonCentre(mode) })).ToArray();
        const int pixels = Width * (Height - PictureTop);
        for (int mode = 0; mode < 6; mode++)
        {
            Frame view = views[mode];
            Assert.Empty(view.Log);
            for (int button = 0; button < 6; button++)
            {
                Vec2 c = ButtonCentre(button);
                (byte R, byte G, byte B) colour = view[(int)c.X - 40, (int)c.Y + 8];
                Assert.True(Lit(colour) == (button == mode), $"mode {mode}: button {button} is {colour}");
            }
            for (int other = 0; other < mode; other++)
            {
                Assert.True(Difference(view, views[other]) > 2.0, $"modes {other} and {mode} show the same picture");
            }
        }

        // The orbit and the stationary camera look down into the open cockpit at the red marker.
        Assert.True(Pixels(views[0], Red).Count > 50);
        Assert.True(Pixels(views[5], Red).Count > 50);
        // Front and rear points stand on the car's centre line, so the body fills the middle of the picture.
        foreach (int mode in new[] { 1, 2 })
        {
            (int count, double x) = Pixels(views[mode], Orange);
            Assert.True(count > pixels / 60 && Math.Abs(x - Width / 2.0) < Width / 20.0, $"mode {mode}: {count} body pixels about x = {x}");
        }
        // The wheel points look along the car's right side at a wheel, which fills much of the middle of the picture.
        foreach (int mode in new[] { 3, 4 })
        {
            int wheel = Pixels(views[mode], Wheel, middle: true).Count;
            Assert.True(wheel > pixels / 9 / 4, $"mode {mode}: {wheel} wheel pixels in the middle");
        }
    }

    [WindowFact]
    public void RightDragOrbitsAroundTheCarAndTheWheelBringsTheCameraNearer()
    {
        Frame still = Render(new PointerScript());
        Frame dragged = Render(new PointerScript { DragX = 3f });
        Frame zoomed = Render(new PointerScript { Scroll = 1f });

        Assert.True(Difference(still, dragged) > 2.0, "dragging did not turn the view");
        (int stillBody, double stillX) = Pixels(still, Orange);
        (int draggedBody, double draggedX) = Pixels(dragged, Orange);
        Assert.True(Math.Abs(draggedX - Width / 2.0) < Width / 8.0, $"the orbit lost the car: body about x = {draggedX}");
        Assert.True(Math.Abs(stillX - Width / 2.0) < Width / 8.0, $"the orbit lost the car: body about x = {stillX}");
        Assert.True(draggedBody > 0);

        (int zoomedBody, _) = Pixels(zoomed, Orange);
        Assert.True(zoomedBody > stillBody * 1.15, $"zooming in shows {zoomedBody} body pixels against {stillBody}");
    }
}
