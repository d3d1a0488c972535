/*
 * Checks that each kind of JSON value a scene file can hold arrives correctly in a component field
 * or node property. The tests write a scene into a temporary SceneFolder, load it through a
 * GameHost and compare the live objects with expected values. AllKinds supplies the gameplay
 * fields, while Body, Light, StateMachine and similar types cover the host's own components.
 * Several tests depend on the initial values declared in SceneFileTypes.cs, so changing a default
 * there can change what is expected here.
 */
using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

public sealed class ValueKindTests : IDisposable
{
    private readonly SceneFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Values differ from the field's initial value wherever a skipped key could otherwise go
    /// unnoticed: speed starts at 1, count at 7 and maybe at 3. The number for "big" does not fit
    /// in an int. Holder comes before Later, so its references all point forward, and some objects
    /// leave keys out on purpose to show what fills the gap.
    /// </summary>
    private const string EveryKind = """
        {
          "nodes": [
            {
              "name": "Holder",
              "components": [
                {
                  "type": "AllKinds",
                  "speed": 2.5, "precise": 0.125, "count": -4, "big": 9000000000, "flag": true, "label": "ä \"q\"",
                  "mood": "Angry", "size": [1, 2], "offset": {"x": 1, "y": 2, "z": 3},
                  "turn": [0, 90, 0], "turnAsQuaternion": {"x": 0, "y": 0.70710677, "z": 0, "w": 0.70710677},
                  "tint": [0.1, 0.2, 0.3], "hexTint": "#ff800040", "area": [1, 2, 3, 4],
                  "gears": [3.5, 2, 1], "points": [[0, 0, 1], [0, 1, 0]], "names": ["a", "b"], "maybe": null,
                  "target": "Later/Child", "pivot": "Later", "body": "Later#Body", "lights": ["Later/Child", "Later#Light"],
                  "anyCollider": "Later#Collider", "mesh": "sphere", "clipSound": "crash",
                  "friction": {"extremumSlip": 0.3},
                  "recipe": {"name": "soup", "portions": 4},
                  "steps": [ {"type": "Pause", "delay": 1, "node": "Later"}, {"type": "Say", "text": "hi"} ],
                  "settings": {"language": "de"},
                  "clip": {"name": "open", "length": 2},
                  "other": "Holder",
                  "labels": ["plain", {"text": "strong", "bold": true}]
                }
              ]
            },
            {
              "name": "Later",
              "components": [ {"type": "Body", "mass": 3}, {"type": "Light", "Intensity": 0.5}, {"type": "BoxCollider"} ],
              "children": [ {"name": "Child", "components": [ {"type": "Light", "kind": "spot"} ]} ]
            }
          ]
        }
        """;

