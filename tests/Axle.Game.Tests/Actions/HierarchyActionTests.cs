/*
 * Tests the actions that work on a node's descendants: collecting them into an array variable,
 * saving that array, and switching a range of children on or off. Each test starts an ActionRun,
 * whose first entry into "Run" has already happened when Start returns, then may change the scene
 * and call EnterAgain for another entry. Finished means that the machine reached "Done"; an action
 * that fails leaves it in "Run" with one line in the host log.
 */
using System.Reflection;
using Axle.Game.Actions;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Actions;

public class HierarchyActionTests
{
    private static Variable Props() => new() { Name = "Props", Kind = VariableKind.Array };

    /// <summary>
    /// Refers to the variable made by Props() by name only, so the two names must stay equal and
    /// the variable must be passed to ActionRun.Start.
    /// </summary>
    private static ArrayVariable PropsArray() => new() { VariableName = "Props" };

    /// <summary>Under the owner: "Root" with A (A1, A2) and B; <paramref name="inactive"/> names the one switched off.</summary>
    private static Action<SceneNode> Tree(string? inactive = null) => owner =>
    {
        Scene scene = owner.Scene;
        SceneNode root = scene.CreateNode("Root", owner);
        SceneNode a = scene.CreateNode("A", root);
        scene.CreateNode("A1", a);
        scene.CreateNode("A2", a);
        scene.CreateNode("B", root);
        // Sets each node's own flag, so switching off "A" leaves the flags of A1 and A2 on. With
        // null no name matches and every node is on.
        root.VisitDepthFirst(n => n.SetActive(n.Name != inactive));
    };

    private static string[] Names(ArrayVariable array) => [.. array.Elements.Select(e => ((SceneNode)e!).Name)];

    /// <summary>
    /// Looks the node up by name on each call, so it must run before "Root" is destroyed.
    /// </summary>
    private static SceneNode Root(ActionRun run) => run.Machine.Node.FindChild("Root")!;

