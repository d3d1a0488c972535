/*
 * Drives iterators of waits for behaviours: a sequence advances once when started, then each time
 * its wait is over. Each advance stores the yielded wait on the sequence, and the two resume
 * passes, timed before end of frame, read it to decide what is due. Stopping only clears
 * IsRunning; the end of a pass takes stopped sequences off the list.
 */
namespace Axle.Host;

/// <summary>Runs the timed sequences of one scene. Resumed in the frame's sequence phase, end-of-frame waits last.</summary>
internal sealed class SequenceRunner
{
    private readonly Scene scene;
    private readonly List<Sequence> running = [];
    private Sequence[] snapshot = new Sequence[16];

    public SequenceRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public Sequence Start(Behaviour owner, string name, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, name, routine);
        running.Add(sequence);
        // Runs the routine to its first wait, so a short sequence may already be over on return.
        Advance(sequence);
        return sequence;
    }

    public void Stop(Behaviour owner, string name)
    {
        foreach (Sequence s in running)
        {
            if (s.Owner == owner && s.Name == name)
            {
                s.IsRunning = false;
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Sequence s in running)
        {
            if (s.Owner == owner)
            {
                s.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes sequences whose wait of seconds or of a frame is over.</summary>
    public void ResumeTimed() => Resume(endOfFrame: false);

    /// <summary>Resumes sequences that wait for the end of the current frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int count = running.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Sequence[Math.Max(count, snapshot.Length * 2)];
        }
        // Advancing may start sequences, which grows the list, so the pass walks a copy; those
        // started meanwhile wait for a later pass.
        running.CopyTo(snapshot);
        int frame = scene.Host.Time.FrameCount;
        double now = scene.Host.Time.TimeSinceStart;
        for (int i = 0; i < count; i++)
        {
            Sequence s = snapshot[i];
            snapshot[i] = null!;
            // An inactive owner only pauses its sequences: ResumeAt stays put, so a wait that ran
            // out meanwhile ends in the first timed pass after reactivation.
            if (!s.IsRunning || !s.Owner.IsActive)
            {
                continue;
            }
            // A NextFrame wait yielded in frame 5 is due from frame 6; an EndOfFrame wait yielded
            // in frame 5's timed pass ends in that same frame.
            bool due = s.Waiting switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.NextFrame => !endOfFrame && s.WaitedInFrame < frame,
                _ => !endOfFrame && s.WaitedInFrame < frame && now >= s.ResumeAt,
            };
            if (due)
            {
                Advance(s);
            }
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            scene.Host.Log.HookFault(s.Owner, $"sequence {s.Name}", e);
            more = false;
        }
        if (!more || s.Owner.IsDestroyed)
        {
            s.IsRunning = false;
            return;
        }
        Wait wait = s.Routine.Current;
        s.Waiting = wait.Kind;
        s.WaitedInFrame = scene.Host.Time.FrameCount;
        // Half a second yielded at time 2.0 gives 2.5.
        s.ResumeAt = scene.Host.Time.TimeSinceStart + wait.Duration;
    }

    /// <summary>Ends the sequences of a behaviour that left the scene.</summary>
    public void OwnerRemoved(Behaviour owner) => StopAll(owner);
}
