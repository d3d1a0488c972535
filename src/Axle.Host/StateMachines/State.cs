namespace Axle.Host;

/// <summary>A named state: its actions, run in order on entry, and the transitions that leave it on events.</summary>
public sealed class State
{
    public string name = "";
    public StateAction[] actions = [];
    public Transition[] transitions = [];

    public override string ToString() => name;
}

/// <summary>On the event <see cref="eventName"/>, go to the state <see cref="to"/>.</summary>
public sealed class Transition
{
    public string eventName = "";
    public string to = "";
}

/// <summary>Sends the event <see cref="eventName"/> to its machine whenever <see cref="key"/> goes down.</summary>
public sealed class KeyEvent
{
    public Key key;
    public string eventName = "";
}