    /// <summary>
    /// Without inactive objects, a switched-off node takes its whole subtree with it: with A off,
    /// A1 and A2 vanish too although their own flags are on. With only A1 off, its sibling A2
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(true, true, null, "Root A A1 A2 B")]
    [InlineData(false, true, null, "A A1 A2 B")]
    [InlineData(true, true, "A", "Root A A1 A2 B")]
    [InlineData(true, false, "A", "Root B")]
    [InlineData(false, false, "A1", "A A2 B")]
    [InlineData(true, false, "Root", "")]
    public void Collect_IsDepthFirst_WithTheParentAndInactiveObjectsAsAsked(bool includeParent, bool includeInactive, string? inactive, string expected)
    {
        Variable props = Props();
        var collect = new ArrayGetAllChildOfSceneNode
        {
            array = PropsArray(),
            parent = new OwnerObject { VariableName = "Target" },
            includeParent = new BoolVariable(includeParent),
            includeInactive = new BoolVariable(includeInactive),
        };
        var target = new Variable { Name = "Target", Kind = VariableKind.SceneObject };
        ActionRun run = ActionRun.Start([collect], [props, target], build: owner =>
        {
            Tree(inactive)(owner);
            // "Root" exists only once the scene is being built, so the variable is filled here,
            // before the machine is added and first enters "Run".
            target.SceneObjectValue = owner.FindChild("Root");
        });
        // A second entry must give the same list, which shows that collecting replaces the
        // elements rather than appending to them.
        run.EnterAgain();
        Assert.Equal(expected, string.Join(" ", Names(props.ArrayValue)));
        Assert.True(run.Finished);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Collect_OnAnObjectWithoutChildren_GivesNothingOrTheObject(bool includeParent, int length)
    {
        Variable props = Props();
        var collect = new ArrayGetAllChildOfSceneNode { array = PropsArray(), parent = OwnerObject.Owner(), includeParent = new BoolVariable(includeParent) };
        ActionRun run = ActionRun.Start([collect], [props]);
        Assert.Equal(length, props.ArrayValue.Length);
        // Assert.All passes on an empty array, so this check only matters in the case with one
        // element.
        Assert.All(props.ArrayValue.Elements, e => Assert.Same(run.Machine.Node, e));
    }

    [Fact]
    public void Collect_ReplacesTheElementsWithoutCommitting_UntilArraySaveChangesRuns()
    {
        Variable props = Props();
        var collect = new ArrayGetAllChildOfSceneNode { array = PropsArray(), parent = OwnerObject.Owner() };
        var save = new ArraySaveChanges { array = PropsArray() };
        ActionRun run = ActionRun.Start([collect], [props], build: Tree());
        // The five are Root, A, A1, A2 and B. The owner itself is absent, because includeParent
        // was left at its default.
        Assert.Equal(5, props.ArrayValue.Length);
        Assert.Empty(props.ArrayValue.Stored);

        // Replaces the actions of "Run" in place, so the next entry collects first and then saves.
        // The order matters, as saving commits whatever the array holds at that moment.
        run.Machine.States[0].Actions = [collect, save];
        run.EnterAgain();
        Assert.Equal(["Root", "A", "A1", "A2", "B"], Names(props.ArrayValue));
        Assert.Equal(props.ArrayValue.Elements, props.ArrayValue.Stored);

        run.Machine.States[0].Actions = [collect];
        Root(run).Destroy();
        run.EnterAgain();
        // With "Root" gone the owner has no children, so the live array empties, while the stored
        // copy keeps the five elements of the last save.
        Assert.Equal(0, props.ArrayValue.Length);
        Assert.Equal(5, props.ArrayValue.Stored.Count);
        Assert.True(run.Finished);
    }

    [Fact]
    public void Collect_WithAMissingParent_FailsBeforeTouchingTheArray_AndDoesNotFinish()
    {
        Variable props = Props();
        var collect = new ArrayGetAllChildOfSceneNode { array = PropsArray(), parent = new OwnerObject { VariableName = "Target" } };
        var target = new Variable { Name = "Target", Kind = VariableKind.SceneObject };
        ActionRun run = ActionRun.Start([collect], [props, target], build: owner =>
        {
            Tree()(owner);
            target.SceneObjectValue = owner.FindChild("Root");
        });
        // A, A1, A2 and B, without the target "Root".
        Assert.Equal(4, props.ArrayValue.Length);

        Root(run).Destroy();
        run.EnterAgain();
        // The variable still refers to the destroyed node. The parent is checked before the array
        // is cleared, so the four elements of the first entry remain.
        Assert.Equal(4, props.ArrayValue.Length);
        Assert.Equal("Run", run.Machine.ActiveState?.Name);
        Assert.StartsWith("missing-reference error", Assert.Single(run.HostLog));
    }

    [Fact]
    public void ArrayActions_WithAnUnsetArray_LogAMissingReference_AndDoNotFinish()
    {
        // Neither action is given an array here; the collecting one has a valid parent, so the
        // array is the only thing missing.
        ActionRun collect = ActionRun.Start([new ArrayGetAllChildOfSceneNode { parent = OwnerObject.Owner() }]);
        ActionRun save = ActionRun.Start([new ArraySaveChanges()]);
        foreach (ActionRun run in new[] { collect, save })
        {
            Assert.False(run.Finished);
            Assert.StartsWith("missing-reference error", Assert.Single(run.HostLog));
        }
    }

    [Fact]
    public void EnableChildrenInRange_DeclaresAHelpLinkToAPlaceThatExists()
    {
        string address = typeof(EnableChildrenInRange).GetCustomAttribute<HelpLinkAttribute>()!.Address;
        // The address is a path relative to the repository root, then '#', then the id of an
        // element in that page. Renaming the page or the id breaks the link and this test.
        string[] parts = address.Split('#');

        string page = File.ReadAllText(Path.Combine(GameScenes.RepositoryRoot, parts[0]));
        Assert.Contains($"id=\"{parts[1]}\"", page, StringComparison.Ordinal);
    }

    /// <summary>Six children of the owner; the pattern shows each child's own active flag, '1' for on.</summary>
    private static ActionRun Range(EnableChildrenInRange action, int children = 6, bool startActive = false) =>
        ActionRun.Start([action], build: owner =>
        {
            action.parent = OwnerObject.Owner();
            for (int i = 0; i < children; i++)
            {
                owner.Scene.CreateNode($"C{i}", owner).SetActive(startActive);
            }
        });

    /// <summary>
    /// Reads ActiveSelf, the child's own flag, so the state of the nodes above it does not blur the
    /// pattern.
    /// </summary>
    private static string Pattern(ActionRun run) => string.Concat(run.Machine.Node.Children.Select(c => c.ActiveSelf ? '1' : '0'));

    /// <summary>
    /// Both bounds are inclusive, and parts of the range outside 0 to 5 are ignored: -5 to 1
    /// switches children 0 and 1. A reversed range or an end of -1 switches nothing, but an end of
    /// exactly 0 stands for the child count, so 0 to 0 switches all six.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "111111")]
    [InlineData(2, 4, "001110")]
    [InlineData(3, 10, "000111")]
    [InlineData(-5, 1, "110000")]
    [InlineData(4, 2, "000000")]
    [InlineData(0, -1, "000000")]
    public void EnableChildrenInRange_SwitchesTheInclusiveRange(int from, int to, string expected)
    {
        ActionRun run = Range(new EnableChildrenInRange { startingFrom = new IntVariable(from), endingAt = new IntVariable(to) });
        Assert.Equal(expected, Pattern(run));
        Assert.True(run.Finished);
    }

    [Fact]
    public void EndingAtZero_BecomesTheChildCountForGood_AndItsBoundIsInclusive()
    {
        var count = new Variable { Name = "End", Kind = VariableKind.Int, IntValue = 0 };
        var action = new EnableChildrenInRange { endingAt = new IntVariable { UseVariable = true, VariableName = "End" } };
        ActionRun run = ActionRun.Start([action], [count], build: owner =>
        {
            action.parent = OwnerObject.Owner();
            for (int i = 0; i < 3; i++)
            {
                owner.Scene.CreateNode($"C{i}", owner).SetActive(false);
            }
        });
        Assert.Equal("111", Pattern(run));
        // The first entry replaced the zero by the child count, 3, and dropped the link to the
        // variable "End".
        Assert.Equal(3, action.endingAt.Get(run.Machine));
        Assert.False(action.endingAt.UseVariable);

        // This change must have no effect, since the action no longer reads the variable.
        count.IntValue = 1;
        run.Machine.Node.Scene.CreateNode("C3", run.Machine.Node).SetActive(false);
        run.Machine.Node.Scene.CreateNode("C4", run.Machine.Node).SetActive(false);
        run.EnterAgain();
        // The end is still 3 with five children now present, and index 3 is included, so C3 is
        // switched on as well and C4 stays off.
        Assert.Equal("11110", Pattern(run));
    }

    [Fact]
    public void TargetWithoutChildren_KeepsEndingAtAtZero_SoALaterEntryCountsAnew()
    {
        var action = new EnableChildrenInRange { enable = false };
        ActionRun run = Range(action, children: 0);
        // Counting no children writes 0 back, which again means "use the child count", so the next
        // entry finds two children and fixes the end at 2.
        Assert.Equal(0, action.endingAt.Get(run.Machine));
        Assert.True(run.Finished);

        for (int i = 0; i < 2; i++)
        {
            run.Machine.Node.Scene.CreateNode($"C{i}", run.Machine.Node);
        }
        run.EnterAgain();
        Assert.Equal("00", Pattern(run));
        Assert.Equal(2, action.endingAt.Get(run.Machine));
    }

    [Fact]
    public void Disabling_ChildrenAlreadyInactive_LeavesThemInactive_AndFinishes()
    {
        ActionRun run = Range(new EnableChildrenInRange { enable = false }, startActive: false);
        Assert.Equal("000000", Pattern(run));
        Assert.True(run.Finished);
    }

    [Fact]
    public void MissingParent_ReportsSceneNodeIsNull_ChangesNothing_AndDoesNotFinish()
    {
        var end = new IntVariable(0);
        var action = new EnableChildrenInRange { endingAt = end };
        ActionRun unset = ActionRun.Start([action]);
        Assert.Equal(["SceneNode is null!"], unset.HostLog);
        Assert.False(unset.Finished);
        // The missing parent is noticed before the zero end is replaced, so the very same variable
        // object is still in place.
        Assert.Same(end, action.endingAt);

        SceneNode? gone = null;
        var removed = new EnableChildrenInRange();
        ActionRun destroyed = ActionRun.Start([removed], build: owner =>
        {
            gone = owner.Scene.CreateNode("Gone");
            owner.Scene.CreateNode("Child", gone);
            removed.parent = OwnerObject.Of(gone);
        });
        // The first entry succeeds, so the later failure can only come from the destruction of the
        // node.
        Assert.True(destroyed.Finished);
        // Taken before Destroy, so that the child's flag can still be read afterwards.
        SceneNode child = gone!.GetChild(0);
        gone.Destroy();
        destroyed.EnterAgain();
        Assert.Equal(["SceneNode is null!"], destroyed.HostLog);
        Assert.Equal("Run", destroyed.Machine.ActiveState?.Name);
        Assert.True(child.ActiveSelf);
    }
}
