namespace Axle.Host;

/// <summary>A named state: its actions, run in order on entry, and the transitions that leave it on events.</summary>
public sealed class State
{
    public string Name { get; set; } = "";
    public StateAction[] Actions { get; set; } = [];
    public Transition[] Transitions { get; set; } = [];

    public override string ToString() => Name;
}

/// <summary>On the event <see cref="EventName"/>, go to the state <see cref="To"/>.</summary>
public sealed class Transition
{
    public string EventName { get; set; } = "";
    public string To { get; set; } = "";
}

/// <summary>Sends the event <see cref="EventName"/> to its machine whenever <see cref="Key"/> goes down.</summary>
public sealed class KeyEvent
{
    public Key Key { get; set; }
    public string EventName { get; set; } = "";
}
