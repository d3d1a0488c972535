/*
 * Checks how references between nodes and components resolve, how one scene file includes another,
 * and how inactive nodes and scene changes behave at run time. Each test writes JSON into a
 * temporary SceneFolder, loads "main" through a real GameHost and inspects the resulting node
 * tree, mostly by object identity. Files must be written before Load, because loading reads them
 * from disk. The Counter and Loader behaviours at the end are named by "type" in the JSON, so
 * their names and field names are part of the test data.
 */
using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

public sealed class ReferenceAndIncludeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own temporary
    /// directory and can reuse names such as main.json. Dispose deletes that directory with
    /// everything in it.
    /// </summary>
    private readonly SceneFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void References_ResolveForwardBackwardAndIntoIncludedParts()
    {
        // Early names nodes that come later in main.json, Garage points back to Early, and the
        // included Car points out to Garage in the including file. None of this could resolve if
        // references were looked up while nodes were still being read. The part after '#' picks a
        // component by type. Without it the field's type decides, so "body": "Car" gives Car's
        // Body and "pivot": "Car" its Transform.
        folder.Write("parts/car.json", """
            {"nodes": [{"name": "Car", "components": [{"type": "AllKinds", "other": "Garage#AllKinds", "target": "Garage/Door"}, {"type": "Body"}]}]}
            """)
            .Write("main.json", """
            {"nodes": [
              {"name": "Early", "components": [{"type": "AllKinds", "body": "Car", "target": "Garage/Door", "pivot": "Car"}]},
              {"include": "parts/car.json"},
              {"name": "Garage", "components": [{"type": "AllKinds", "other": "Early#AllKinds", "body": "Car#Body"}], "children": [{"name": "Door"}]}
            ]}
            """);
        GameHost host = folder.Load();
        SceneNode car = host.Scene.FindByPath("Car")!;
        AllKinds early = host.Scene.FindByPath("Early")!.GetComponent<AllKinds>()!;
        AllKinds onCar = car.GetComponent<AllKinds>()!;
        AllKinds garage = host.Scene.FindByPath("Garage")!.GetComponent<AllKinds>()!;
        SceneNode door = host.Scene.FindByPath("Garage/Door")!;

        Assert.Same(car.GetComponent<Body>(), early.body);
        Assert.Same(car.GetComponent<Body>(), garage.body);
        Assert.Same(car.Transform, early.pivot);
        Assert.Same(door, early.target);
        Assert.Same(door, onCar.target);
        Assert.Same(garage, onCar.other);
        Assert.Same(early, garage.other);
    }

    [Fact]
    public void DuplicateSiblingNames_AreFineWhileNoPathRunsThroughThem()
    {
        // Two roots are both called Crate, which makes any path through "Crate" ambiguous. The
        // only reference here is to Watcher, whose name is unique, so the load must succeed.
        folder.Write("parts/crate.json", """{"nodes": [{"name": "Crate", "children": [{"name": "Lid"}]}]}""")
            .Write("main.json", """
            {"nodes": [
              {"include": "parts/crate.json", "position": [1, 0, 0]},
              {"include": "parts/crate.json", "position": [-1, 0, 0]},
              {"name": "Watcher", "components": [{"type": "AllKinds", "target": "Watcher"}]}
            ]}
            """);

        GameHost host = folder.Load();

        Assert.Equal(["Crate", "Crate", "Watcher"], [.. host.Scene.Roots.Select(r => r.Name)]);
        Assert.Equal("Lid", host.Scene.Roots[1].GetChild(0).Name);
    }

    [Fact]
    public void RelativeReferences_LetAPartIncludedTwiceReachItsOwnNodes()
    {
        // Relative paths start at the node holding the component. From Hinge, "../Leaf" goes up to
        // Gate and down to Leaf, "." is Hinge itself and "./Pin" is its child. An absolute path
        // such as "Yard/Gate/Leaf" would fit both copies of the gate and could not tell them
        // apart.
        folder.Write("parts/gate.json", """
            {"nodes": [{"name": "Gate", "children": [
              {"name": "Hinge", "components": [{"type": "AllKinds", "target": "../Leaf", "pivot": ".", "other": "./Pin#AllKinds", "steps": [{"type": "Pause", "node": ".."}]}],
               "children": [{"name": "Pin", "components": [{"type": "AllKinds"}]}]},
              {"name": "Leaf"}
            ]}]}
            """)
            .Write("main.json", """
            {"nodes": [{"name": "Yard", "children": [{"include": "parts/gate.json"}, {"include": "parts/gate.json", "position": [5, 0, 0]}]}]}
            """);

        GameHost host = folder.Load();

        SceneNode yard = host.Scene.FindByPath("Yard")!;
        Assert.Equal(2, yard.ChildCount);
        foreach (SceneNode gate in yard.Children)
        {
            SceneNode hinge = gate.FindChild("Hinge")!;
            AllKinds k = hinge.GetComponent<AllKinds>()!;
            Assert.Same(gate.FindChild("Leaf"), k.target);
            Assert.Same(hinge.Transform, k.pivot);
            Assert.Same(hinge.FindChild("Pin")!.GetComponent<AllKinds>(), k.other);
            // The step is plain data inside a component and has no node of its own, so its ".." is
            // also counted from Hinge and gives the Gate.
            Assert.Same(gate, Assert.IsType<Pause>(k.steps[0]).node);
        }
    }

    [Fact]
    public void NamedInclude_RenamesTheSplicedNodeSoPathsCanTellThemApart()
    {
        // Each include's "name" replaces "Wheel", which gives the two copies distinct paths, while
        // the child Model keeps its own name. The first include path leaves the scenes folder and
        // comes back into it, and must reach the same file as the shorter second one.
        folder.Write("parts/wheel.json", """{"nodes": [{"name": "Wheel", "components": [{"type": "Body"}], "children": [{"name": "Model"}]}]}""")
            .Write("main.json", """
            {"nodes": [
              {"name": "Car", "components": [{"type": "AllKinds", "lights": [], "target": "Car/Wheels/FR/Model", "body": "Car/Wheels/FL"}],
               "children": [{"name": "Wheels", "children": [
                 {"include": "../scenes/parts/wheel.json", "name": "FL", "position": [-1, 0, 1]},
                 {"include": "parts/wheel.json", "name": "FR", "position": [1, 0, 1]}
               ]}]}
            ]}
            """);

        GameHost host = folder.Load();
        AllKinds k = host.Scene.FindByPath("Car")!.GetComponent<AllKinds>()!;

        Assert.Same(host.Scene.FindByPath("Car/Wheels/FR/Model"), k.target);
        Assert.Same(host.Scene.FindByPath("Car/Wheels/FL")!.GetComponent<Body>(), k.body);
        Assert.Equal(new Vec3(-1, 0, 1), host.Scene.FindByPath("Car/Wheels/FL")!.Transform.LocalPosition);
    }

    [Fact]
    public void Include_PlacesTheSplicedNodesAndNestedIncludesCombine()
    {
        // The inner include says "lamp.json", not "parts/lamp.json": an include path is relative
        // to the file that contains it.
        folder.Write("parts/lamp.json", """{"nodes": [{"name": "Lamp", "position": [0, 0, 1], "rotation": [0, 90, 0]}]}""")
            .Write("parts/street.json", """{"nodes": [{"name": "Sign", "position": [0, 0, 2]}, {"include": "lamp.json", "position": [0, 1, 0], "rotation": [0, 90, 0]}]}""")
            .Write("main.json", """
            {"nodes": [
              {"name": "Town", "position": [100, 0, 0], "children": [
                {"include": "parts/street.json", "position": [10, 0, 0], "rotation": [0, 90, 0]}
              ]}
            ]}
            """);

        GameHost host = folder.Load();
        Transform sign = host.Scene.FindByPath("Town/Sign")!.Transform;
        Transform lamp = host.Scene.FindByPath("Town/Lamp")!.Transform;

        // Each 90° turn about y takes +z to +x and +x to -z.
        Assert.Equal(new Vec3(12, 0, 0), sign.LocalPosition);
        // The sign's [0, 0, 2] turns to (2, 0, 0) and the include's offset makes it (12, 0, 0).
        // Town then adds 100 in world space only.
        Assert.Equal(new Vec3(112, 0, 0), sign.Position);
        // The street's include takes the lamp from (0, 0, 1) to (1, 0, 0) and lifts it to (1, 1,
        // 0). The outer include turns that to (0, 1, -1) and adds 10 on x, giving (10, 1, -1).
        Assert.Equal(new Vec3(10, 1, 0) + new Vec3(0, 0, -1), lamp.LocalPosition);
        // The lamp's own 90° and the 90° of both includes add up to 270° about y.
        Assert.True(lamp.LocalRotation == Quat.Euler(0, 270, 0), lamp.LocalRotation.ToString());
    }

    [Fact]
    public void ComponentsOnInactiveNodes_AreNotActivatedAndStartWhenTheNodeIs()
    {
        // Inner is active by its own flag and only its parent is off, so the test covers inherited
        // inactivity.
        GameHost host = folder.Write("main.json", """
            {"nodes": [{"name": "Hidden", "active": false, "children": [{"name": "Inner", "components": [{"type": "Counter"}]}]}]}
            """).Load();
        SceneNode hidden = host.Scene.FindByPath("Hidden")!;
        Counter counter = host.Scene.FindByPath("Hidden/Inner")!.GetComponent<Counter>()!;

        host.Run(2, 0.02f);
        Assert.Equal((0, 0), (counter.Activations, counter.Starts));

        hidden.SetActive(true);
        host.Run(1, 0.02f);
        // Exactly one of each: activating the parent must reach the child's component, and must
        // not do so twice.
        Assert.Equal((1, 1), (counter.Activations, counter.Starts));
    }

    [Fact]
    public void SceneLoadedByNameDuringPlay_ReplacesEveryNodeFromItsFile()
    {
        folder.Write("main.json", """{"nodes": [{"name": "First", "components": [{"type": "Loader", "next": "second"}]}]}""")
            .Write("second.json", """{"nodes": [{"name": "Second"}]}""");
        GameHost host = folder.Load();

        // Loader asks for the new scene from inside Update, while its own node is still part of
        // the running scene. The swap must be complete by the time Run returns.
        host.Run(1, 0.02f);

        Assert.Equal("second", host.Application.SceneName);
        Assert.Null(host.Scene.FindByPath("First"));
        Assert.NotNull(host.Scene.FindByPath("Second"));
    }
}

/// <summary>
/// Counts calls rather than setting flags, so a callback that runs twice fails the test too.
/// </summary>
public sealed class Counter : Behaviour
{
    public int Activations;
    public int Starts;

    protected internal override void OnActivated() => Activations++;

    protected internal override void Start() => Starts++;
}

public sealed class Loader : Behaviour
{
    /// <summary>
    /// Filled from the "next" key in the JSON. Keys of gameplay behaviours match by exact name, so
    /// renaming the field breaks the scene text above.
    /// </summary>
    public string next = "";

    protected internal override void Update() => Application.LoadScene(next);
}
