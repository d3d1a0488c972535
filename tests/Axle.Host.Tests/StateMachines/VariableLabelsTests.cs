/*
 * Checks the text that VariableLabels draws for a machine's variables and active state, and that
 * steady frames allocate nothing while it is drawn. Shown builds a machine that toggles between
 * two states, puts the labels on a second node and runs one frame. A test then changes variables
 * or sends an event, runs another frame and reads the label commands back from the host's Gui.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class VariableLabelsTests
{
    /// <summary>
    /// Hands back the same Variable instances it was given, so a test can change a value after the
    /// start and look for it in the next frame's labels.
    /// </summary>
    private static (GameHost Host, Variable[] Variables) Shown(params Variable[] variables)
    {
        var machine = new StateMachine
        {
            Variables = variables,
            States = [State("Off").On("Toggle", "On"), State("On").On("Toggle", "Off")],
            KeyEvents = [new KeyEvent { Key = Key.L, EventName = "Toggle" }],
        };
        // After one line per variable come Gone, which names no variable of the machine and so
        // shows a dash, and Lights, which shows the active state's name instead of a value.
        var labels = new VariableLabels
        {
            Lines =
            [
                .. variables.Select(v => new VariableLine { Caption = v.Name, Machine = machine, Kind = v.Kind, VariableName = v.Name }),
                new VariableLine { Caption = "Gone", Machine = machine, Kind = VariableKind.Int, VariableName = "Gone" },
                new VariableLine { Caption = "Lights", Machine = machine, ShowState = true },
            ],
        };
        (GameHost host, _) = Start(machine, scene => scene.CreateNode("Hud").AddComponent(labels));
        return (host, variables);
    }

    private static string[] Texts(GameHost host) => [.. host.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text)];

    [Fact]
    public void Labels_ShowEachVariable_AndFollowItsChanges()
    {
        (GameHost host, Variable[] v) = Shown(
            new Variable { Name = "Height", Kind = VariableKind.Int, IntValue = 720 },
            new Variable { Name = "Paint", Kind = VariableKind.Color, ColorValue = new Color(1, 0.5f, 0, 1) },
            new Variable { Name = "Lamps", Kind = VariableKind.Bool, BoolValue = true },
            new Variable { Name = "Props", Kind = VariableKind.Array });
        Assert.Equal(["Height: 720", "Paint: (1, 0.5, 0, 1)", "Lamps: on", "Props: 0", "Gone: -", "Lights: Off"], Texts(host));

        v[0].IntValue = 1080;
        v[2].BoolValue = false;
        // No Commit follows, so the 3 shown for Props is the count of live elements and not of the
        // stored form.
        v[3].ArrayValue.ReplaceElements(["a", "b", "c"]);
        // Root 0 is the Owner node, which Start creates before Hud.
        host.Scene.Roots[0].GetComponent<StateMachine>()!.SendEvent("Toggle");
        host.Run(1, 0.02f);
        Assert.Equal(["Height: 1080", "Paint: (1, 0.5, 0, 1)", "Lamps: off", "Props: 3", "Gone: -", "Lights: On"], Texts(host));
        // Lines start at 10 and are 22 apart, so the fifth command lies at 10 + 88 = 98.
        Assert.Equal(10f + 4 * 22f, host.Gui.Commands[4].Area.Y);
    }

    [Fact]
    public void SteadyFrames_WithAMachineAndLabels_AllocateNothing()
    {
        (GameHost host, _) = Shown(new Variable { Name = "Height", Kind = VariableKind.Int, IntValue = 720 }, new Variable { Name = "Name", Kind = VariableKind.String, StringValue = "town" });
        // No value changes between these frames, so a label string built afresh in each one would
        // show up here as allocated bytes.
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
