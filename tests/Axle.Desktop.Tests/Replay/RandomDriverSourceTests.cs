/*
 * Checks the random driver's input for repeatability by seed, for its limits and for allocation.
 * Three tests read a RandomDriverSource directly into one reused InputFrame, which is cleared
 * before each Read while the frame index counts up from 1. The last goes through the command line
 * instead, and compares the telemetry files two equally seeded runs leave in the run folder.
 */
using System.Text;
using Axle.Desktop.Replay;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Replay;

public sealed class RandomDriverSourceTests : IDisposable
{
    private const int Frames = 20_000;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder, and
    /// Dispose ends it with its test.
    /// </summary>
    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Each frame the driver gave, as text: held keys and buttons, axes, pointer.</summary>
    private static List<string> Drive(int seed, int frames = Frames)
    {
        var host = new GameHost(new CodeSceneSource());
        var source = new RandomDriverSource(seed, host);
        var frame = new InputFrame();
        var lines = new List<string>(frames);
        for (int i = 1; i <= frames; i++)
        {
            // Without clearing, keys held by an earlier Read could show up in this frame's line.
            frame.Clear();
            source.Read(frame, i);
            var line = new StringBuilder();
            foreach (Key key in Enum.GetValues<Key>())
            {
                if (frame.IsHeld(key))
                {
                    line.Append(key).Append(' ');
                }
            }
            // The pointer position is written only on a click, so two runs that differ in it at
            // other times still compare equal.
            line.Append(frame.IsHeld(MouseButton.Left) ? $"click {frame.PointerPosition} " : "");
            line.Append($"V={Axis(frame, "Vertical")} H={Axis(frame, "Horizontal")} look={frame.PointerDelta}");
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>
    /// An axis the frame does not have reads as 0, since Find on a list of structs returns the
    /// default pair when nothing matches.
    /// </summary>
    private static float Axis(InputFrame frame, string name)
    {
        var axes = new List<KeyValuePair<string, float>>();
        frame.CopyAxes(axes);
        return axes.Find(a => a.Key == name).Value;
    }

    [Fact]
    public void SameSeed_GivesTheSameInput_OtherSeedsOtherInput()
    {
        // Each call to Drive builds its own host and source, so nothing but the seed links the two
        // runs compared.
        List<string> first = Drive(7);

        Assert.Equal(first, Drive(7));
        Assert.NotEqual(first, Drive(8));
    }

    [Fact]
    public void LongRun_UsesEveryControl_PressesLastOneFrame_AxesStayInRange()
    {
        var host = new GameHost(new CodeSceneSource());
        var source = new RandomDriverSource(1, host);
        var frame = new InputFrame();
        var pressedFrames = new Dictionary<Key, int>();
        Key[] presses = [Key.F, Key.R, Key.K, Key.F2];
        bool[] wasDown = new bool[presses.Length];
        int clicks = 0, handbrakes = 0, reverses = 0, looks = 0;
        for (int i = 1; i <= Frames; i++)
        {
            frame.Clear();
            source.Read(frame, i);
            for (int k = 0; k < presses.Length; k++)
            {
                bool down = frame.IsHeld(presses[k]);
                // Compares with the frame before: a key down at frames 10 and 11 fails at 11, one
                // down at 10 and 12 passes.
                Assert.False(down && wasDown[k], $"{presses[k]} held two frames running at frame {i}");
                // Written on frames without a press too, so every key has an entry, perhaps 0,
                // when the counts are looked up after the loop.
                pressedFrames[presses[k]] = pressedFrames.GetValueOrDefault(presses[k]) + (down ? 1 : 0);
                wasDown[k] = down;
            }
            if (frame.IsHeld(MouseButton.Left))
            {
                clicks++;
                // Inclusive bounds, with whole-number arithmetic: x from 415 to 815.
                Assert.InRange(frame.PointerPosition.X, 1280 / 2 - 225, 1280 / 2 + 175);
                Assert.InRange(frame.PointerPosition.Y, 10, 70);
            }
            handbrakes += frame.IsHeld(Key.Space) ? 1 : 0;
            reverses += Axis(frame, "Vertical") < 0f ? 1 : 0;
            looks += frame.PointerDelta != Vec2.Zero ? 1 : 0;
            Assert.InRange(Axis(frame, "Vertical"), -1f, 1f);
            Assert.InRange(Axis(frame, "Horizontal"), -1f, 1f);
        }
        // As no press lasts two frames, the frames counted equal the presses made. The seed is
        // fixed, so these minimums do not pass or fail by luck.
        Assert.All(presses, key => Assert.True(pressedFrames[key] >= 5, $"{key} pressed {pressedFrames[key]} times"));
        Assert.True(clicks >= 5 && handbrakes > 0 && reverses > 0 && looks > 0, $"clicks {clicks}, handbrake {handbrakes}, back {reverses}, looks {looks}");
    }

    [Fact]
    public void Reading_AllocatesNothing_AlsoWhenASpellBegins()
    {
        var host = new GameHost(new CodeSceneSource());
        var source = new RandomDriverSource(3, host);
        var frame = new InputFrame();
        int index = 0;
        void Read()
        {
            frame.Clear();
            source.Read(frame, ++index);
        }

        // The 1,000 warm-up reads and the 19,000 measured ones add up to Frames. The captured
        // index runs on through both, so the source sees one unbroken drive, long enough to
        // contain the starts of many spells.
        Assert.Equal(0, Allocation.During(Read, times: Frames - 1000, warmUpTimes: 1000));
    }

    [Fact]
    public void CommandLine_RandomInputWithASeed_RepeatsTheTownRunExactly()
    {
        string[] args = ["--headless", "--frames", "400", "--dt", "0.02", "--input", "random", "--seed", "5", "--watch", "Car.position", "Car#Body.velocity"];

        (int code, _, string stderr) = run.Run([.. args, "--telemetry", run["a.jsonl"]]);
        // Asks for an empty error stream as well as exit code 0, so a run that only complains
        // fails too.
        Assert.Equal((0, ""), (code, stderr));
        (code, _, stderr) = run.Run([.. args, "--telemetry", run["b.jsonl"]]);
        Assert.Equal((0, ""), (code, stderr));

        Assert.Equal(File.ReadAllBytes(run["a.jsonl"]), File.ReadAllBytes(run["b.jsonl"]));
        // One line per frame; this also rules out two files that match only because both are empty
        // or cut short.
        Assert.Equal(400, File.ReadAllLines(run["a.jsonl"]).Length);
    }
}
