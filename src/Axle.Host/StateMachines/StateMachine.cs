namespace Axle.Host;

/// <summary>
/// A state machine owned by a node: named states, each with an ordered list of actions, left through
/// transitions on named events. Events come from keys (<see cref="KeyEvents"/>), from other machines
/// (<see cref="SendEvent"/>), and from the machine itself: <see cref="FinishedEvent"/> once every action of the
/// entered state has reported finished.
/// </summary>
/// <remarks>
/// At start the machine binds and checks every action (each fault goes to <see cref="ActionLog"/> and the host
/// log) and enters <see cref="StartState"/> (the first state when empty). Events are handled one at a time, in
/// the order sent; an event sent while a state is being entered waits until that entry is done, and comes
/// before that state's finished event (which is dropped if the earlier event leaves the state). A state's own
/// transitions are looked at before <see cref="GlobalTransitions"/>; an event no transition takes is dropped.
/// </remarks>
public sealed class StateMachine : Behaviour
{
    public const string FinishedEvent = "FINISHED";

    /// <summary>More transitions than this while handling one batch of events means the states loop without waiting.</summary>
    public const int MaxTransitionsPerBatch = 100;

    /// <summary>The name other machines address this one by; empty for none.</summary>
    public string MachineName { get; set; } = "";
    public string StartState { get; set; } = "";
    public State[] States { get; set; } = [];

    /// <summary>Transitions taken from whichever state is current.</summary>
    public Transition[] GlobalTransitions { get; set; } = [];
    public Variable[] Variables { get; set; } = [];
    public KeyEvent[] KeyEvents { get; set; } = [];

    /// <summary>Events waiting to be handled; a finished event remembers the state it reports on and is dropped once that state was left.</summary>
    private readonly Queue<(string EventName, State? FinishedState)> pending = new();
    private bool handling;
    private GlobalVariables? globals;

    public State? ActiveState { get; private set; }

    /// <summary>Configuration faults of this machine's actions, each line as the action wrote it.</summary>
    public ErrorLog ActionLog { get; } = new();

    protected internal override void Start()
    {
        globals = FindGlobals();
        CheckConfiguration();
        State? first = StartState.Length == 0 ? (States.Length > 0 ? States[0] : null) : FindState(StartState);
        if (first is null)
        {
            pending.Clear();
            if (States.Length > 0)
            {
                Log.Write($"error: state machine {Describe()}: there is no start state '{StartState}'.");
            }
            return;
        }
        Handle(first);
    }

    protected internal override void Update()
    {
        for (int i = 0; i < KeyEvents.Length; i++)
        {
            if (Input.KeyWentDown(KeyEvents[i].Key))
            {
                SendEvent(KeyEvents[i].EventName);
            }
        }
    }

    /// <summary>
    /// Sends an event; it is handled now, or after the state entry under way. Events sent before the machine has
    /// started wait for its start state to be entered (at most <see cref="MaxTransitionsPerBatch"/> of them).
    /// </summary>
    public void SendEvent(string eventName)
    {
        if (ActiveState is null)
        {
            if (!Started && pending.Count < MaxTransitionsPerBatch)
            {
                pending.Enqueue((eventName, null));
            }
            return;
        }
        pending.Enqueue((eventName, null));
        if (!handling)
        {
            Handle(null);
        }
    }

    /// <summary>
    /// The variable of <paramref name="kind"/> named <paramref name="name"/>: this machine's own first, then the
    /// scene's globals. The empty name names no variable.
    /// </summary>
    public Variable? FindVariable(VariableKind kind, string name) =>
        name.Length == 0 ? null : Find(Variables, kind, name) ?? (globals is not null && globals.Exists() ? Find(globals.Variables, kind, name) : null);

    private static Variable? Find(Variable[] list, VariableKind kind, string name)
    {
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Kind == kind && list[i].Name == name)
            {
                return list[i];
            }
        }
        return null;
    }

    public State? FindState(string name)
    {
        for (int i = 0; i < States.Length; i++)
        {
            if (States[i].Name == name)
            {
                return States[i];
            }
        }
        return null;
    }

    internal void LogActionError(StateAction action, string message)
    {
        ActionLog.Write(message);
        Log.Write($"error: state machine {Describe()}, {action.GetType().Name} in state '{StateOf(action)}': {message}");
    }

    private GlobalVariables? FindGlobals()
    {
        foreach (SceneNode root in Scene.Roots)
        {
            if (root.GetComponentInChildren<GlobalVariables>(includeInactive: true) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private void CheckConfiguration()
    {
        foreach (State state in States)
        {
            foreach (StateAction action in state.Actions)
            {
                action.Bind(this);
                string fault = action.ErrorCheck();
                if (fault.Length > 0)
                {
                    LogActionError(action, fault);
                }
            }
            CheckTargets(state.Transitions, $"state '{state.Name}'");
        }
        CheckTargets(GlobalTransitions, "the global transitions");
    }

    private void CheckTargets(Transition[] transitions, string where)
    {
        foreach (Transition t in transitions)
        {
            if (FindState(t.To) is null)
            {
                Log.Write($"error: state machine {Describe()}: {where} go to an unknown state '{t.To}' on '{t.EventName}'.");
            }
        }
    }

    /// <summary>Enters <paramref name="first"/> if given, then handles queued events until none is left.</summary>
    private void Handle(State? first)
    {
        handling = true;
        try
        {
            int transitions = 0;
            if (first is not null)
            {
                EnterState(first);
                transitions++;
            }
            while (pending.Count > 0)
            {
                (string eventName, State? finishedState) = pending.Dequeue();
                State? next = finishedState is null || finishedState == ActiveState ? Target(eventName) : null;
                if (next is null)
                {
                    continue;
                }
                if (++transitions > MaxTransitionsPerBatch)
                {
                    pending.Clear();
                    Log.Write($"error: state machine {Describe()}: more than {MaxTransitionsPerBatch} transitions without a wait; stopped in state '{ActiveState?.Name}'.");
                    break;
                }
                EnterState(next);
            }
        }
        finally
        {
            handling = false;
        }
    }

    private State? Target(string eventName)
    {
        if (ActiveState is null)
        {
            return null;
        }
        return FindState(TargetName(ActiveState.Transitions, eventName) ?? TargetName(GlobalTransitions, eventName) ?? "");
    }

    private static string? TargetName(Transition[] transitions, string eventName)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            if (transitions[i].EventName == eventName)
            {
                return transitions[i].To;
            }
        }
        return null;
    }

    private void EnterState(State state)
    {
        ActiveState = state;
        StateAction[] actions = state.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i].BeginEntry(this);
        }
        for (int i = 0; i < actions.Length && ActiveState == state; i++)
        {
            try
            {
                actions[i].Enter();
            }
            catch (Exception e)
            {
                Log.HookFault(this, $"{state.Name}/{actions[i].GetType().Name}.Enter", e);
            }
        }
        if (ActiveState == state && AllFinished(actions))
        {
            pending.Enqueue((FinishedEvent, state));
        }
    }

    private static bool AllFinished(StateAction[] actions)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            if (!actions[i].Finished)
            {
                return false;
            }
        }
        return true;
    }

    private string StateOf(StateAction action)
    {
        foreach (State state in States)
        {
            if (Array.IndexOf(state.Actions, action) >= 0)
            {
                return state.Name;
            }
        }
        return "";
    }

    private string Describe() => MachineName.Length > 0 ? $"'{MachineName}' on {Node.Path}" : Node.Path;
}
