/*
 * Compares a host's state before, during and after a pause. A falling body, a counting probe and a
 * repeating sequence stand for physics, hooks and waits, and a scripted Escape press shows that
 * input is still read. The test runs 25 frames, pauses for 100, then resumes, and checks that
 * nothing is made up for in one jump.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;
using Axle.Host.Tests.Physics;

namespace Axle.Host.Tests.Frame;

public class PauseTests
{
    /// <summary>Holds Escape on the frames it is told to, so a paused host can be seen still reading keys.</summary>
    private sealed class EscapeOn(params int[] frames) : IInputSource
    {
        public void Read(InputFrame frame, int frameIndex) => frame.SetKey(Key.Escape, frames.Contains(frameIndex));
    }

    [Fact]
    public void PausedFrames_StopGameTimePhysicsHooksAndSequences_ButStillReadInput_AndResumeWhereTheyStood()
    {
        Probe? probe = null;
        Body? box = null;
        var marks = new List<double>();
        // Each resume adds a mark, so a wait that ran on during the pause would show as a larger
        // count.
        IEnumerator<Wait> EverySecond(Probe p)
        {
            while (true)
            {
                marks.Add(p.Host.Time.TimeSinceStart);
                yield return Wait.Seconds(1);
            }
        }
        GameHost host = TestHost.Create(s =>
        {
            box = PhysicsFixture.Box(s, "Falling", new Vec3(0f, 100f, 0f));
            probe = s.CreateNode("n").AddComponent<Probe>();
            probe.OnStart = self => self.StartSequence("tick", EverySecond(self));
        });
        // Frames 26 to 125 are the paused ones, so the press in frame 31 falls inside the pause.
        host.Input.Source = new EscapeOn(31);
        host.Run(25, 0.02f);
        float heightAtPause = box!.Transform.Position.Y;
        (int updates, double time, int ticks) = (probe!.Updates, host.Time.TimeSinceStart, marks.Count);

        host.Paused = true;
        bool escapeSeen = false;
        for (int i = 0; i < 100; i++)
        {
            host.Frame(0.02f);
            // A key counts as going down for one frame only, so the result has to be gathered
            // inside the loop.
            escapeSeen |= host.Input.KeyWentDown(Key.Escape);
        }

        Assert.True(escapeSeen, "a paused host must still read keys, or no menu could close the pause");
        Assert.Equal(heightAtPause, box.Transform.Position.Y);
        Assert.Equal((updates, time, ticks), (probe.Updates, host.Time.TimeSinceStart, marks.Count));
        Assert.Equal(0f, host.Time.FrameTime);
        // Real time covers all 125 frames, 2.5 s, while game time stays at 0.5 s.
        Assert.Equal(125 * 0.02, host.Time.RealTimeSinceStart, 6);

        host.Paused = false;
        host.Frame(0.02f);
        Assert.Equal(updates + 1, probe.Updates);
        Assert.Equal(time + 0.02, host.Time.TimeSinceStart, 6);
        // One frame of fall at about 5 m/s, not the two seconds spent paused caught up at once.
        Assert.InRange(heightAtPause - box.Transform.Position.Y, 0.05f, 0.15f);
        // The first mark came at 0.02 s, so the next is due at about 1.02 s. Game time is 0.52 s
        // here and reaches 1.52 s after these frames.
        host.Run(50, 0.02f);
        Assert.True(marks.Count > ticks, "the sequence's wait runs on after the pause");
    }
}
