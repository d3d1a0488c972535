using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Tests.Backends;

[Collection(WindowTests.Name)]
public class RaylibInputTests
{
    [WindowFact]
    public void ThePointerLock_IsAppliedToTheWindow_AndNoInputReadsAsNothing()
    {
        var host = new GameHost(new CodeSceneSource().Add("t", _ => { }), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        var hidden = new List<bool>();
        var anything = new List<bool>();
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 6, FixedFrameTime: 1f / 60f, AfterFrame: h =>
        {
            hidden.Add(Raylib.IsCursorHidden());
            anything.Add(h.Input.GetAxisRaw("Vertical") != 0f || h.Input.GetAxisRaw("Mouse X") != 0f || h.Input.GetKey(Key.F));
            h.Input.LockMode = h.Time.FrameCount switch
            {
                1 => PointerLock.Locked,
                3 => PointerLock.None,
                _ => h.Input.LockMode,
            };
            if (h.Time.FrameCount == 4)
            {
                h.Input.PointerVisible = false;
            }
        }));
        Assert.Equal(0, exit);
        Assert.Equal([false, true, true, false, true, true], hidden);
        Assert.DoesNotContain(true, anything);
        Assert.Null(host.Input.Source);
    }
}
