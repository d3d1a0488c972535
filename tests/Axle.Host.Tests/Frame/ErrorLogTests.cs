/*
 * Checks that an exception thrown in a component's hook becomes one line in the host's log while
 * the frame loop carries on, and that the log holds a bounded number of lines. The host tests
 * plant a fault in a Probe delegate, run frames with a fixed step, then read the log and the
 * probes' counters. The last test drives ErrorLog directly, without a host.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class ErrorLogTests
{
    [Theory]
    [InlineData("null", "missing-reference error in faulty#Probe.Update")]
    [InlineData("index", "index error in faulty#Probe.Update")]
    [InlineData("list index", "index error in faulty#Probe.Update")]
    [InlineData("axis", "index error in faulty#Probe.Update")]
    [InlineData("setter range", "error in faulty#Probe.Update")]
    [InlineData("other", "error in faulty#Probe.Update")]
    public void FaultInAHook_IsLoggedTheRestAbandonedAndTheNextCallRunsNormally(string fault, string logged)
    {
        var reached = new List<int>();
        GameHost host = TestHost.Create(s =>
        {
            Probe p = s.CreateNode("faulty").AddComponent<Probe>();
            p.OnUpdate = self =>
            {
                // Updates is already 1 when the first call gets here, so frame 1 records 10 and
                // then faults before 11 can be added. Frame 2 passes the switch and records both
                // 20 and 21.
                reached.Add(self.Updates * 10);
                if (self.Updates == 1)
                {
                    int[] none = [];
                    List<int> empty = [];
                    string? missing = null;
                    _ = fault switch
                    {
                        "null" => missing!.Length,
                        "index" => none[3],
                        "list index" => empty[3],
                        "axis" => (int)Vec3.One[3],
                        "setter range" => (int)(new Material { Roughness = 2f }).Roughness,
                        _ => throw new InvalidOperationException("boom"),
                    };
                }
                reached.Add(self.Updates * 10 + 1);
            };
            s.CreateNode("healthy").AddComponent<Probe>();
        });
        host.Run(2, 0.02f);
        Assert.Equal([10, 20, 21], reached);
        Assert.Single(host.Log.Lines);
        // The check is on the start of the line, so "error in ..." does not also accept "index
        // error in ...".
        Assert.StartsWith(logged, host.Log.Lines[0], StringComparison.Ordinal);
        // The healthy node is the second root. Its two updates show that the fault in frame 1 did
        // not cut that frame short for others.
        Assert.Equal(2, host.Scene.Roots[1].GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void FaultInStart_StillCountsAsStartedAndUpdatesFollow()
    {
        Probe? p = null;
        GameHost host = TestHost.Create(s =>
        {
            p = s.CreateNode("n").AddComponent<Probe>();
            // The throw comes in frame 1, yet that frame's update still runs, and the single log
            // line shows that start is not tried again.
            p.OnStart = _ => throw new MissingReferenceException("gone");
        });
        host.Run(3, 0.02f);
        Assert.Equal(1, p!.Starts);
        Assert.Equal(3, p.Updates);
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void TheLogKeepsItsLatestLines_AndStillRaisesEveryOne()
    {
        var log = new ErrorLog();
        int raised = 0;
        log.LineWritten += _ => raised++;

        for (int i = 0; i < ErrorLog.MaxLines + 5; i++)
        {
            log.Write($"line {i}");
        }

        Assert.Equal(ErrorLog.MaxLines + 5, raised);
        Assert.Equal(ErrorLog.MaxLines, log.Lines.Count);
        Assert.Equal(5, log.DroppedLines);
        Assert.Equal("line 5", log.Lines[0]);
        Assert.Equal($"line {ErrorLog.MaxLines + 4}", log.Lines[^1]);
        // Reading by index and by enumeration must agree once old lines have been dropped.
        Assert.Equal(log.Lines[1], log.Lines.Skip(1).First());
        log.Clear();
        log.Write("after");
        Assert.Equal(["after"], log.Lines);
    }
}
