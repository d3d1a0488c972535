/*
 * Drives a windowed GameHost through WindowRunner and checks how the pointer lock and real input
 * events pass between the window and the host's Input. Both tests do their work in the AfterFrame
 * callback, which runs after a frame, so what it sets or sends can show in the next frame at the
 * earliest. The first test changes the lock on fixed frames and sends no events. The second walks
 * a table of Step records, sending events through SyntheticInput and moving on once the host
 * reports the expected state.
 */
using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Host;
using Raylib_cs;
using MouseButton = Axle.Host.MouseButton;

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
            // The cursor is read before the lock is changed below, so a change shows one entry
            // later: Locked set at frame 1 gives true in the second entry, None set at frame 3
            // gives false in the fourth, and PointerVisible = false at frame 4 gives true in the
            // fifth.
            hidden.Add(Raylib.IsCursorHidden());
            anything.Add(h.Input.GetRawAxis("Vertical") != 0f || h.Input.GetRawAxis("Mouse X") != 0f || h.Input.IsKeyHeld(Key.F));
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

    /// <summary>Each step sends events once, then waits (at most 300 frames) until the host sees what it expects.</summary>
    private sealed record Step(string[] Events, Func<Input, bool> Seen, Action<Input>? Before = null);

    [SyntheticInputFact]
    public void KeysAndMouse_ReachTheHostsAxesKeysAndButtons()
    {
        // The order matters, since each step first releases what the one before it pressed. "%1"
        // is the window that the search found, and "--" keeps xdotool from reading -20 as an
        // option. X counts y downwards, so a move of -20 must come out as a positive "Mouse Y"; X
        // button 3 is the right button and 4 is the wheel turned up.
        Step[] steps =
        [
            new(["search", "--name", "^Axle$", "windowfocus", "--sync", "mousemove", "--window", "%1", "100", "60", "keydown", "w"],
                i => i.GetRawAxis("Vertical") == 1f && i.IsKeyHeld(Key.W)),
            new(["keyup", "w", "keydown", "Left"], i => i.GetRawAxis("Vertical") == 0f && i.GetRawAxis("Horizontal") == -1f),
            new(["keyup", "Left", "keydown", "s", "keydown", "d"], i => i.GetRawAxis("Vertical") == -1f && i.GetRawAxis("Horizontal") == 1f),
            new(["keyup", "s", "keyup", "d", "keydown", "f"], i => i.KeyWentDown(Key.F)),
            new(["keyup", "f", "mousedown", "3"], i => i.IsMouseButtonHeld(MouseButton.Right)),
            new(["mouseup", "3", "mousemove_relative", "--", "40", "-20"], i => i.GetRawAxis("Mouse X") > 0f && i.GetRawAxis("Mouse Y") > 0f),
            new(["click", "4"], i => i.GetRawAxis("Mouse ScrollWheel") > 0f),
            // Escape opens the pause menu, which frees the pointer; Escape again closes it and gives the lock back.
            new(["keydown", "Escape"], i => i.LockMode == PointerLock.None && i.PointerVisible && !Raylib.IsCursorHidden(),
                Before: i => i.LockMode = PointerLock.Locked),
            new(["keyup", "Escape"], i => !i.IsKeyHeld(Key.Escape)),
            new(["keydown", "Escape"], i => i.LockMode == PointerLock.Locked),
            new(["keyup", "Escape"], i => Raylib.IsCursorHidden() && !i.IsKeyHeld(Key.Escape)),
        ];
        var host = new GameHost(new CodeSceneSource().Add("t", _ => { }), hasWindow: true);
        host.Application.ScreenWidth = 320;
        host.Application.ScreenHeight = 180;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        int step = -1;
        int waited = 0;
        var reached = new List<int>();
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 300 * (steps.Length + 1), AfterFrame: h =>
        {
            // Tested after each frame, so a state that lasts a single frame, such as a key going
            // down, is not missed.
            if (step >= 0 && step < steps.Length && steps[step].Seen(h.Input))
            {
                reached.Add(step);
                waited = 0;
                step++;
            }
            else if (step >= 0 && ++waited > 300)
            {
                // A step that times out ends the sequence: no more events go out, and the window
                // runs through its remaining frames.
                step = steps.Length;
            }
            if (step == -1 && h.Time.FrameCount >= 3)
            {
                step = 0;
            }
            // A waited of 0 means the step has only just begun. The first frame without success
            // raises it to 1, so the events are not sent twice.
            if (step >= 0 && step < steps.Length && waited == 0)
            {
                steps[step].Before?.Invoke(h.Input);
                SyntheticInput.Send(steps[step].Events);
            }
        }));
        Assert.Equal(0, exit);
        // A timeout leaves the list short and so names the step that failed: [0, 1, 2, 3] means
        // step 4 never saw its state.
        Assert.Equal(Enumerable.Range(0, steps.Length), reached);
    }
}
