namespace Axle.Host;

/// <summary>
/// One step of a state: the machine calls <see cref="ErrorCheck"/> on every action when it starts, and
/// <see cref="Enter"/> on each action of a state, in order, whenever the state is entered. An action that has
/// done its work calls <see cref="Finish"/>; when every action of the state has, the machine raises its
/// finished event. An exception thrown from <see cref="Enter"/> is logged and leaves the action unfinished.
/// </summary>
public abstract class StateAction
{
    private StateMachine? machine;

    /// <summary>The state machine running this action.</summary>
    /// <exception cref="MissingReferenceException">The action belongs to no running machine.</exception>
    public StateMachine Machine => machine ?? throw new MissingReferenceException($"The {GetType().Name} belongs to no state machine.");

    public bool Finished { get; private set; }

    protected PreferenceStore Preferences => Machine.Host.Preferences;

    /// <summary>The host error log, for faults of the scene or of stored data rather than of this action's configuration.</summary>
    protected ErrorLog HostLog => Machine.Host.Log;

    /// <summary>Sets every field to its initial configuration.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>Does the action's work for an entry of its state.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Checks the configuration; the empty text when it is sound, else what is wrong.</summary>
    public virtual string ErrorCheck() => "";

    /// <summary>Reports the action finished for the current entry of its state.</summary>
    protected void Finish() => Finished = true;

    /// <summary>Writes a configuration fault to the machine's action error log.</summary>
    protected void LogError(string message) => Machine.LogActionError(this, message);

    internal void Bind(StateMachine owner) => machine = owner;

    internal void BeginEntry(StateMachine owner)
    {
        machine = owner;
        Finished = false;
    }
}
