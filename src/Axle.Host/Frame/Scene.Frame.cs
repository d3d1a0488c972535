namespace Axle.Host;

internal enum Hook
{
    Start,
    Update,
    DrawGui,
}

public sealed partial class Scene
{
    /// <summary>
    /// One frame, in this order:
    /// 1. start work of active behaviours that have not started;
    /// 2. the every-frame hook of every active behaviour;
    /// 3. host components that advance by themselves (sound playing time, particles, animation);
    /// 4. physics steps at the fixed step, poses written back to nodes;
    /// 5. trigger and collision notifications;
    /// 6. the GUI pass;
    /// 7. timed sequences whose wait is over, end-of-frame waits last.
    /// Deferred scene loads and the preference flush are the <see cref="GameHost"/>'s, after this.
    /// </summary>
    internal void RunFrame(float frameTime)
    {
        IFrameProfiler? profiler = Host.Profiler;
        profiler?.FrameStarted();
        RunStart();
        RunHook(Hook.Update);
        profiler?.PhaseEnded(FramePhase.Hooks);
        for (int i = 0; i < advanced.Count; i++)
        {
            advanced[i].Advance(frameTime);
        }
        profiler?.PhaseEnded(FramePhase.Services);
        Physics.Simulate(frameTime);
        profiler?.PhaseEnded(FramePhase.Physics);
        Physics.DeliverNotifications();
        profiler?.PhaseEnded(FramePhase.Notifications);
        Host.Gui.BeginPass();
        RunHook(Hook.DrawGui);
        Sequences.ResumeTimed();
        Sequences.ResumeEndOfFrame();
        profiler?.PhaseEnded(FramePhase.GuiAndSequences);
    }

    /// <summary>
    /// Start work of the active behaviours that have not started, in the order they were added; those that start
    /// leave the waiting list, so a frame in which nothing waits to start costs nothing here.
    /// </summary>
    private void RunStart()
    {
        int count = Snapshot(waiting);
        for (int i = 0; i < count; i++)
        {
            Behaviour b = behaviourSnapshot[i];
            behaviourSnapshot[i] = null!;
            if (b.Started || !b.IsActive)
            {
                continue;
            }
            b.Started = true;
            Invoke(b, Hook.Start);
        }
        if (count > 0)
        {
            waiting.RemoveAll(static b => b.Started);
        }
    }

    private void RunHook(Hook hook)
    {
        int count = Snapshot(behaviours);
        for (int i = 0; i < count; i++)
        {
            Behaviour b = behaviourSnapshot[i];
            behaviourSnapshot[i] = null!;
            if (b.Started && b.IsActive)
            {
                Invoke(b, hook);
            }
        }
    }

    // Hooks may add or remove behaviours: a pass runs over the list as it stood when the pass began.
    private int Snapshot(List<Behaviour> list)
    {
        int count = list.Count;
        if (behaviourSnapshot.Length < count)
        {
            behaviourSnapshot = new Behaviour[Math.Max(count, behaviourSnapshot.Length * 2)];
        }
        list.CopyTo(behaviourSnapshot);
        return count;
    }

    private void Invoke(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start:
                    b.Start();
                    break;
                case Hook.Update:
                    b.Update();
                    break;
                default:
                    b.DrawGui(Host.Gui);
                    break;
            }
        }
        catch (Exception e)
        {
            Host.Log.HookFault(b, hook.ToString(), e);
        }
    }

    /// <summary>Calls a trigger hook on every active, started behaviour of <paramref name="node"/>, each guarded.</summary>
    internal void DispatchTrigger(SceneNode node, Collider other, bool entered)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActive: true, Started: true } b)
            {
                continue;
            }
            try
            {
                if (entered)
                {
                    b.TriggerEntered(other);
                }
                else
                {
                    b.TriggerExited(other);
                }
            }
            catch (Exception e)
            {
                Host.Log.HookFault(b, entered ? "TriggerEntered" : "TriggerExited", e);
            }
            if (node.IsDestroyed)
            {
                return;
            }
        }
    }

    /// <summary>Calls the collision hook on every active, started behaviour of <paramref name="node"/>, each guarded.</summary>
    internal void DispatchCollision(SceneNode node, in Collision collision)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActive: true, Started: true } b)
            {
                continue;
            }
            try
            {
                b.Collided(collision);
            }
            catch (Exception e)
            {
                Host.Log.HookFault(b, "Collided", e);
            }
            if (node.IsDestroyed)
            {
                return;
            }
        }
    }
}
