/*
 * Runs two host actions, PreferenceHasKey and SetMeshColor, inside real state machines and checks
 * what they leave behind: the active state, a renderer's colour or the host log. Each test builds
 * its machine from State and On, lets a host run one frame so that the start state's actions are
 * entered, and then asserts. Whatever an action reads, such as a stored preference or a
 * scene-object variable, has to be in place before that frame.
 */
using Axle.Host;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class HostActionTests
{
    [Theory]
    [InlineData(true, "Load")]
    [InlineData(false, "Keep")]
    public void PreferenceHasKey_BranchesOnWhetherTheKeyIsStored(bool stored, string expected)
    {
        // The finished event leads to Wrong, so the test also fails if the machine leaves Check by
        // finishing instead of by the event the action chose.
        var machine = new StateMachine
        {
            States =
            [
                State("Check", new PreferenceHasKey { key = new StringVariable("PaintColor"), storedEvent = "Stored", missingEvent = "Missing" })
                    .On("Stored", "Load").On("Missing", "Keep").On(StateMachine.FinishedEvent, "Wrong"),
                State("Load"), State("Keep"), State("Wrong"),
            ],
        };
        var host = new GameHost(new CodeSceneSource().Add("t", s => s.CreateNode("Owner").AddComponent(machine)));
        if (stored)
        {
            host.Preferences.SetString("PaintColor", "x");
        }
        host.LoadScene("t");
        host.Run(1, 0.02f);
        Assert.Equal(expected, machine.ActiveState?.Name);
    }

    [Fact]
    public void SetMeshColor_PaintsTheTargetsRendererFromAVariable_AndFailsWithoutOne()
    {
        var paint = new Variable { Name = "Paint", Kind = VariableKind.Color, ColorValue = new Color(0, 0, 1, 1) };
        MeshRenderer? body = null;
        var bodyNode = new Variable { Name = "Body", Kind = VariableKind.SceneObject };
        var machine = new StateMachine
        {
            Variables = [paint, bodyNode],
            States = [State("Paint", new SetMeshColor { target = new OwnerObject { VariableName = "Body" }, color = new ColorVariable { UseVariable = true, VariableName = "Paint" } })],
        };
        (GameHost host, _) = Start(machine, scene =>
        {
            SceneNode node = scene.CreateNode("Body");
            body = node.AddComponent<MeshRenderer>();
            // The node exists only once the scene is being built, so the variable that the
            // action's target names is filled here, before the first frame resolves it.
            bodyNode.SceneObjectValue = node;
        });
        Assert.Equal(new Color(0, 0, 1, 1), body!.Color);
        Assert.Empty(host.Log.Lines);

        // This owner node carries the machine alone, so there is no renderer to paint and the
        // action must log exactly one line.
        var bare = new StateMachine { States = [State("Paint", new SetMeshColor { target = OwnerObject.Owner() })] };
        (GameHost other, _) = Start(bare);
        Assert.StartsWith("missing-reference error", Assert.Single(other.Log.Lines));
    }
}
