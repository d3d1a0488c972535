using Axle.Host;

namespace Axle.Host.Tests.StateMachines;

/// <summary>An action that writes its label to a shared trace on entry and does what the test asks.</summary>
internal sealed class ProbeAction : StateAction
{
    public required string label;
    public required List<string> trace;
    public bool finishes = true;
    public string? sendOnEnter;
    public string fault = "";
    public bool throws;

    public override void Enter()
    {
        trace.Add(label);
        if (sendOnEnter is not null)
        {
            Machine.SendEvent(sendOnEnter);
        }
        if (throws)
        {
            throw new MissingReferenceException("probe fault");
        }
        if (finishes)
        {
            Finish();
        }
    }

    public override string ErrorCheck() => fault;
}
