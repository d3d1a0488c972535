using System.ComponentModel;

namespace Axle.Host;

/// <summary>Sends one event when the preference store holds an entry under a key and another when it does not, then finishes.</summary>
[Category("Preferences")]
[Description("Sends an event telling whether a preference is stored under a key.")]
public sealed class PreferenceHasKey : StateAction
{
    public StringVariable key = new();

    /// <summary>Sent when an entry exists; empty sends nothing.</summary>
    public string storedEvent = "";

    /// <summary>Sent when there is no entry; empty sends nothing.</summary>
    public string missingEvent = "";

    public override void Enter()
    {
        string eventName = Preferences.HasKey(key.Get(Machine)) ? storedEvent : missingEvent;
        if (eventName.Length > 0)
        {
            Machine.SendEvent(eventName);
        }
        Finish();
    }
}
