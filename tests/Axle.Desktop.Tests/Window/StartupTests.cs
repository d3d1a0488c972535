/*
 * Checks that loading overlaps with the opening of the window and that the steps still finish in a
 * workable order. The first test works in this process: it calls WindowRunner.OpenWhileLoading,
 * then Run, and counts how often the scene is built. The second starts the game as a process of
 * its own and reads the step times it prints to standard error.
 */
using Axle.Desktop.Tests.Faults;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class StartupTests
{
    /// <summary>Asks for the first scene loaded to load again as it starts, as the town's follow camera does on a fresh start.</summary>
    private sealed class ReloadAtStart : Behaviour
    {
        protected override void Start()
        {
            // The reloaded scene holds this behaviour too, so without the check it would ask for
            // another load each time; at a count of 2 it stops.
            if (Host.LoadCount == 1)
            {
                Application.LoadScene(Application.SceneName);
            }
        }
    }

    [WindowFact]
    public void TheSceneIsBuiltTwiceWhileTheWindowOpens_AndTheFirstFramesReloadTakesTheSecond()
    {
        int builds = 0;
        var host = new GameHost(new CodeSceneSource().Add("t", scene =>
        {
            // The count is raised atomically because builds may run on threads other than the
            // test's.
            Interlocked.Increment(ref builds);
            DemoScene.Build(scene);
            scene.CreateNode("Reloader").AddComponent<ReloadAtStart>();
        }), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;

        WindowRunner.OpenWhileLoading(host, "t", TextWriter.Null);
        Assert.Equal(2, builds);
        // Keep the scene now, as the reload during the run replaces host.Scene.
        Scene first = host.Scene;
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 2, FixedFrameTime: 0.02f, Errors: TextWriter.Null));

        Assert.Equal(0, exit);
        // Still two after the reload: it took the spare scene already built instead of building a
        // third.
        Assert.Equal(2, builds);
        Assert.NotSame(first, host.Scene);
        Assert.Equal(2, host.LoadCount);
    }

    [WindowFact]
    public void StartupTimes_NameEveryStepInTheOrderTheWindowsThreadReachesIt()
    {
        string prefs = Path.Combine(Directory.CreateTempSubdirectory("axle-startup-").FullName, "prefs.json");
        using var game = GameProcess.Start("--frames", "1", "--prefs", prefs, "--startup-times");
        // Read to the end before waiting for exit; otherwise the game could block on a full pipe
        // while the test waits for it.
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();

        Assert.Equal(0, game.ExitCode);
        var at = new Dictionary<string, long>();
        foreach (string line in errors.Split('\n').Where(l => l.StartsWith("startup-time ", StringComparison.Ordinal)))
        {
            string[] parts = line.Split(' ');
            // Add throws on a repeated key, so a step reported twice fails the test.
            at.Add(parts[1], long.Parse(parts[2]));
        }
        // Both sides are sorted, so this checks that exactly the known steps appear, not the order
        // of the lines.
        Assert.Equal(Enum.GetNames<StartupTimes.Step>().Order(), at.Keys.Order());
        StartupTimes.Step[] windowThread =
        [
            StartupTimes.Step.Main, StartupTimes.Step.HostBuilt, StartupTimes.Step.WindowOpened, StartupTimes.Step.RendererMade,
            StartupTimes.Step.SceneReady, StartupTimes.Step.FirstFrameStepped,
            StartupTimes.Step.MeshesUploaded, StartupTimes.Step.ShadowsDrawn, StartupTimes.Step.SurfacesDrawn,
            StartupTimes.Step.SceneDrawn, StartupTimes.Step.FrameShown,
        ];
        // Work on several threads has only a partial order, so each row lists steps that must
        // follow one another. SceneBuilt and WindowOpened, for instance, share no row and may come
        // either way round.
        StartupTimes.Step[][] orders =
        [
            windowThread,
            [StartupTimes.Step.SceneBuilt, StartupTimes.Step.SceneReady],
            // The sound device opens on a worker once the window is open and the scene built; the run takes it before the first frame.
            [StartupTimes.Step.SceneBuilt, StartupTimes.Step.SoundOpened, StartupTimes.Step.FirstFrameStepped],
            [StartupTimes.Step.WindowOpened, StartupTimes.Step.SoundOpened],
            [StartupTimes.Step.SceneBuiltAgain, StartupTimes.Step.SceneReady],
            [StartupTimes.Step.TexturesMade, StartupTimes.Step.RendererMade],
        ];
        foreach (StartupTimes.Step[] order in orders)
        {
            long[] times = [.. order.Select(s => at[s.ToString()])];
            // Equal times pass, since sorting leaves them alone: 5, 9, 9 is accepted and 5, 9, 8
            // is not.
            Assert.True(times.SequenceEqual(times.Order()), string.Join(", ", order.Zip(times)));
        }
        Assert.Matches(@"startup-shaders [1-9]\d* \d+\.\d", errors);
        // The first four numbers may be zero, but the last must be at least 1.0.
        Assert.Matches(@"startup-gc \d+ \d+ \d+ \d+\.\d [1-9]\d*\.\d", errors);
    }
}
