using Axle.Host;
using Axle.Host.Tests.Fixtures;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class VariableLabelsTests
{
    private static (GameHost Host, Variable[] Variables) Shown(params Variable[] variables)
    {
        var machine = new StateMachine
        {
            variables = variables,
            states = [State("Off").On("Toggle", "On"), State("On").On("Toggle", "Off")],
            keyEvents = [new KeyEvent { key = Key.L, eventName = "Toggle" }],
        };
        var labels = new VariableLabels
        {
            lines =
            [
                .. variables.Select(v => new VariableLine { caption = v.name, machine = machine, kind = v.kind, variableName = v.name }),
                new VariableLine { caption = "Gone", machine = machine, kind = VariableKind.Int, variableName = "Gone" },
                new VariableLine { caption = "Lights", machine = machine, showState = true },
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
            new Variable { name = "Height", kind = VariableKind.Int, intValue = 720 },
            new Variable { name = "Paint", kind = VariableKind.Color, colorValue = new Color(1, 0.5f, 0, 1) },
            new Variable { name = "Lamps", kind = VariableKind.Bool, boolValue = true },
            new Variable { name = "Props", kind = VariableKind.Array });
        Assert.Equal(["Height: 720", "Paint: (1, 0.5, 0, 1)", "Lamps: on", "Props: 0", "Gone: -", "Lights: Off"], Texts(host));

        v[0].intValue = 1080;
        v[2].boolValue = false;
        v[3].arrayValue.ReplaceElements(["a", "b", "c"]);
        host.Scene.Roots[0].GetComponent<StateMachine>()!.SendEvent("Toggle");
        host.Run(1, 0.02f);
        Assert.Equal(["Height: 1080", "Paint: (1, 0.5, 0, 1)", "Lamps: off", "Props: 3", "Gone: -", "Lights: On"], Texts(host));
        Assert.Equal(10f + 4 * 22f, host.Gui.Commands[4].Area.Y);
    }

    [Fact]
    public void SteadyFrames_WithAMachineAndLabels_AllocateNothing()
    {
        (GameHost host, _) = Shown(new Variable { name = "Height", kind = VariableKind.Int, intValue = 720 }, new Variable { name = "Name", kind = VariableKind.String, stringValue = "town" });
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
