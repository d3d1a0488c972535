using Axle.Host;

namespace Axle.Game.Tests.Actions;

/// <summary>
/// A scene whose node "Owner" carries a state machine with one state "Run" holding the actions under test;
/// the event "Again" re-enters it, and the finished event leads to the state "Done".
/// </summary>
internal sealed class ActionRun
{
    private ActionRun(GameHost host, StateMachine machine)
    {
        Host = host;
        Machine = machine;
    }

    public GameHost Host { get; }
    public StateMachine Machine { get; }
    public PreferenceStore Store => Host.Preferences;
    public IReadOnlyList<string> HostLog => Host.Log.Lines;
    public IReadOnlyList<string> ActionLog => Machine.ActionLog.Lines;

    /// <summary>Whether the state completed through its actions' finish reports.</summary>
    public bool Finished => Machine.ActiveState?.Name == "Done";

    /// <summary>
    /// Builds and starts the scene (which enters "Run" once) over <paramref name="store"/> (else one in memory).
    /// <paramref name="prepare"/> fills the store first, <paramref name="build"/> adds nodes under the owner.
    /// </summary>
    public static ActionRun Start(
        StateAction[] actions,
        Variable[]? variables = null,
        Action<PreferenceStore>? prepare = null,
        Action<SceneNode>? build = null,
        PreferenceStore? store = null)
    {
        var machine = new StateMachine
        {
            Variables = variables ?? [],
            States =
            [
                new State { Name = "Run", Actions = actions, Transitions = [new Transition { EventName = StateMachine.FinishedEvent, To = "Done" }] },
                new State { Name = "Done" },
            ],
            GlobalTransitions = [new Transition { EventName = "Again", To = "Run" }],
        };
        var host = new GameHost(new CodeSceneSource().Add("t", scene =>
        {
            SceneNode owner = scene.CreateNode("Owner");
            build?.Invoke(owner);
            owner.AddComponent(machine);
        }), store);
        prepare?.Invoke(host.Preferences);
        host.LoadScene("t");
        host.Run(1, 0.02f);
        return new ActionRun(host, machine);
    }

    public void EnterAgain() => Machine.SendEvent("Again");

    public Variable Variable(VariableKind kind, string name) =>
        Machine.FindVariable(kind, name) ?? throw new InvalidOperationException($"no {kind} variable {name}");
}
