/*
 * Runs a host with a recording profiler to pin the order of frame start, hooks and phase ends, and
 * to show that hooks still run once the profiler is removed.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class FrameProfilerTests
{
    private sealed class Recording(List<string> heard) : IFrameProfiler
    {
        public void FrameStarted() => heard.Add("frame");

        public void PhaseEnded(FramePhase phase) => heard.Add(phase.ToString());
    }

    [Fact]
    public void APluggedInProfiler_HearsEachPartOfEveryFrameEndAfterItsWork()
    {
        var heard = new List<string>();
        GameHost host = TestHost.Create(s =>
        {
            Probe probe = s.CreateNode("n").AddComponent<Probe>();
            probe.OnUpdate = _ => heard.Add("update");
            probe.OnGui = _ => heard.Add("gui");
        });
        host.Profiler = new Recording(heard);

        host.Run(2, 0.02f);
        host.Profiler = null;
        host.Run(1, 0.02f);

        // Each phase name follows the work it covers: "update" comes before "Hooks", and "gui"
        // before "GuiAndSequences".
        string[] frame = ["frame", "update", "Hooks", "Services", "Physics", "Notifications", "gui", "GuiAndSequences"];
        // The third frame has no profiler, so it adds only the two hook entries.
        Assert.Equal([.. frame, .. frame, "update", "gui"], heard);
    }
}
