/*
 * Checks that playing sounds through a window changes nothing in how the sound sources behave, and
 * that a machine without a sound device still works. The main test runs one car scene for 300
 * frames twice, windowed through WindowRunner and headless by calling Frame directly, and compares
 * the source states recorded after each frame. The other opens RaylibSound on its own and accepts
 * either outcome, a device or silence.
 */
using Axle.Desktop.Backends;
using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Game.Sounds;
using Axle.Host;

namespace Axle.Desktop.Tests.Backends;

[Collection(WindowTests.Name)]
public class SoundOutputTests
{
    /// <summary>Replays the crash (1.5 s long) every 2 seconds at 60 frames per second.</summary>
    private sealed class Crasher : Behaviour
    {
        public SoundSource? Crash;
        private int frames;

        protected override void Update()
        {
            // Plays on updates 0, 120 and 240 of a 300-frame run. The clip lasts 90 frames at this
            // rate, which leaves about 30 silent frames before each replay.
            if (frames++ % 120 == 0)
            {
                Crash!.Play();
            }
        }
    }

    /// <summary>A car with a looping engine and a crash that keeps replaying, heard from a camera beside it.</summary>
    private static void Car(Scene scene)
    {
        scene.CreateNode("Camera").AddComponent<Camera>();
        SceneNode car = scene.CreateNode("Car");
        car.Transform.Position = new Vec3(3f, 0f, 5f);
        SoundSource engine = car.AddComponent<SoundSource>();
        engine.Clip = SoundClips.Engine;
        engine.Loop = true;
        engine.SpatialBlend = 1f;
        SoundSource crash = car.AddComponent<SoundSource>();
        crash.Clip = SoundClips.Crash;
        // Leaves the Crasher as the one thing that starts this source, so its timing follows the
        // frame count alone.
        crash.PlayOnAwake = false;
        car.AddComponent(new Crasher { Crash = crash });
    }

    private static GameHost Host(bool window)
    {
        var host = new GameHost(new CodeSceneSource().Add("car", Car), hasWindow: window);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("car");
        return host;
    }

    private static (bool Engine, bool Crash, float CrashTime) Sources(GameHost host)
    {
        SceneNode car = host.Scene.FindByPath("Car")!;
        var sources = new List<SoundSource>();
        car.GetComponentsInChildren(sources);
        // Relies on the order in which Car adds its components: the engine source first, the crash
        // source second. Swapping them there would swap the results here.
        return (sources[0].IsPlaying, sources[1].IsPlaying, sources[1].Time);
    }

    [WindowFact]
    public void TheGame_Runs300FramesWithPlayingSounds_AndTheSourcesBehaveAsWhenHeadless()
    {
        GameHost windowed = Host(window: true);
        var heard = new List<(bool, bool, float)>();
        int exit = WindowRunner.Run(windowed, new WindowRunOptions(Frames: 300, FixedFrameTime: 1f / 60f, AfterFrame: h => heard.Add(Sources(h))));

        Assert.Equal(0, exit);
        Assert.Empty(windowed.Log.Lines);
        Assert.Equal(300, heard.Count);
        // Once the run is over the host must be back on the shared silent output, whether or not a
        // device was opened.
        Assert.Same(SilentSoundOutput.Instance, windowed.Sound.Output);

        GameHost headless = Host(window: false);
        var expected = new List<(bool, bool, float)>();
        for (int i = 0; i < 300; i++)
        {
            // Uses the same step as FixedFrameTime above. The crash times are compared as exact
            // floats, so a different step would make the lists differ.
            headless.Frame(1f / 60f);
            expected.Add(Sources(headless));
        }
        Assert.Equal(expected, heard);
        // Guards against an empty comparison: the crash must have stopped at some point, and the
        // looping engine must never have.
        Assert.Contains(heard, h => !h.Item2);
        Assert.All(heard, h => Assert.True(h.Item1));
    }

    [WindowFact]
    public void Open_WithoutADevice_RunsSilentAfterOneWarningLine()
    {
        var warnings = new StringWriter();
        ISoundOutput output = RaylibSound.Open(warnings);
        string[] lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // With a device present there must be no warning. It is disposed before the assertion, so
        // a failure does not leave it open.
        if (output is RaylibSound device)
        {
            device.Dispose();
            Assert.Empty(lines);
            return;
        }
        Assert.Same(SilentSoundOutput.Instance, output);
        string line = Assert.Single(lines);
        Assert.Contains("silent", line);
    }
}
