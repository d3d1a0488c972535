/*
 * Checks that captured input becomes a script of run-length steps, and that capturing steady input
 * allocates nothing. Both tests put a delegate-driven source behind a host with an empty scene,
 * then alternate host.Frame, which has the source read, with recorder.Capture, which takes the
 * input of that frame. Capture therefore has to follow Frame.
 */
using Axle.Desktop.Replay;
using Axle.Host;

namespace Axle.Desktop.Tests.Replay;

public sealed class InputRecorderTests
{
    /// <summary>An input source driven by a delegate, standing in for the window's keyboard and mouse.</summary>
    private sealed class LiveInput(Action<InputFrame, int> read) : IInputSource
    {
        public void Read(InputFrame frame, int frameIndex) => read(frame, frameIndex);
    }

    [Fact]
    public void IdenticalFrames_CollapseIntoOneStepWithMouseMovementAsAxesAndThePointerOnceItMoved()
    {
        var host = new GameHost(new CodeSceneSource().Add("empty", _ => { }));
        host.LoadScene("empty");
        host.Input.Source = new LiveInput((frame, i) =>
        {
            // Indices start at 1, so the six frames fall into 1 to 3 driving, 4 with the mouse,
            // and 5 and 6 with nothing set: the 3, 1 and 2 of the expected script.
            if (i <= 3)
            {
                frame.SetAxis("Vertical", 1f);
                frame.SetKey(Key.W, true);
            }
            else if (i == 4)
            {
                // Comes out as axes at a tenth of the movement with Y turned round: 10 gives 1, -4
                // gives 0.4.
                frame.PointerDelta = new Vec2(10f, -4f);
                frame.PointerPosition = new Vec2(50f, 60f);
                frame.SetButton(MouseButton.Right, true);
            }
        });
        var recorder = new InputRecorder();

        for (int i = 0; i < 6; i++)
        {
            host.Frame(0.02f);
            recorder.Capture(host.Input);
        }

        // The last step still carries the pointer although its frames set none: the position stays
        // where frame 4 put it.
        Assert.Equal(
            """
            [
              {"frames":3,"axes":{"Vertical":1},"hold":["W"]},
              {"frames":1,"axes":{"Mouse X":1,"Mouse Y":0.4},"pointer":[50,60],"hold":["MouseRight"]},
              {"frames":2,"pointer":[50,60]}
            ]

            """,
            recorder.ToScript());
    }

    [Fact]
    public void SteadyInput_IsRecordedWithoutAllocating()
    {
        var host = new GameHost(new CodeSceneSource().Add("empty", _ => { }));
        host.LoadScene("empty");
        host.Input.Source = new LiveInput((frame, _) =>
        {
            frame.SetAxis("Vertical", 1f);
            frame.SetKey(Key.LeftShift, true);
            frame.PointerDelta = new Vec2(3f, 0f);
        });
        var recorder = new InputRecorder();
        // Long enough for the runtime's tiered recompilation of the hot methods to have settled.
        for (int i = 0; i < 300; i++)
        {
            host.Frame(0.02f);
            recorder.Capture(host.Input);
        }

        // The loop above is the warm-up, hence none here. Its 300 captures and these 100 of the
        // same unchanged input make the 400 frames in the one step below.
        Assert.Equal(0, Allocation.During(() => recorder.Capture(host.Input), times: 100, warmUpTimes: 0));
        Assert.StartsWith("[\n  {\"frames\":400,\"axes\":{\"Mouse X\":0.3,\"Vertical\":1},\"hold\":[\"LeftShift\"]}", recorder.ToScript());
    }
}
