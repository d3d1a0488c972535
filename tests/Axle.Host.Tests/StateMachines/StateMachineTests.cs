/*
 * Pins down how StateMachine enters states, holds back events, picks transitions and reports
 * faults. Most tests build ProbeAction instances that write to one shared trace, start the machine
 * with Start, which runs one frame, and then compare the order of labels and the active state. A
 * probe that does not finish holds its state open, while a state whose probes all finish moves on
 * within the same frame if it has a transition for that. Faults are read from the logs, since they
 * do not reach the test as exceptions.
 */
using Axle.Host;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class StateMachineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the trace starts empty
    /// every time.
    /// </summary>
    private readonly List<string> trace = [];

    /// <summary>
    /// With finishes left true the probe calls Finish inside Enter, so a state made only of such
    /// probes finishes during its own entry. Pass false to keep the state active.
    /// </summary>
    private ProbeAction Probe(string label, bool finishes = true) => new() { label = label, trace = trace, finishes = finishes };

    [Fact]
    public void Start_EntersFirstState_RunsActionsInOrder_AndFollowsFinished()
    {
        // Both actions of A finish, so B is entered in the same frame. b2 does not finish, which
        // keeps B from following its own transition back to A.
        var machine = new StateMachine
        {
            States =
            [
                State("A", Probe("a1"), Probe("a2")).On(StateMachine.FinishedEvent, "B"),
                State("B", Probe("b1"), Probe("b2", finishes: false)).On(StateMachine.FinishedEvent, "A"),
            ],
        };
        Start(machine);
        Assert.Equal(["a1", "a2", "b1", "b2"], trace);
        Assert.Equal("B", machine.ActiveState?.Name);
    }

    [Fact]
    public void NamedStartState_IsEnteredInsteadOfTheFirst()
    {
        // B finishes at once but has no transition for the finished event, so it stays active and
        // is traced a single time.
        var machine = new StateMachine { StartState = "B", States = [State("A", Probe("a")), State("B", Probe("b"))] };
        Start(machine);
        Assert.Equal(["b"], trace);
    }

    [Fact]
    public void EventSentDuringEntry_WaitsUntilTheEntryIsDone()
    {
        ProbeAction sender = Probe("a1");
        sender.sendOnEnter = "Go";
        var machine = new StateMachine
        {
            States = [State("A", sender, Probe("a2", finishes: false)).On("Go", "B"), State("B", Probe("b1", finishes: false))],
        };
        Start(machine);
        // a2 comes before b1 because Go, sent by a1, is held until the remaining action of A has
        // been entered. Taking the transition at once would have skipped a2.
        Assert.Equal(["a1", "a2", "b1"], trace);
        Assert.Equal("B", machine.ActiveState?.Name);
    }

    [Fact]
    public void EventThatLeavesAFinishedState_DropsThatStatesFinishedEvent()
    {
        ProbeAction sender = Probe("a");
        sender.sendOnEnter = "Go";
        // The probe sends Go and then finishes, so A has two events due. Go is taken first, and
        // the finished event left over from A must not be applied to B, whose transition on it
        // would lead to Wrong.
        var machine = new StateMachine
        {
            States =
            [
                State("A", sender).On("Go", "B").On(StateMachine.FinishedEvent, "Wrong"),
                State("B", Probe("b", finishes: false)).On(StateMachine.FinishedEvent, "Wrong"),
                State("Wrong", Probe("wrong")),
            ],
        };
        Start(machine);
        Assert.Equal(["a", "b"], trace);
        Assert.Equal("B", machine.ActiveState?.Name);
    }

    [Fact]
    public void OwnTransitionsComeBeforeGlobalOnes_AndUnknownEventsAreDropped()
    {
        // A has its own Go and moves to B although the global one names C. B has none, so the
        // second Go falls through to the global transition and reaches C.
        var machine = new StateMachine
        {
            States = [State("A", Probe("a", false)).On("Go", "B"), State("B", Probe("b", false)), State("C", Probe("c", false))],
            GlobalTransitions = [new Transition { EventName = "Go", To = "C" }, new Transition { EventName = "Home", To = "A" }],
        };
        Start(machine);
        // An event sent between frames is handled before SendEvent returns, so the active state
        // can be checked without running another frame.
        machine.SendEvent("Nothing");
        Assert.Equal("A", machine.ActiveState?.Name);
        machine.SendEvent("Go");
        Assert.Equal("B", machine.ActiveState?.Name);
        machine.SendEvent("Go");
        Assert.Equal("C", machine.ActiveState?.Name);
        machine.SendEvent("Home");
        Assert.Equal(["a", "b", "c", "a"], trace);
    }

    [Fact]
    public void KeyEvent_IsSentOnceWhenTheKeyGoesDown()
    {
        var machine = new StateMachine
        {
            States = [State("Off", Probe("off", false)).On("Toggle", "On"), State("On", Probe("on", false)).On("Toggle", "Off")],
            KeyEvents = [new KeyEvent { Key = Key.L, EventName = "Toggle" }],
        };
        (GameHost host, _) = Start(machine);
        var input = new HeldKeys();
        host.Input.Source = input;
        input.Held.Add(Key.L);
        // The key is down for three frames but may toggle only on the first. Three toggles would
        // also end in On, so it is the trace at the end that proves there was just one.
        host.Run(3, 0.02f);
        Assert.Equal("On", machine.ActiveState?.Name);
        input.Held.Clear();
        // A frame with the key up is needed here, or the next press would not count as the key
        // going down.
        host.Run(1, 0.02f);
        input.Held.Add(Key.L);
        host.Run(1, 0.02f);
        Assert.Equal(["off", "on", "off"], trace);
    }

    [Fact]
    public void SendEventToMachine_ReachesOnlyTheNamedMachine_EvenOneThatStartsLater()
    {
        var lampNode = new Variable { Name = "Lamp", Kind = VariableKind.SceneObject };
        var sender = new StateMachine
        {
            Variables = [lampNode],
            States = [State("Send", new SendEventToMachine { target = new OwnerObject { VariableName = "Lamp" }, machineName = "Lamp", eventName = "Light" })],
        };
        var lamp = new StateMachine { MachineName = "Lamp", States = [State("Dark", Probe("dark", false)).On("Light", "Lit"), State("Lit", Probe("lit", false))] };
        var other = new StateMachine { MachineName = "Other", States = [State("Idle", Probe("idle", false)).On("Light", "Wrong"), State("Wrong", Probe("wrong", false))] };
        (GameHost host, _) = Start(sender, scene =>
        {
            // This node is created after the sender's, which is what makes its two machines start
            // later than the machine that sends Light.
            SceneNode node = scene.CreateNode("Lamp");
            node.AddComponent(lamp);
            node.AddComponent(other);
            lampNode.SceneObjectValue = node;
        });
        // dark before lit shows that lamp enters its start state before it acts on Light. other
        // sits on the same node and has a transition for Light too, yet stays in Idle because its
        // MachineName differs.
        Assert.Equal(["dark", "lit", "idle"], trace);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void SendEventToMachine_WithoutATarget_LogsAMissingReferenceAndDoesNotFinish()
    {
        var machine = new StateMachine
        {
            States = [State("Send", new SendEventToMachine { eventName = "X" }).On(StateMachine.FinishedEvent, "Done"), State("Done", Probe("done"))],
        };
        (GameHost host, _) = Start(machine);
        // Had the action finished after failing, the finished event would have moved the machine
        // on to Done.
        Assert.Equal("Send", machine.ActiveState?.Name);
        Assert.StartsWith("missing-reference error", Assert.Single(host.Log.Lines));
    }

    [Fact]
    public void ThrowingAction_IsLogged_LeavesTheStateUnfinished_AndLaterActionsStillRun()
    {
        ProbeAction faulty = Probe("bad");
        // The probe throws before it reaches Finish, so A stays unfinished even though the action
        // after it finishes.
        faulty.throws = true;
        var machine = new StateMachine { States = [State("A", faulty, Probe("after")).On(StateMachine.FinishedEvent, "B"), State("B", Probe("b"))] };
        (GameHost host, _) = Start(machine);
        Assert.Equal(["bad", "after"], trace);
        Assert.Equal("A", machine.ActiveState?.Name);
        string line = Assert.Single(host.Log.Lines);
        // The logged location runs from node and component to state, action and method.
        Assert.StartsWith("missing-reference error in Owner#StateMachine.A/ProbeAction.Enter", line);
    }

    [Fact]
    public void ConfigurationFaults_ReachTheActionLogAndTheHostLog()
    {
        ProbeAction misconfigured = Probe("a");
        misconfigured.fault = "needs a key";
        var machine = new StateMachine
        {
            MachineName = "Settings",
            States = [State("A", misconfigured).On("Go", "Nowhere")],
        };
        (GameHost host, _) = Start(machine);
        // The machine's own log holds the bare ErrorCheck text, while the host log adds the
        // action's type and state. The unknown target is reported although Go is not sent here.
        Assert.Equal(["needs a key"], machine.ActionLog.Lines);
        Assert.Contains(host.Log.Lines, l => l.Contains("ProbeAction in state 'A': needs a key", StringComparison.Ordinal));
        Assert.Contains(host.Log.Lines, l => l.Contains("unknown state 'Nowhere' on 'Go'", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingStartState_IsReported_AndEventsAreIgnored()
    {
        // The global transition on Go leads to a state that exists, so it is the missing start
        // state alone that keeps Go from entering A.
        var machine = new StateMachine { StartState = "Nope", States = [State("A", Probe("a"))], GlobalTransitions = [new Transition { EventName = "Go", To = "A" }] };
        (GameHost host, _) = Start(machine);
        machine.SendEvent("Go");
        Assert.Empty(trace);
        Assert.Null(machine.ActiveState);
        Assert.Contains(host.Log.Lines, l => l.Contains("no start state 'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void StatesThatFinishIntoEachOtherForever_AreStoppedAndReported()
    {
        // B has no actions and finishes as soon as it is entered, so the two states would hand
        // over to each other without end.
        var machine = new StateMachine { States = [State("A", Probe("a")).On(StateMachine.FinishedEvent, "B"), State("B").On(StateMachine.FinishedEvent, "A")] };
        (GameHost host, _) = Start(machine);
        // A and B take turns and only A has a probe, so the trace grows on every second entry and
        // stops at half the limit.
        Assert.Equal(StateMachine.MaxTransitionsPerBatch / 2, trace.Count);
        Assert.Contains(host.Log.Lines, l => l.Contains("more than 100 transitions", StringComparison.Ordinal));
        // Neither further frames nor an event that matches no transition may set the loop going
        // again, so the count is checked once more.
        host.Run(2, 0.02f);
        machine.SendEvent("Unrelated");
        Assert.Equal(StateMachine.MaxTransitionsPerBatch / 2, trace.Count);
    }

    private sealed class HeldKeys : IInputSource
    {
        public HashSet<Key> Held { get; } = [];

        /// <summary>
        /// Only held keys are written. A key taken out of Held is left unset in the next frame, and
        /// that is how a release is expressed.
        /// </summary>
        public void Read(InputFrame frame, int frameIndex)
        {
            foreach (Key key in Held)
            {
                frame.SetKey(key, true);
            }
        }
    }
}