    [Fact]
    public void EveryValueKind_ReadsIntoItsField()
    {
        GameHost host = folder.Write("main.json", EveryKind).Load();
        SceneNode holder = host.Scene.FindByPath("Holder")!;
        SceneNode later = host.Scene.FindByPath("Later")!;
        SceneNode child = host.Scene.FindByPath("Later/Child")!;
        AllKinds k = holder.GetComponent<AllKinds>()!;

        Assert.Equal((2.5f, 0.125, -4, 9000000000L, true, "ä \"q\"", Mood.Angry), (k.speed, k.precise, k.count, k.big, k.flag, k.label, k.mood));
        Assert.Equal(new Vec2(1, 2), k.size);
        Assert.Equal(new Vec3(1, 2, 3), k.offset);
        Assert.True(k.turn == Quat.Euler(0, 90, 0));
        // The four-number form is the same quarter turn about y: the sine and cosine of half the
        // angle, 45°, are both 0.70710677.
        Assert.True(k.turnAsQuaternion == Quat.Euler(0, 90, 0));
        // Three numbers leave alpha out, and it becomes 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), k.tint);
        // The hex pairs are read as red, green, blue, alpha: ff is 255, 80 is 128, 00 is 0 and 40
        // is 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), k.hexTint);
        Assert.Equal(new Rect(1, 2, 3, 4), k.area);
        Assert.Equal([3.5f, 2f, 1f], k.gears);
        Assert.Equal([Vec3.Forward, Vec3.Up], k.points);
        Assert.Equal(["a", "b"], k.names);
        // The field starts at 3, so null here shows that the explicit null in the file was written
        // and not treated as a missing key.
        Assert.Null(k.maybe);
        Assert.Same(child, k.target);
        Assert.Same(later.Transform, k.pivot);
        Assert.Same(later.GetComponent<Body>(), k.body);
        Assert.Equal(3f, k.body!.Mass);
        // The array keeps the file's order, not the order of the nodes. "Later/Child" has no '#',
        // so the array's element type selects the Light.
        Assert.Equal([child.GetComponent<Light>()!, later.GetComponent<Light>()!], k.lights);
        // "spot" is lower case in the file and still matches the enum member.
        Assert.Equal(LightKind.Spot, k.lights[0].Kind);
        Assert.Equal(0.5f, k.lights[1].Intensity);
        // The reference asks for "Later#Collider", a base type, and finds the BoxCollider on that
        // node.
        Assert.Same(later.GetComponent<BoxCollider>(), k.anyCollider);
        Assert.Equal("sphere", k.mesh!.Name);
        Assert.Same(SceneFolder.Clip, k.clipSound);
        // Only extremumSlip is in the file. The rest of the curve comes from the value the field
        // already had, DefaultSideways.
        Assert.Equal(FrictionCurve.DefaultSideways with { ExtremumSlip = 0.3f }, k.friction);
        // Recipe is built through its constructor, so the missing Salt takes that parameter's
        // default, 0.5.
        Assert.Equal(new Recipe("soup", 4, 0.5f), k.recipe);
        Assert.Equal(2, k.steps.Length);
        Pause pause = Assert.IsType<Pause>(k.steps[0]);
        // The "type" key picks the Step subclass, and delay is declared on the base class, so
        // inherited fields are filled as well.
        Assert.Equal((1f, later), (pause.delay, pause.node));
        Assert.Equal("hi", Assert.IsType<Say>(k.steps[1]).text);
        Assert.Equal((0.8f, "de"), (k.settings.volume, k.settings.language));
        Assert.Equal(("open", 2f), (k.clip!.Name, k.clip.Length));
        Assert.Same(k, k.other);
        // The bare string goes through Label's one-argument constructor and leaves bold false; the
        // object form sets the fields by name.
        Assert.Equal([("plain", false), ("strong", true)], k.labels.Select(l => (l.text, l.bold)));
    }

