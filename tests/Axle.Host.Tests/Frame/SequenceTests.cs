/*
 * Pins how sequences, iterators that yield Wait values, are resumed by the frame loop and how they
 * end: by name, from within, by a fault or with their component. Most tests pass a local iterator
 * to WithSequence, which starts it from a probe's start hook, so its first stretch runs in frame
 * 1. They then run a set number of frames and compare the times, frame numbers or counts that the
 * iterator recorded.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class SequenceTests
{
    private static GameHost WithSequence(Func<Probe, IEnumerator<Wait>> routine, out Probe probe, string name = "seq")
    {
        // A lambda cannot capture an out parameter, so the probe goes through a local. The setup
        // callback must have run by the time Create returns, or the caller would receive null.
        Probe? p = null;
        GameHost host = TestHost.Create(s =>
        {
            p = s.CreateNode("n").AddComponent<Probe>();
            p.OnStart = self => self.StartSequence(name, routine(self));
        });
        probe = p!;
        return host;
    }

    [Fact]
    public void SevenSecondLoop_ResumesEverySevenSecondsOfFrameTime()
    {
        var marks = new List<double>();
        IEnumerator<Wait> Loop(Probe p)
        {
            while (true)
            {
                marks.Add(p.Host.Time.TimeSinceStart);
                yield return Wait.Seconds(7);
            }
        }
        GameHost host = WithSequence(Loop, out _);
        host.Run(60, 0.5f);
        // The first mark falls in frame 1 at 0.5 s and each later one 7 s on. Sixty frames reach
        // 30 s, short of the sixth mark at 35.5 s.
        Assert.Equal([0.5, 7.5, 14.5, 21.5, 28.5], marks);
    }

    [Fact]
    public void ZeroSecondWait_ResumesInALaterFrameNotTheSameOne()
    {
        var frames = new List<int>();
        IEnumerator<Wait> Routine(Probe p)
        {
            frames.Add(p.Host.Time.FrameCount);
            // Zero seconds and NextFrame each cost one frame here, giving frames 1, 2 and 3.
            yield return Wait.Seconds(0);
            frames.Add(p.Host.Time.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(p.Host.Time.FrameCount);
        }
        GameHost host = WithSequence(Routine, out _);
        host.Run(5, 0.02f);
        Assert.Equal([1, 2, 3], frames);
    }

    [Fact]
    public void EndOfFrameWait_ResumesInTheSameFrameAfterUpdates()
    {
        var seen = new List<(int Frame, int Updates)>();
        IEnumerator<Wait> Routine(Probe p)
        {
            yield return Wait.EndOfFrame;
            // Updates equals the frame number, so the resume came after that frame's update. The
            // next end-of-frame wait, asked for at the end of frame 1, is met in frame 2 and not
            // at once.
            seen.Add((p.Host.Time.FrameCount, p.Updates));
            yield return Wait.EndOfFrame;
            seen.Add((p.Host.Time.FrameCount, p.Updates));
        }
        GameHost host = WithSequence(Routine, out _);
        host.Run(3, 0.02f);
        Assert.Equal([(1, 1), (2, 2)], seen);
    }

    [Fact]
    public void StopByName_EndsOnlyThatNameIncludingASequenceStartedEarlier()
    {
        int a = 0, b = 0;
        // An iterator cannot take a ref parameter, so the counter is raised through a delegate.
        IEnumerator<Wait> Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return Wait.NextFrame;
            }
        }
        Probe? p = null;
        GameHost host = TestHost.Create(s =>
        {
            p = s.CreateNode("n").AddComponent<Probe>();
            p.OnStart = self =>
            {
                self.StartSequence("A", Count(() => a++));
                self.StartSequence("B", Count(() => b++));
            };
        });
        host.Run(3, 0.02f);
        // Both have counted to 3 here. "A" stays there, while "B" goes on to 6.
        p!.StopSequence("A");
        host.Run(3, 0.02f);
        Assert.Equal(3, a);
        Assert.Equal(6, b);
    }

    [Fact]
    public void SequenceStoppingItself_EndsAtItsNextWait()
    {
        int steps = 0;
        IEnumerator<Wait> Routine(Probe p)
        {
            steps++;
            // The stop does not cut off the running code. The body continues to its next yield and
            // is not resumed after it, so steps stays at 1.
            p.StopSequence("seq");
            yield return Wait.NextFrame;
            steps++;
        }
        GameHost host = WithSequence(Routine, out _);
        host.Run(3, 0.02f);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void FaultInASequence_EndsItForGood()
    {
        int resumed = 0;
        IEnumerator<Wait> Routine(Probe p)
        {
            while (true)
            {
                resumed++;
                // The throw comes on the second pass, in frame 2. The count staying at 2 over five
                // frames, with one log line, shows the sequence is not resumed again, while the
                // probe goes on updating.
                if (resumed == 2)
                {
                    throw new MissingReferenceException("gone");
                }
                yield return Wait.NextFrame;
            }
        }
        GameHost host = WithSequence(Routine, out Probe probe);
        host.Run(5, 0.02f);
        Assert.Equal(2, resumed);
        Assert.Single(host.Log.Lines);
        Assert.StartsWith("missing-reference error in n#Probe.sequence seq", host.Log.Lines[0], StringComparison.Ordinal);
        Assert.Equal(5, probe.Updates);
    }

    [Fact]
    public void SequencesOfADestroyedComponentEnd()
    {
        int resumed = 0;
        IEnumerator<Wait> Routine(Probe p)
        {
            while (true)
            {
                resumed++;
                yield return Wait.NextFrame;
            }
        }
        GameHost host = WithSequence(Routine, out Probe probe);
        host.Run(2, 0.02f);
        probe.Destroy();
        host.Run(3, 0.02f);
        Assert.Equal(2, resumed);
        // The scene must let go of the sequence, not just stop resuming it.
        Assert.Equal(0, host.Scene.Sequences.Count);
    }
}
