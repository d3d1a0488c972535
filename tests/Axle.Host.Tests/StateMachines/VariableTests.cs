using Axle.Host;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class VariableTests
{
    private static (StateMachine Machine, GlobalVariables Globals) MachineWithGlobals(Variable[] own, Variable[] global)
    {
        var globals = new GlobalVariables { Variables = global };
        (_, StateMachine machine) = Start(new StateMachine { variables = own }, scene => scene.CreateNode("Globals").AddComponent(globals));
        return (machine, globals);
    }

    [Fact]
    public void Lookup_FindsOwnBeforeGlobal_AndMatchesTheKind()
    {
        var ownScore = new Variable { name = "Score", kind = VariableKind.Int, intValue = 1 };
        var globalScore = new Variable { name = "Score", kind = VariableKind.Int, intValue = 2 };
        var globalScoreText = new Variable { name = "Score", kind = VariableKind.String, stringValue = "two" };
        var globalOnly = new Variable { name = "Laps", kind = VariableKind.Int, intValue = 3 };
        var unnamed = new Variable { kind = VariableKind.Int };
        (StateMachine machine, GlobalVariables globals) = MachineWithGlobals([ownScore, unnamed], [globalScore, globalScoreText, globalOnly]);

        Assert.Same(ownScore, machine.FindVariable(VariableKind.Int, "Score"));
        Assert.Same(globalScoreText, machine.FindVariable(VariableKind.String, "Score"));
        Assert.Same(globalOnly, machine.FindVariable(VariableKind.Int, "Laps"));
        Assert.Null(machine.FindVariable(VariableKind.Float, "Score"));
        Assert.Null(machine.FindVariable(VariableKind.Int, "score"));
        Assert.Null(machine.FindVariable(VariableKind.Int, ""));

        globals.Node.Destroy();
        Assert.Null(machine.FindVariable(VariableKind.Int, "Laps"));
    }

    [Fact]
    public void TypedReferences_ReadTheLiteral_TheNamedVariable_OrTheKindsEmptyValue()
    {
        (StateMachine machine, _) = MachineWithGlobals(
            [new Variable { name = "N", kind = VariableKind.Int, intValue = 7 }, new Variable { name = "T", kind = VariableKind.String, stringValue = "text" }],
            [new Variable { name = "B", kind = VariableKind.Bool, boolValue = true }]);

        Assert.Equal(5, new IntVariable(5).Get(machine));
        Assert.Equal(7, new IntVariable(5) { useVariable = true, variableName = "N" }.Get(machine));
        Assert.Equal(0, new IntVariable(5) { useVariable = true, variableName = "Missing" }.Get(machine));
        Assert.Equal("text", new StringVariable("lit") { useVariable = true, variableName = "T" }.Get(machine));
        Assert.Equal("", new StringVariable("lit") { useVariable = true, variableName = "Missing" }.Get(machine));
        Assert.True(new BoolVariable(false) { useVariable = true, variableName = "B" }.Get(machine));

        var none = new StringVariable("kept") { useVariable = true };
        Assert.True(none.IsNone);
        Assert.Equal("kept", none.Get(machine));
        Assert.False(new StringVariable("").IsNone);
    }

    [Fact]
    public void AnyVariable_CurrentValueIsTheNamedVariablesOrItsOwnLiteral()
    {
        var paint = new Variable { name = "Paint", kind = VariableKind.Color, colorValue = new Color(1, 0, 0, 1) };
        (StateMachine machine, _) = MachineWithGlobals([paint], []);
        var literal = new AnyVariable { kind = VariableKind.Color, colorValue = new Color(0, 1, 0, 1) };

        Assert.Same(literal, literal.Current(machine));
        Assert.Same(paint, AnyVariable.Named(VariableKind.Color, "Paint").Current(machine));
        Assert.Null(AnyVariable.Named(VariableKind.Vec3, "Paint").Current(machine));
        Assert.True(AnyVariable.Named(VariableKind.Color, "").IsNone);
        Assert.False(literal.IsNone);
    }

    [Fact]
    public void ArrayVariable_StoredFormFollowsTheElementListOnlyOnCommit()
    {
        var props = new Variable { name = "Props", kind = VariableKind.Array };
        (StateMachine machine, _) = MachineWithGlobals([props], []);
        ArrayVariable array = new ArrayVariable { variableName = "Props" }.Resolve(machine);
        Assert.Same(props.arrayValue, array);

        array.ReplaceElements(["a", "b"]);
        Assert.Equal(2, array.Length);
        Assert.Empty(array.Stored);
        array.Commit();
        array.ReplaceElements(["c"]);
        Assert.Equal(["c"], array.Elements);
        Assert.Equal(["a", "b"], array.Stored);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nothing")]
    public void ArrayVariable_ThatNamesNoArray_IsAMissingReference(string name)
    {
        (StateMachine machine, _) = MachineWithGlobals([new Variable { name = "Nothing", kind = VariableKind.Int }], []);
        Assert.Throws<MissingReferenceException>(() => new ArrayVariable { variableName = name }.Resolve(machine));
    }

    [Fact]
    public void OwnerObject_ResolvesToTheOwner_ASpecifiedNode_AVariablesNode_OrNothing()
    {
        var target = new Variable { name = "Target", kind = VariableKind.SceneObject };
        SceneNode? other = null;
        (_, StateMachine machine) = Start(new StateMachine { variables = [target] }, scene =>
        {
            other = scene.CreateNode("Other");
            target.sceneObjectValue = other;
        });

        Assert.Same(machine.Node, OwnerObject.Owner().Resolve(machine));
        Assert.Same(other, OwnerObject.Of(other).Resolve(machine));
        Assert.Same(other, new OwnerObject { variableName = "Target" }.Resolve(machine));
        Assert.Null(new OwnerObject().Resolve(machine));
        Assert.Null(new OwnerObject { variableName = "Missing", node = other }.Resolve(machine));
    }
}