    [Fact]
    public void NamedPrimitives_AreSharedByTheNodesThatNameThem()
    {
        GameHost host = folder.Write("main.json", """
            {"nodes": [{"name": "A", "mesh": "box"}, {"name": "B", "mesh": "box", "components": [{"type": "MeshCollider", "mesh": "box"}]}, {"name": "C", "mesh": "plane"}]}
            """).Load();
        // The nodes declare no MeshRenderer: the node-level "mesh" key creates one, which is where
        // the mesh is read from.
        Mesh Of(string node) => host.Scene.FindByPath(node)!.GetComponent<MeshRenderer>()!.Mesh!;

        Assert.Same(Of("A"), Of("B"));
        Assert.Same(Of("A"), host.Scene.FindByPath("B")!.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal("plane", Of("C").Name);
    }

    [Fact]
    public void DataObject_IsBuiltNew_LeavingAnObjectTheComponentSharesUntouched()
    {
        // The field "shared" initially points at the static Settings.Shared. Filling that object
        // in place would change it for everyone holding it, so the loader has to build a new one.
        GameHost host = folder.Write("main.json", """{"nodes": [{"name": "A", "components": [{"type": "AllKinds", "shared": {"volume": 0.1}}]}]}""").Load();
        AllKinds k = host.Scene.FindByPath("A")!.GetComponent<AllKinds>()!;

        // The file gives only the volume; "en" comes from the defaults of Settings.
        Assert.Equal((0.1f, "en"), (k.shared.volume, k.shared.language));
        Assert.NotSame(Settings.Shared, k.shared);
        Assert.Equal(0.8f, Settings.Shared.volume);
    }

    [Fact]
    public void AnimationClip_IsReadFromItsKeyframes()
    {
        GameHost host = folder.Write("main.json", """
            {"nodes": [{"name": "Door", "components": [{"type": "AnimationPlayer", "defaultClip": {"name": "open", "keys": [
              {"time": 0, "position": [0, 0, 0], "rotation": [0, 0, 0]},
              {"time": 1.5, "position": [0, 0, 0.5], "rotation": [0, 90, 0]}
            ]}}]}]}
            """).Load();
        AnimationClip clip = host.Scene.FindByPath("Door")!.GetComponent<AnimationPlayer>()!.DefaultClip!;

        // The clip states no length, so 1.5 comes from the time of its last key. In EveryKind the
        // clip has a length and no keys.
        Assert.Equal(("open", 1.5f, 2), (clip.Name, clip.Length, clip.Keys.Count));
        Assert.Equal(new Vec3(0, 0, 0.5f), clip.Keys[1].Position);
        Assert.True(clip.Keys[1].Rotation == Quat.Euler(0, 90, 0));
    }

    [Fact]
    public void SilentFields_KeepTheComponentsOwnInitialValues()
    {
        GameHost host = folder.Write("main.json", """{"nodes": [{"name": "A", "components": [{"type": "AllKinds"}, {"type": "Body", "drag": 2}]}]}""").Load();
        AllKinds k = host.Scene.FindByPath("A")!.GetComponent<AllKinds>()!;
        Body body = host.Scene.FindByPath("A")!.GetComponent<Body>()!;

        Assert.Equal((1f, 7, "default", 3), (k.speed, k.count, k.label, k.maybe));
        Assert.Equal(FrictionCurve.DefaultSideways, k.friction);
        // Drag is the only value from the file; mass 1 and gravity on are what Body starts with.
        Assert.Equal((1f, 2f, true), (body.Mass, body.Drag, body.UseGravity));
    }

    [Fact]
    public void HostBehaviours_TakeTheirSettingsIgnoringCase_GameplayBehavioursOnlyByExactName()
    {
        // The casing is mixed on purpose: "machineName" beside "StartState", and "name" beside
        // "Name" in the nested states. All of them must reach the same properties.
        GameHost host = folder.Write("main.json", """
            {"nodes": [{"name": "A", "components": [{"type": "StateMachine", "machineName": "Lamps", "StartState": "On",
              "states": [{"name": "Off"}, {"Name": "On", "transitions": [{"eventName": "flip", "to": "Off"}]}]}]}]}
            """).Load();
        StateMachine machine = host.Scene.FindByPath("A")!.GetComponent<StateMachine>()!;

        Assert.Equal(("Lamps", "On"), (machine.MachineName, machine.StartState));
        Assert.Equal(["Off", "On"], machine.States.Select(s => s.Name));
        Assert.Equal(("flip", "Off"), (machine.States[1].Transitions[0].EventName, machine.States[1].Transitions[0].To));
        // This overwrites main.json and loads it in a second host. "Speed" differs from the field
        // speed only in case, and for a gameplay behaviour that is an error instead of a match.
        Assert.Contains("AllKinds has no field 'Speed'",
            folder.Write("main.json", """{"nodes": [{"name": "A", "components": [{"type": "AllKinds", "Speed": 2}]}]}""").LoadError());
    }

    [Fact]
    public void Fields_AreSetBeforeTheComponentJoinsItsNode()
    {
        GameHost host = folder.Write("main.json", """{"nodes": [{"name": "A", "components": [{"type": "AllKinds", "speed": 9, "enabled": false}]}]}""").Load();
        AllKinds k = host.Scene.FindByPath("A")!.GetComponent<AllKinds>()!;

        // OnAdded copies speed at the moment the component joins its node. If fields were filled
        // afterwards, the copy would hold the initial 1 and not 9.
        Assert.Equal(9f, k.speedWhenAdded);
        Assert.False(k.Enabled);
    }

    [Fact]
    public void NodeKeys_SetNameTagActiveTransformMeshAndChildren()
    {
        GameHost host = folder.Write("main.json", """
            {"nodes": [
              {"name": "Car", "tag": "Car", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 1, 1],
               "mesh": "box", "color": "#ff0000", "emissive": true,
               "children": [ {"name": "Driver", "active": false, "position": [0, 0, 1]} ]}
            ]}
            """).Load();
        SceneNode car = host.Scene.FindByPath("Car")!;
        // Driver is inactive, and a lookup by path finds it all the same.
        SceneNode driver = host.Scene.FindByPath("Car/Driver")!;
        MeshRenderer renderer = car.GetComponent<MeshRenderer>()!;

        Assert.Equal("Car", car.Tag);
        Assert.Equal(new Vec3(1, 2, 3), car.Transform.LocalPosition);
        Assert.True(car.Transform.LocalRotation == Quat.Euler(0, 90, 0));
        Assert.Equal(new Vec3(2, 1, 1), car.Transform.LocalScale);
        // The "color" and "emissive" keys of the node end up on the renderer made for its mesh.
        // Six hex digits give an alpha of 1.
        Assert.Equal(("box", new Color(1, 0, 0, 1), true), (renderer.Mesh!.Name, renderer.Color, renderer.Emissive));
        Assert.False(driver.ActiveSelf);
        // The parent turns +z to +x; its scale applies before the turn, along its own z (1).
        Assert.Equal(new Vec3(2, 2, 3), driver.Transform.Position);
    }
}
