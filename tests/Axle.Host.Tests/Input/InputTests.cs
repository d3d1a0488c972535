/*
 * Tests how a host turns the raw values of an input source into smoothed and raw axes, key and
 * mouse button states with their down and up edges, and mouse movement. The Host helper builds an
 * empty scene and installs a script that fills the InputFrame for each numbered frame. Tests step
 * one frame at a time and read the results in between, because edges and mouse movement last for a
 * single frame.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.InputState;

public class InputTests
{
    private static GameHost Host(Action<InputFrame, int> script)
    {
        GameHost host = TestHost.Create(_ => { });
        host.Input.Source = new ScriptedFrames(script);
        return host;
    }

    private static float[] Smoothed(float[] raw, float dt)
    {
        // Frame numbers start at 1, hence the i - 1. The script would run past the array if the
        // host ran more frames than there are raw values.
        GameHost host = Host((f, i) => f.SetAxis("Vertical", raw[i - 1]));
        var seen = new float[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            host.Frame(dt);
            seen[i] = host.Input.GetAxis("Vertical");
        }
        return seen;
    }

    /// <summary>
    /// At 0.1 s a frame, three per second is a step of 0.3. On reversal from 0.6 the value drops to
    /// zero before stepping, which gives -0.3 and not 0.3. A target of 0.5 is met without
    /// overshoot, and a raw 4 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f }, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    [InlineData(new[] { 1f, 1f, 0f, 0f, 0f }, new[] { 0.3f, 0.6f, 0.3f, 0f, 0f })]
    [InlineData(new[] { 1f, 1f, -1f, -1f }, new[] { 0.3f, 0.6f, -0.3f, -0.6f })]
    [InlineData(new[] { -1f, -1f, 1f }, new[] { -0.3f, -0.6f, 0.3f })]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, new[] { 0.3f, 0.5f, 0.5f })]
    [InlineData(new[] { 4f, 4f, 4f, 4f }, new[] { 0.3f, 0.6f, 0.9f, 1f })]
    public void SmoothedAxes_MoveAtThreePerSecond_FallBackAtThree_AndSnapThroughZeroOnReversal(float[] raw, float[] expected)
    {
        float[] seen = Smoothed(raw, 0.1f);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], seen[i], 4);
        }
    }

    [Fact]
    public void RawAxes_FollowTheInputAtOnce_LimitedToPlusMinusOne_AndForgetStaleValues()
    {
        GameHost host = Host((f, i) =>
        {
            // The axis is set in frame 1 only, so the zero read in frame 2 shows that a value does
            // not carry over when the source leaves it out.
            if (i == 1)
            {
                f.SetAxis("Horizontal", -3f);
            }
        });
        host.Frame(0.02f);
        Assert.Equal(-1f, host.Input.GetRawAxis("Horizontal"));
        // One frame of smoothing moves 3 * 0.02 = 0.06 towards the limited value of -1.
        Assert.Equal(-0.06f, host.Input.GetAxis("Horizontal"), 5);
        host.Frame(0.02f);
        Assert.Equal(0f, host.Input.GetRawAxis("Horizontal"));
    }

    [Fact]
    public void AnAxisOfAnUnknownName_ReadsZero_EvenWhenTheSourceSetsIt_AndIsReportedOnce()
    {
        // The misspelling is deliberate and must match the name quoted in the expected log line.
        GameHost host = Host((f, _) => f.SetAxis("Vertcal", 1f));
        for (int frame = 0; frame < 3; frame++)
        {
            host.Frame(0.02f);
            Assert.Equal(0f, host.Input.GetAxis("Vertcal"));
            Assert.Equal(0f, host.Input.GetRawAxis("Vertcal"));
            Assert.Equal(0f, host.Input.GetAxis("Jump"));
        }

        // Two unknown names give two lines, although both are read in each of the three frames.
        // "Jump" is reported from reading alone, as the script never sets it.
        Assert.Equal(2, host.Log.Lines.Count);
        Assert.Contains("there is no axis 'Vertcal' (the axes are Vertical, Horizontal, Mouse X, Mouse Y, Mouse ScrollWheel)", host.Log.Lines[0], StringComparison.Ordinal);
        Assert.Contains("there is no axis 'Jump'", host.Log.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_GoDownInTheirFirstFrame_AreHeldThroughout_AndGoUpInTheFrameAfter()
    {
        // With the key set in frames 2, 3 and 5, it goes down in 2 and 5 and up in 4 and 6. Frame
        // 3 is held with no edge.
        GameHost host = Host((f, i) => f.SetKey(Key.F, i is 2 or 3 or 5));
        var seen = new List<(bool Held, bool Down, bool Up)>();
        for (int i = 0; i < 6; i++)
        {
            host.Frame(0.02f);
            seen.Add((host.Input.IsKeyHeld(Key.F), host.Input.KeyWentDown(Key.F), host.Input.KeyWentUp(Key.F)));
        }
        Assert.Equal(
        [
            (false, false, false),
            (true, true, false),
            (true, false, false),
            (false, false, true),
            (true, true, false),
            (false, false, true),
        ], seen);
        Assert.False(host.Input.IsKeyHeld(Key.G));
    }

    [Fact]
    public void MouseButtons_HaveTheSameEdgesAsKeys()
    {
        GameHost host = Host((f, i) => f.SetButton(MouseButton.Right, i == 2));
        host.Frame(0.02f);
        host.Frame(0.02f);
        Assert.True(host.Input.IsMouseButtonHeld(MouseButton.Right));
        Assert.True(host.Input.MouseButtonWentDown(MouseButton.Right));
        Assert.False(host.Input.IsMouseButtonHeld(MouseButton.Left));
        host.Frame(0.02f);
        Assert.False(host.Input.IsMouseButtonHeld(MouseButton.Right));
        Assert.True(host.Input.MouseButtonWentUp(MouseButton.Right));
        host.Frame(0.02f);
        Assert.False(host.Input.MouseButtonWentUp(MouseButton.Right));
    }

    [Fact]
    public void MouseAxes_AreThisFramesPointerMovementScaled_WithUpPositive_AndScriptedValuesWin()
    {
        // Movement and scroll are scaled by 0.1: 30 gives 3 and a scroll of 2 gives 0.2. The
        // vertical delta of 20 also changes sign and gives -2.
        GameHost host = Host((f, i) =>
        {
            f.PointerPosition = new Vec2(100f, 50f);
            if (i == 1)
            {
                f.PointerDelta = new Vec2(30f, 20f);
                f.Scroll = 2f;
            }
            if (i == 3)
            {
                // The scripted 0.7 must replace the 0.5 that the pointer delta would give.
                f.SetAxis("Mouse X", 0.7f);
                f.PointerDelta = new Vec2(5f, 0f);
            }
        });
        host.Frame(0.02f);
        Assert.Equal(3f, host.Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, host.Input.GetAxis("Mouse Y"), 5);
        Assert.Equal(0.2f, host.Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(new Vec2(100f, 50f), host.Input.PointerPosition);
        host.Frame(0.02f);
        // Mouse axes drop to exactly zero as soon as there is no movement, with no gradual fall
        // like that of the smoothed axes.
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, host.Input.GetAxis("Mouse ScrollWheel"));
        host.Frame(0.02f);
        Assert.Equal(0.7f, host.Input.GetAxis("Mouse X"), 5);
    }

    [Fact]
    public void WithoutASource_NothingIsHeldAndEveryAxisReadsZero()
    {
        GameHost host = TestHost.Create(_ => { });
        host.Run(3, 0.02f);
        Assert.False(host.Input.IsKeyHeld(Key.Space));
        Assert.Equal(0f, host.Input.GetAxis("Vertical"));
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        GameHost host = Host((f, i) =>
        {
            // The axis reverses every 20 frames and the key changes in each one, so the
            // measurement is not of idle input.
            f.SetAxis("Vertical", i % 40 < 20 ? 1f : -1f);
            f.SetKey(Key.W, i % 2 == 0);
            f.PointerDelta = new Vec2(1f, 1f);
        });
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
