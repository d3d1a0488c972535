/*
 * Pins when a component's start, update and GUI hooks run, relative to each other and to
 * sequences, and what activation, disabling, late creation and destruction do to them. Each test
 * sets up its nodes in the TestHost.Create callback, before any frame runs, then steps frames and
 * compares hook counters or a shared list of event names. Those lists record the exact order, so
 * moving a step of the frame loop shows up as a changed sequence.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class LifecycleTests
{
    [Fact]
    public void Start_RunsOnceBeforeTheFirstUpdate()
    {
        var order = new List<string>();
        Probe? probe = null;
        GameHost host = TestHost.Create(s =>
        {
            probe = s.CreateNode("n").AddComponent<Probe>();
            probe.OnStart = _ => order.Add("start");
            probe.OnUpdate = _ => order.Add("update");
        });
        host.Run(3, 0.02f);
        Assert.Equal(["start", "update", "update", "update"], order);
    }

    [Fact]
    public void Start_WaitsUntilTheNodeBecomesActive()
    {
        Probe? probe = null;
        SceneNode? node = null;
        GameHost host = TestHost.Create(s =>
        {
            node = s.CreateNode("n");
            probe = node.AddComponent<Probe>();
            node.SetActive(false);
        });
        host.Run(5, 0.02f);
        Assert.Equal(0, probe!.Starts);
        // Five inactive frames must leave Starts at 0. After activation, two frames give one start
        // and two updates, so the frame that starts a component also updates it.
        node!.SetActive(true);
        host.Run(2, 0.02f);
        Assert.Equal(1, probe.Starts);
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsAndUpdatesFromTheNextFrame()
    {
        Probe? added = null;
        GameHost host = TestHost.Create(s =>
        {
            Probe spawner = s.CreateNode("spawner").AddComponent<Probe>();
            spawner.OnUpdate = p =>
            {
                // The guard limits the spawner to one new component, made while updates are being
                // run. It must not join the frame already in progress.
                if (p.Updates == 1)
                {
                    added = p.Node.AddComponent<Probe>();
                }
            };
        });
        host.Frame(0.02f);
        Assert.Equal(0, added!.Starts);
        Assert.Equal(0, added.Updates);
        host.Frame(0.02f);
        Assert.Equal(1, added.Starts);
        Assert.Equal(1, added.Updates);
    }

    [Fact]
    public void InactiveNodesAndDisabledBehavioursRunNoHooks()
    {
        Probe? a = null, b = null;
        SceneNode? parent = null;
        GameHost host = TestHost.Create(s =>
        {
            parent = s.CreateNode("p");
            a = s.CreateNode("a", parent).AddComponent<Probe>();
            b = s.CreateNode("b").AddComponent<Probe>();
        });
        host.Frame(0.02f);
        // Node a is silenced through its parent and b through its own flag, so both keep the one
        // update from the first frame.
        parent!.SetActive(false);
        b!.Enabled = false;
        host.Run(3, 0.02f);
        Assert.Equal(1, a!.Updates);
        Assert.Equal(1, b.Updates);
    }

    [Fact]
    public void FrameOrder_StartUpdateGuiSequencesThenEndOfFrame()
    {
        var order = new List<string>();
        GameHost host = TestHost.Create(s =>
        {
            Probe p = s.CreateNode("n").AddComponent<Probe>();
            p.OnStart = self =>
            {
                order.Add("start");
                // Both sequences begin in frame 1. "late" resumes at the end of that frame, after
                // the GUI hook, while "next" resumes in frame 2, again after the GUI hook.
                self.StartSequence("late", EndOfFrame(order));
                self.StartSequence("next", NextFrame(order));
            };
            p.OnUpdate = _ => order.Add("update");
            p.OnGui = _ => order.Add("gui");
        });
        host.Run(2, 0.02f);
        Assert.Equal(["start", "update", "gui", "end-of-frame", "update", "gui", "next-frame"], order);
    }

    private static IEnumerator<Wait> EndOfFrame(List<string> order)
    {
        yield return Wait.EndOfFrame;
        order.Add("end-of-frame");
    }

    private static IEnumerator<Wait> NextFrame(List<string> order)
    {
        // A wait of zero seconds still gives up the rest of the current frame.
        yield return Wait.Seconds(0);
        order.Add("next-frame");
    }

    [Fact]
    public void DestroyingANodeDuringUpdate_StopsItsLaterHooksInThatFrame()
    {
        Probe? victim = null;
        GameHost host = TestHost.Create(s =>
        {
            Probe killer = s.CreateNode("killer").AddComponent<Probe>();
            victim = s.CreateNode("victim").AddComponent<Probe>();
            killer.OnUpdate = _ =>
            {
                // The killer was created first and updates first, so the victim is gone before its
                // own turn. The check keeps frame 2 from destroying it again.
                if (victim.Exists())
                {
                    victim.Node.Destroy();
                }
            };
        });
        host.Run(2, 0.02f);
        // The counter of a destroyed component can still be read through the old reference,
        // although Exists() now says false.
        Assert.Equal(0, victim!.Updates);
        Assert.False(victim.Exists());
        Assert.Empty(host.Log.Lines);
    }
}
