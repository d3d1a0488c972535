using System.ComponentModel;

namespace Axle.Host;

/// <summary>Sends an event to the state machines of another node (or of its own), then finishes.</summary>
[Category("State machine")]
[Description("Sends an event to the state machines of a scene object.")]
public sealed class SendEventToMachine : StateAction
{
    [RequiredField]
    public OwnerObject target = new();

    /// <summary>Only the machine of this name on the target; empty for every machine there.</summary>
    public string machineName = "";
    public string eventName = "";

    public override void Enter()
    {
        SceneNode node = target.Resolve(Machine) is { } n && n.Exists() ? n : throw new MissingReferenceException("The target scene object is not set or no longer exists.");
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StateMachine receiver && (machineName.Length == 0 || receiver.MachineName == machineName))
            {
                receiver.SendEvent(eventName);
            }
        }
        Finish();
    }
}
