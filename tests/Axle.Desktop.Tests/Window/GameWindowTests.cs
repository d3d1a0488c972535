/*
 * Runs games through WindowRunner.Run and checks what each run leaves behind: the exit code, the
 * host's screen state, the bytes allocated or the screenshot file. Host prepares a GameHost with a
 * single scene at 320×180, and some tests then steer the run from inside through AfterFrame,
 * picking their moment by Time.FrameCount. The class shares a collection with the other window
 * tests, so xUnit does not run them in parallel with each other.
 */
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class GameWindowTests
{
    private static GameHost Host(Action<Scene> build)
    {
        var host = new GameHost(new CodeSceneSource().Add("t", build), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        return host;
    }

    [Fact]
    public void ARunThatCannotStart_SaysWhyOnTheRunsErrorWriter()
    {
        var errors = new StringWriter();

        int exit = WindowRunner.Run(Host(DemoScene.Build), new WindowRunOptions(ScreenshotPath: "never.png", ScreenshotFrame: 0, Errors: errors));

        Assert.Equal(1, exit);
        // Only the prefix is checked, so the wording of the reason is free to change.
        Assert.StartsWith("axle: ", errors.ToString(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void SteadyFrames_AllocateNothing_AlsoWhenMoreLightsAndUndrawnMeshesComeIntoView()
    {
        var lamps = new List<SceneNode>();
        SceneNode? hidden = null;
        GameHost host = Host(scene =>
        {
            DemoScene.Build(scene);
            for (int i = 0; i < 12; i++)
            {
                SceneNode lamp = scene.CreateNode($"Lamp{i}");
                // Lamps 0 to 2 start near the box and the other nine far away: i = 2 gives (-4, 1,
                // 2), i = 3 gives (-3, 1, 5000). Frame 40 brings the far ones in.
                lamp.Transform.Position = new Vec3(i - 6f, 1f, i < 3 ? 2f : 5000f);
                lamp.AddComponent<Light>().Kind = i % 2 == 0 ? LightKind.Point : LightKind.Spot;
                lamps.Add(lamp);
            }
            scene.CreateNode("Dust").AddComponent<ParticleEmitter>().EmissionRate = 200f;
            // Behind the camera: met by the first frame's walk but drawn only once the camera turns to it.
            hidden = scene.CreateNode("Hidden");
            hidden.Transform.Position = new Vec3(-2.5f, 2f, -20f);
            hidden.AddComponent<Body>().IsKinematic = true;
            hidden.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive("sphere");
        });
        const int frames = 60;
        Allocation.Measurement? measuring = null;
        // Starting at -1 means a run that never reaches the last frame cannot pass the zero check
        // below.
        long allocated = -1;
        int exit;
        try
        {
            exit = WindowRunner.Run(host, new WindowRunOptions(
                Frames: frames,
                FixedFrameTime: 1f / 60f,
                AfterFrame: h =>
                {
                    // Measuring begins after frame 21, which leaves what the first frames allocate
                    // while warming up out of the count.
                    if (h.Time.FrameCount == 21)
                    {
                        measuring = Allocation.Start();
                    }
                    else if (h.Time.FrameCount == 40)
                    {
                        // Lamps arrive: the surfaces are now lit by more lights than before.
                        foreach (SceneNode lamp in lamps)
                        {
                            // This runs inside the measured span, so the callback must not
                            // allocate either; foreach over a List uses a struct enumerator.
                            lamp.Transform.Position = lamp.Transform.Position with { Z = 2f };
                        }
                        // The camera stands at z -6.5 looking towards the origin and the sphere is
                        // at z -20, so this turns it right round and the sphere's first draw falls
                        // inside the measured span.
                        Camera.Active(h.Scene)!.Transform.LookAt(hidden!.Transform.Position);
                    }
                    else if (h.Time.FrameCount == frames)
                    {
                        // Stopping in the last frame's callback keeps the closing of the run out
                        // of the count.
                        allocated = measuring!.Stop();
                    }
                }));
        }
        finally
        {
            measuring?.Dispose();
        }

        Assert.Equal(0, exit);
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void ResolutionRequest_ResizesTheWindowAndIsCleared()
    {
        GameHost host = Host(DemoScene.Build);
        // The request is made before the run begins, so the run has to pick it up from the host by
        // itself.
        host.Application.SetResolution(400, 240, fullScreen: false);

        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 5, FixedFrameTime: 1f / 60f));

        Assert.Equal(0, exit);
        Assert.Null(host.Application.ResolutionRequest);
        Assert.Equal((400, 240), (host.Application.ScreenWidth, host.Application.ScreenHeight));
        Assert.False(host.Application.FullScreen);
    }

    [WindowFact]
    public void FullScreenRequest_FillsTheMonitor_AndLeavingItRestoresTheWindow()
    {
        GameHost host = Host(DemoScene.Build);
        var seen = new List<(int Width, int Height, bool FullScreen)>();

        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 12, FixedFrameTime: 1f / 60f, AfterFrame: h =>
        {
            Application app = h.Application;
            // The state is noted before this callback makes a request, so each entry shows how its
            // frame ended. Frames count from 1, so seen[5] belongs to frame 6.
            seen.Add((app.ScreenWidth, app.ScreenHeight, app.FullScreen));
            if (h.Time.FrameCount == 2)
            {
                // The size asked for is 800×600, yet the test expects the monitor's 1280×720 while
                // in full screen.
                app.SetResolution(800, 600, fullScreen: true);
            }
            if (h.Time.FrameCount == 6)
            {
                app.SetResolution(320, 180, fullScreen: false);
            }
        }));

        Assert.Equal(0, exit);
        Assert.Equal((320, 180, false), seen[0]);
        // The virtual screen is 1280×720; a size change shows a frame late on X11.
        Assert.Equal((1280, 720, true), seen[5]);
        Assert.Equal((320, 180, false), seen[^1]);
    }

    [WindowFact]
    public void ScreenshotFrameNeverReached_IsAFailureWithNoFile()
    {
        GameHost host = Host(DemoScene.Build);
        string path = Path.Combine(Path.GetTempPath(), $"axle-never-{Guid.NewGuid():N}.png");

        // The run ends after two frames, before the fifth that the screenshot waits for.
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 2, FixedFrameTime: 1f / 60f, ScreenshotPath: path, ScreenshotFrame: 5));

        Assert.Equal(1, exit);
        Assert.False(File.Exists(path));
    }
}
