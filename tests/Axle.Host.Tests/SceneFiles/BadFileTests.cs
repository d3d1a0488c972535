/*
 * Feeds faulty scene files to the loader and checks that the error names the file, the JSON path
 * and the fault. Each test writes its files through a SceneFolder and reads the message back with
 * LoadError, except the last, which drives a GameHost to show that a failed load leaves the
 * current scene in place. The Rejecting component at the end supplies property setters that throw,
 * so that errors raised by a component itself are covered too.
 */
using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

public sealed class BadFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case writes into its own
    /// SceneFolder and Dispose cleans up after it.
    /// </summary>
    private readonly SceneFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Node A carries the component under test, so its path is $.nodes[0].components[0]. Node B has
    /// two children called C on purpose: they make 'B/C' ambiguous, while 'B/D' is plainly missing.
    /// With $$ only double braces interpolate, so the single ones are literal JSON.
    /// </summary>
    private static string Components(string components) => $$"""{"nodes": [{"name": "A", "components": [{{components}}]}, {"name": "B", "children": [{"name": "C"}, {"name": "C"}]}]}""";

    /// <summary>
    /// Some cases depend on how names are matched. The key "mass" reaches the member Mass, so
    /// "mass" and "Mass" in one object count as the same key given twice, but "Speed" does not
    /// reach AllKinds' speed. References start at the top of the scene unless they begin with "./"
    /// (the node itself) or ".." (its parent); since A is at the top, ".." already names the
    /// scene's top and "../.." climbs past it. A "#" picks a component on the node.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Bodyy"}""", "$.nodes[0].components[0].type: unknown component type 'Bodyy'")]
    [InlineData("""{"type": "Body", "masss": 3}""", "$.nodes[0].components[0].masss: Body has no field 'masss'; known: Mass")]
    [InlineData("""{"type": "AllKinds", "Speed": 3}""", "AllKinds has no field 'Speed'")]
    [InlineData("""{"type": "AllKinds", "speed": "fast"}""", "$.nodes[0].components[0].speed: expected a number, found the string \"fast\"")]
    [InlineData("""{"type": "AllKinds", "count": 1.5}""", "count: 1.5 is not a whole number")]
    [InlineData("""{"type": "AllKinds", "count": 1e12}""", "count: 1e12 is out of range")]
    [InlineData("""{"type": "AllKinds", "speed": 1e39}""", "speed: 1e39 is out of range")]
    [InlineData("""{"type": "AllKinds", "mood": "Sad"}""", "'Sad' is not a Mood; known: Calm, Angry")]
    [InlineData("""{"type": "AllKinds", "offset": [1, 2]}""", "offset: an array of 2 numbers is not a Vec3 (write [x, y, z])")]
    [InlineData("""{"type": "AllKinds", "hexTint": "#12345"}""", "'#12345' is not a colour")]
    [InlineData("""{"type": "AllKinds", "gears": [1, "x"]}""", "gears[1]: expected a number")]
    [InlineData("""{"type": "AllKinds", "target": "Nowhere"}""", "target: there is no node 'Nowhere' at the top of the scene")]
    [InlineData("""{"type": "AllKinds", "target": "B/D"}""", "there is no node 'D' under 'B'")]
    [InlineData("""{"type": "AllKinds", "target": "B/C"}""", "target: the path 'B/C' is ambiguous: more than one node named 'C' under 'B'")]
    [InlineData("""{"type": "AllKinds", "body": "A"}""", "body: the node 'A' has no Body")]
    [InlineData("""{"type": "AllKinds", "target": "../.."}""", "target: '../..' climbs above the top of the scene")]
    [InlineData("""{"type": "AllKinds", "target": ".."}""", "target: '..' names the top of the scene, not a node")]
    [InlineData("""{"type": "AllKinds", "target": "./Missing"}""", "target: there is no node 'Missing' under 'A' (reference './Missing')")]
    [InlineData("""{"type": "AllKinds", "target": "../B/C"}""", "the path '../B/C' is ambiguous: more than one node named 'C' under 'B'")]
    [InlineData("""{"type": "AllKinds", "body": "A#AllKinds"}""", "'A#AllKinds' is a AllKinds, but a Body is needed here")]
    [InlineData("""{"type": "AllKinds", "target": "A#AllKinds"}""", "names a component, but a SceneNode is needed here")]
    [InlineData("""{"type": "AllKinds", "mesh": "cube"}""", "mesh: there is no Mesh named 'cube'")]
    [InlineData("""{"type": "AllKinds", "clipSound": "horn"}""", "clipSound: there is no SoundClip named 'horn'")]
    [InlineData("""{"type": "AllKinds", "steps": [{"type": "Body"}]}""", "steps[0].type: unknown Step type 'Body'")]
    [InlineData("""{"type": "AllKinds", "steps": [{"delay": 1}]}""", "steps[0]: cannot build a Step from an object")]
    [InlineData("""{"type": "AllKinds", "recipe": {"portions": 2}}""", "recipe: a Recipe needs one of {\"Name\", \"Portions\", \"Salt\"}")]
    [InlineData("""{"type": "AllKinds", "offset": null}""", "offset: null is not a Vec3")]
    [InlineData("""{"type": "AllKinds", "clip": {"name": "open", "keys": [{"time": 2, "position": [0, 0, 0], "rotation": [0, 0, 0]}, {"time": 1, "position": [0, 0, 0], "rotation": [0, 0, 0]}]}}""", "clip: not a valid AnimationClip: The clip 'open' has key 1 at time 1")]
    [InlineData("""{"type": "AllKinds", "labels": [true]}""", "labels[0]: expected a string, found true")]
    [InlineData("""{"type": "AllKinds", "settings": 3}""", "settings: expected a Settings, found the number 3")]
    [InlineData("""{"type": "AllKinds", "settings": ["a"]}""", "settings: expected a Settings, found an array")]
    [InlineData("""{"type": "AllKinds", "settings": {"volum": 1}}""", "settings.volum: Settings has no field 'volum'")]
    [InlineData("""{"mass": 3}""", "$.nodes[0].components[0]: a component is an object with a \"type\"")]
    [InlineData("""{"type": "Collider"}""", "type: 'Collider' is an abstract kind; name a concrete component type")]
    [InlineData("""{"type": "Body", "mass": 2, "Mass": 3}""", "components[0].Mass: 'Mass' is given twice in this object")]
    [InlineData("""{"type": "AllKinds", "speed": 2, "speed": 3}""", "components[0].speed: 'speed' is given twice")]
    [InlineData("""{"type": "AllKinds", "recipe": {"name": "a", "Name": "b", "portions": 1}}""", "recipe.Name: 'Name' is given twice")]
    [InlineData("""{"type": "Rejecting", "Level": 1, "Broken": 2}""", "Rejecting.Broken rejects this value: the node is not there yet")]
    public void ComponentFault_NamesFilePlaceAndFault(string component, string expected)
    {
        // The component text goes into main.json, the scene that LoadError reads when it is given
        // no name.
        string message = folder.Write("main.json", Components(component)).LoadError();

        // The file must come first in the message; the rest is matched as a fragment, so a case
        // can leave out the path when only the wording matters.
        Assert.StartsWith("scenes/main.json: ", message);
        Assert.Contains(expected, message);
    }

    [Theory]
    [InlineData("""{"nodes": [{"name": "A",}""", "scenes/main.json: line 1, column 26: malformed JSON")]
    [InlineData("{\"nodes\": [\n  {\"name\": \"A\"\n  {\"name\": \"B\"}]}", "scenes/main.json: line 3, column 3: malformed JSON")]
    [InlineData("""[]""", "scenes/main.json: $: expected an object")]
    [InlineData("""{"node": []}""", "$.node: unknown key 'node'; known: meshes, nodes")]
    [InlineData("""{"nodes": [{"name": "A", "postion": [0, 0, 0]}]}""", "$.nodes[0].postion: unknown key 'postion'")]
    [InlineData("""{"nodes": [{"tag": "A"}]}""", "$.nodes[0].name: a node needs a non-empty name")]
    [InlineData("""{"nodes": [{"name": "A/B"}]}""", "without '/' or '#'")]
    [InlineData("""{"nodes": [{"name": "A", "color": "#ffffff"}]}""", "this node has none")]
    [InlineData("""{"nodes": [{"name": "A", "tag": "x", "tag": "y"}]}""", "$.nodes[0].tag: 'tag' is given twice")]
    [InlineData("""{"nodes": [{"name": "A", "active": 1}]}""", "$.nodes[0].active: expected a boolean")]
    [InlineData("""{"nodes": [{"name": "A", "children": [{"name": "B", "rotation": [0, 0]}]}]}""", "$.nodes[0].children[0].rotation: an array of 2 numbers is not a Quat")]
    [InlineData("""{"nodes": [{"include": "/etc/passwd"}]}""", "$.nodes[0].include: '/etc/passwd' is not a relative path")]
    [InlineData("""{"nodes": [{"include": "../outside.json"}]}""", "'../outside.json' lies outside the scenes folder")]
    [InlineData("""{"nodes": [{"include": "parts/missing.json"}]}""", "there is no file 'parts/missing.json' to include")]
    [InlineData("""{"nodes": [{"include": "main.json"}]}""", "include cycle: scenes/main.json -> scenes/main.json")]
    [InlineData("""{"nodes": [{"include": "loop/a.json"}]}""", "scenes/loop/b.json: $.nodes[0].include: include cycle: scenes/loop/a.json -> scenes/loop/b.json -> scenes/loop/a.json")]
    [InlineData("""{"nodes": [{"include": "part.json", "scale": [1, 1, 1]}]}""", "$.nodes[0].scale: unknown key 'scale'")]
    [InlineData("""{"nodes": [{"include": "part.json", "name": "One"}]}""", "$.nodes[0].name: a named include splices one node, but scenes/part.json has 0 at its top")]
    [InlineData("""{"nodes": [{"include": "part.json", "name": "A/B"}]}""", "$.nodes[0].name: a node needs a non-empty name without '/' or '#'")]
    public void FileFault_NamesFilePlaceAndFault(string json, string expected)
    {
        // This file exists and is valid JSON, so the case that includes '../outside.json' is
        // refused for where the file lies and not because it is missing.
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), """{"nodes": []}""");
        // The helper files are written for every case, though only some include them. An empty
        // part.json gives the count of 0 that a named include rejects. The loop files include each
        // other by bare name, resolved next to the including file, and the cycle is reported in
        // b.json, where it closes; main.json is not in the printed chain because it is not part of
        // the loop.
        folder.Write("part.json", """{"nodes": []}""")
            .Write("loop/a.json", """{"nodes": [{"include": "b.json"}]}""")
            .Write("loop/b.json", """{"nodes": [{"include": "a.json"}]}""");

        Assert.Contains(expected, folder.Write("main.json", json).LoadError());
    }

    /// <summary>
    /// Scene names carry no extension: 'missing' is looked up as scenes/missing.json. A path that
    /// is absolute or climbs out is refused as a name, before any question of whether the file
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("missing", "unknown scene 'missing': there is no scenes/missing.json")]
    [InlineData("../outside", "'../outside' is not a scene name")]
    [InlineData("/tmp/x", "'/tmp/x' is not a scene name")]
    public void SceneName_OutsideTheFolderOrMissing_IsRefused(string name, string expected)
    {
        // Makes the target of '../outside' a loadable file, so that only the check on the name can
        // refuse it.
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), """{"nodes": []}""");

        Assert.Contains(expected, folder.LoadError(name));
    }

    [Fact]
    public void RejectedValue_IsALoadErrorAndTheOldSceneStays()
    {
        folder.Write("good.json", """{"nodes": [{"name": "Kept"}]}""")
            .Write("main.json", """{"nodes": [{"name": "A", "components": [{"type": "Rejecting", "level": -1}]}]}""");
        // One host has to do both loads, because the test is about what it still holds after the
        // second one fails.
        var host = new GameHost(folder.Source());
        host.LoadScene("good");

        // The setter's ArgumentOutOfRangeException must arrive as a SceneLoadException, which adds
        // the JSON path in front of the setter's own text.
        string message = Assert.Throws<SceneLoadException>(() => host.LoadScene("main")).Message;

        Assert.Contains("$.nodes[0].components[0].level: Rejecting.Level rejects this value: level must be 0 or more", message);
        // Both the scene's name and its node are checked, so a load that swapped the name or
        // cleared the nodes before failing would be caught.
        Assert.Equal("good", host.Scene.Name);
        Assert.NotNull(host.Scene.FindByPath("Kept"));
    }
}

/// <summary>A host-style component whose setter checks its value, as the physics components do.</summary>
public sealed class Rejecting : Component
{
    public int Level
    {
        get;
        // The throw happens before anything is assigned, so a refused value leaves the old one in
        // place. Zero is accepted; -1 is not.
        set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "level must be 0 or more");
    }

    /// <summary>A property that reaches for its node: reading it before the component joined one fails.</summary>
    public int Broken
    {
        get => Node.ChildCount;
        // Throws for any value, and with a different exception type from Level, so the loader is
        // tested against more than argument errors.
        set => throw new MissingReferenceException("the node is not there yet");
    }
}
