/*
 * Presses function keys through a scripted input source and compares the frame with one rendered
 * without the key, so most checks rest on the change between two pictures. Both tests press at
 * frame 2 and look at frame 4, which gives the overlay or notice time to appear. BrightPixels
 * finds pale text, while Frame.Brightness shows where a dark panel covers the view.
 */
using Axle.Host;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class HudTests
{
    private sealed class PressOnFrame(Key key, int frame) : IInputSource
    {
        /// <summary>
        /// The key is set on every read, so it is released again by itself: up at index 1, down at
        /// 2, up at 3.
        /// </summary>
        public void Read(InputFrame input, int frameIndex) => input.SetKey(key, frameIndex == frame);
    }

    [WindowFact]
    public void F1_OpensTheControlsOverlayInPlaceOfItsHint()
    {
        Frame plain = Frame.Render(DemoScene.Build, frame: 4);
        Frame overlay = Frame.Render(DemoScene.Build, frame: 4, input: new PressOnFrame(Key.F1, 2));

        // The hint sits at the bottom left; the overlay is a dark panel over the middle of the view.
        Assert.True(BrightPixels(plain, 0, 150, 140, 30) > 20, "hint shown");
        Assert.Equal(0, BrightPixels(overlay, 0, 150, 140, 30));
        double before = plain.Brightness(100, 60, 120, 60), after = overlay.Brightness(100, 60, 120, 60);
        Assert.True(after < before - 30, $"middle of the view: {before:0} without the overlay, {after:0} with it");
    }

    [WindowFact]
    public void F12_SavesTheFrameIntoThePicturesFolder_AndSaysSoOnTheNextFrames()
    {
        // A fresh folder lets the test insist on exactly one saved file.
        string pictures = Directory.CreateTempSubdirectory("axle-pictures-").FullName;
        try
        {
            Frame plain = Frame.Render(DemoScene.Build, frame: 4);
            Frame noticed = Frame.Render(DemoScene.Build, frame: 4, input: new PressOnFrame(Key.F12, 2), pictures: pictures);

            string shot = Assert.Single(Directory.GetFiles(pictures));
            Assert.Matches(@"axle-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", shot);
            Frame saved = Frame.Load(shot);
            Assert.Equal((320, 180), (saved.Width, saved.Height));
            // The notice is a dark panel across the top; the saved picture, taken before it shows, has none.
            double top = plain.Brightness(100, 14, 120, 30);
            // The means may differ by up to 1.0, as the two pictures come from different runs and
            // different frames.
            Assert.Equal(top, saved.Brightness(100, 14, 120, 30), 1.0);
            Assert.True(noticed.Brightness(100, 14, 120, 30) < top - 40, "notice shown");
            Assert.Empty(noticed.Log);
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
    }

    private static int BrightPixels(Frame frame, int x, int y, int width, int height)
    {
        int count = 0;
        for (int j = y; j < y + height; j++)
        {
            for (int i = x; i < x + width; i++)
            {
                (byte r, byte g, byte b) = frame[i, j];
                // All three channels must pass 180, so only pale, greyish pixels count: a sky blue
                // such as (84, 140, 219) fails on red.
                count += r > 180 && g > 180 && b > 180 ? 1 : 0;
            }
        }
        return count;
    }
}
