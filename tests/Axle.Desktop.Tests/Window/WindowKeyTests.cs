/*
 * Drives a real window through WindowRunner with synthetic key presses and checks how the host
 * reacts. Each test takes a fresh host from Host(), runs it for a fixed number of frames and sends
 * keys from the AfterFrame callback, so a press can only affect later frames. Nothing is asserted
 * until the run has returned.
 */
using Axle.Desktop.Tests.Backends;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class WindowKeyTests
{
    private static GameHost Host()
    {
        var host = new GameHost(new CodeSceneSource().Add("t", DemoScene.Build), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        return host;
    }

    [SyntheticInputFact]
    public void Escape_DoesNotCloseTheWindow()
    {
        GameHost host = Host();
        int frames = 0;
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 20, FixedFrameTime: 1f / 60f, AfterFrame: h =>
        {
            frames++;
            if (h.Time.FrameCount == 3)
            {
                // The key goes down after frame 3 and up after frame 6, so it stays held across
                // several frames of input polling.
                SyntheticInput.Send("search", "--name", "^Axle$", "windowfocus", "--sync", "keydown", "Escape");
            }
            if (h.Time.FrameCount == 6)
            {
                SyntheticInput.Send("keyup", "Escape");
            }
        }));

        Assert.Equal(0, exit);
        Assert.Equal(20, frames);
    }

    [SyntheticInputFact]
    public void AltEnter_TogglesFullScreenAndBack()
    {
        GameHost host = Host();
        var seen = new List<(int Width, bool FullScreen)>();
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 40, FixedFrameTime: 1f / 60f, AfterFrame: h =>
        {
            seen.Add((h.Application.ScreenWidth, h.Application.FullScreen));
            if (h.Time.FrameCount is 3 or 20)
            {
                SyntheticInput.Send("search", "--name", "^Axle$", "windowfocus", "--sync", "keydown", "alt", "keydown", "Return");
            }
            if (h.Time.FrameCount is 6 or 23)
            {
                SyntheticInput.Send("keyup", "Return", "keyup", "alt");
            }
        }));

        Assert.Equal(0, exit);
        Assert.Equal((320, false), seen[0]);
        // Indexes 3 to 17 lie between the two presses, the second coming at frame 20. The width
        // 1280 is that of the virtual screen named in the skip message.
        Assert.Contains((1280, true), seen.GetRange(3, 15));
        Assert.Equal((320, false), seen[^1]);
    }
}
