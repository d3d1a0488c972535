/*
 * Lets a test write a machine as nested State and On calls and start it on a node of its own.
 * Start runs one 0.02 s frame before it returns, so the start state's entry and the transitions it
 * sets off have already happened.
 */
using Axle.Host;

namespace Axle.Host.Tests.StateMachines;

/// <summary>Builds a scene with one node carrying the given state machine, started by one frame.</summary>
internal static class Machines
{
    public static State State(string name, params StateAction[] actions) => new() { Name = name, Actions = actions };

    public static State On(this State state, string eventName, string to)
    {
        state.Transitions = [.. state.Transitions, new Transition { EventName = eventName, To = to }];
        return state;
    }

    public static (GameHost Host, StateMachine Machine) Start(StateMachine machine, Action<Scene>? more = null)
    {
        var host = TestHost.Create(scene =>
        {
            // Created before anything from more, so the machine's node is the scene's first root
            // and tests can rely on that order.
            scene.CreateNode("Owner").AddComponent(machine);
            more?.Invoke(scene);
        });
        host.Run(1, 0.02f);
        return (host, machine);
    }
}
