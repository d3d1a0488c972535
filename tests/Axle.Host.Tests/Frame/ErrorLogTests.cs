using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class ErrorLogTests
{
    [Theory]
    [InlineData("null", "missing-reference error in faulty#Probe.Update")]
    [InlineData("index", "index error in faulty#Probe.Update")]
    [InlineData("other", "error in faulty#Probe.Update")]
    public void FaultInAHook_IsLoggedTheRestAbandonedAndTheNextCallRunsNormally(string fault, string logged)
    {
        var reached = new List<int>();
        GameHost host = TestHost.Create(s =>
        {
            Probe p = s.CreateNode("faulty").AddComponent<Probe>();
            p.OnUpdate = self =>
            {
                reached.Add(self.Updates * 10);
                if (self.Updates == 1)
                {
                    int[] none = [];
                    string? missing = null;
                    _ = fault switch
                    {
                        "null" => missing!.Length,
                        "index" => none[3],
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
        Assert.StartsWith(logged, host.Log.Lines[0], StringComparison.Ordinal);
        Assert.Equal(2, host.Scene.Roots[1].GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void FaultInStart_StillCountsAsStartedAndUpdatesFollow()
    {
        Probe? p = null;
        GameHost host = TestHost.Create(s =>
        {
            p = s.CreateNode("n").AddComponent<Probe>();
            p.OnStart = _ => throw new MissingReferenceException("gone");
        });
        host.Run(3, 0.02f);
        Assert.Equal(1, p!.Starts);
        Assert.Equal(3, p.Updates);
        Assert.Single(host.Log.Lines);
    }
}
