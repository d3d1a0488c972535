/*
 * Covers how a machine finds a variable by kind and name, and how typed references, arrays and
 * owner objects resolve through that lookup. MachineWithGlobals starts a machine with its own
 * variables beside a node that holds global ones. The tests then call FindVariable, Get, Current
 * or Resolve directly, so their machines need no states. What comes back for a name that matches
 * nothing depends on the type: an empty value, null or a MissingReferenceException.
 */
using Axle.Host;
using static Axle.Host.Tests.StateMachines.Machines;

namespace Axle.Host.Tests.StateMachines;

public class VariableTests
{
    /// <summary>
    /// The globals sit on a node of their own, so a test can destroy them and keep the machine.
    /// </summary>
    private static (StateMachine Machine, GlobalVariables Globals) MachineWithGlobals(Variable[] own, Variable[] global)
    {
        var globals = new GlobalVariables { Variables = global };
        (_, StateMachine machine) = Start(new StateMachine { Variables = own }, scene => scene.CreateNode("Globals").AddComponent(globals));
        return (machine, globals);
    }

    [Fact]
    public void Lookup_FindsOwnBeforeGlobal_AndMatchesTheKind()
    {
        var ownScore = new Variable { Name = "Score", Kind = VariableKind.Int, IntValue = 1 };
        var globalScore = new Variable { Name = "Score", Kind = VariableKind.Int, IntValue = 2 };
        var globalScoreText = new Variable { Name = "Score", Kind = VariableKind.String, StringValue = "two" };
        var globalOnly = new Variable { Name = "Laps", Kind = VariableKind.Int, IntValue = 3 };
        var unnamed = new Variable { Kind = VariableKind.Int };
        (StateMachine machine, GlobalVariables globals) = MachineWithGlobals([ownScore, unnamed], [globalScore, globalScoreText, globalOnly]);

        Assert.Same(ownScore, machine.FindVariable(VariableKind.Int, "Score"));
        // The machine's own Score is an Int, so a String lookup passes over it and goes on to the
        // globals. Kind and name must both match.
        Assert.Same(globalScoreText, machine.FindVariable(VariableKind.String, "Score"));
        Assert.Same(globalOnly, machine.FindVariable(VariableKind.Int, "Laps"));
        Assert.Null(machine.FindVariable(VariableKind.Float, "Score"));
        // Names are compared with case, so score does not find Score.
        Assert.Null(machine.FindVariable(VariableKind.Int, "score"));
        // An empty name finds nothing, although unnamed is an Int that was given no name.
        Assert.Null(machine.FindVariable(VariableKind.Int, ""));

        // Global variables go out of reach with the node that holds them, even though the objects
        // themselves still exist here.
        globals.Node.Destroy();
        Assert.Null(machine.FindVariable(VariableKind.Int, "Laps"));
    }

    [Fact]
    public void TypedReferences_ReadTheLiteral_TheNamedVariable_OrTheKindsEmptyValue()
    {
        (StateMachine machine, _) = MachineWithGlobals(
            [new Variable { Name = "N", Kind = VariableKind.Int, IntValue = 7 }, new Variable { Name = "T", Kind = VariableKind.String, StringValue = "text" }],
            [new Variable { Name = "B", Kind = VariableKind.Bool, BoolValue = true }]);

        Assert.Equal(5, new IntVariable(5).Get(machine));
        Assert.Equal(7, new IntVariable(5) { UseVariable = true, VariableName = "N" }.Get(machine));
        // A name that matches nothing gives the kind's empty value, 0 here, and does not fall back
        // to the literal 5.
        Assert.Equal(0, new IntVariable(5) { UseVariable = true, VariableName = "Missing" }.Get(machine));
        Assert.Equal("text", new StringVariable("lit") { UseVariable = true, VariableName = "T" }.Get(machine));
        Assert.Equal("", new StringVariable("lit") { UseVariable = true, VariableName = "Missing" }.Get(machine));
        // B exists only among the globals, so typed references search beyond the machine's own
        // variables.
        Assert.True(new BoolVariable(false) { UseVariable = true, VariableName = "B" }.Get(machine));

        // UseVariable without a name counts as none, and Get then still returns the literal,
        // unlike a name that is set but not found. An empty literal on its own does not count as
        // none.
        var none = new StringVariable("kept") { UseVariable = true };
        Assert.True(none.IsNone);
        Assert.Equal("kept", none.Get(machine));
        Assert.False(new StringVariable("").IsNone);
    }

    [Fact]
    public void AnyVariable_CurrentValueIsTheNamedVariablesOrItsOwnLiteral()
    {
        var paint = new Variable { Name = "Paint", Kind = VariableKind.Color, ColorValue = new Color(1, 0, 0, 1) };
        (StateMachine machine, _) = MachineWithGlobals([paint], []);
        var literal = new AnyVariable { Kind = VariableKind.Color, ColorValue = new Color(0, 1, 0, 1) };

        // A literal acts as its own variable: Current returns the reference object itself, while a
        // named one returns the variable it finds.
        Assert.Same(literal, literal.Current(machine));
        Assert.Same(paint, AnyVariable.Named(VariableKind.Color, "Paint").Current(machine));
        // Paint exists, but as a Color, so asking for a Vec3 of that name gives null.
        Assert.Null(AnyVariable.Named(VariableKind.Vec3, "Paint").Current(machine));
        Assert.True(AnyVariable.Named(VariableKind.Color, "").IsNone);
        Assert.False(literal.IsNone);
    }

    [Fact]
    public void ArrayVariable_StoredFormFollowsTheElementListOnlyOnCommit()
    {
        var props = new Variable { Name = "Props", Kind = VariableKind.Array };
        (StateMachine machine, _) = MachineWithGlobals([props], []);
        // Resolve returns the array held by the variable, not the reference it is called on, so
        // edits made through the result change props itself.
        ArrayVariable array = new ArrayVariable { VariableName = "Props" }.Resolve(machine);
        Assert.Same(props.ArrayValue, array);

        array.ReplaceElements(["a", "b"]);
        Assert.Equal(2, array.Length);
        Assert.Empty(array.Stored);
        // Commit takes a and b into Stored. The replacement after it changes Elements alone, which
        // shows that Stored does not follow the live list.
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
        (StateMachine machine, _) = MachineWithGlobals([new Variable { Name = "Nothing", Kind = VariableKind.Int }], []);
        // The empty name matches nothing, and Nothing names an Int, so the second case fails on
        // kind. Both throw instead of returning null.
        Assert.Throws<MissingReferenceException>(() => new ArrayVariable { VariableName = name }.Resolve(machine));
    }

    [Fact]
    public void OwnerObject_ResolvesToTheOwner_ASpecifiedNode_AVariablesNode_OrNothing()
    {
        var target = new Variable { Name = "Target", Kind = VariableKind.SceneObject };
        SceneNode? other = null;
        (_, StateMachine machine) = Start(new StateMachine { Variables = [target] }, scene =>
        {
            other = scene.CreateNode("Other");
            target.SceneObjectValue = other;
        });

        Assert.Same(machine.Node, OwnerObject.Owner().Resolve(machine));
        Assert.Same(other, OwnerObject.Of(other).Resolve(machine));
        Assert.Same(other, new OwnerObject { VariableName = "Target" }.Resolve(machine));
        Assert.Null(new OwnerObject().Resolve(machine));
        // A variable name takes precedence over Node: when its lookup fails the result is null,
        // with no fallback to the node that is also set.
        Assert.Null(new OwnerObject { VariableName = "Missing", Node = other }.Resolve(machine));
    }
}
