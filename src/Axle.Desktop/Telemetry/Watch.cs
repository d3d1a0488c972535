/*
 * Turns the text of a --watch option into an object that writes one value of the scene as JSON
 * each time it is asked. Parse splits the text and keeps either a component type with a member
 * writer, or an index into NodeMembers. Write calls Resolve first, which finds the node and
 * component and keeps them between calls, then writes the member or the node value. The kept
 * lookup is tied to the scene it was made in, so a caller may pass a different scene without
 * resetting anything.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Axle.Desktop.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// One watched value: <c>NODE_PATH#Component.field</c> (a field of any access or a property of a component) or
/// <c>NODE_PATH.position</c>, <c>.rotation</c> (world, Euler degrees) or <c>.active</c> (the node's own flag).
/// The node and component are looked up again only when the scene changed or they were destroyed; while either
/// is absent the value is null.
/// </summary>
internal sealed class Watch
{
    /// <summary>
    /// The order matters: Parse stores an index into this array and the switch in Write uses the
    /// same numbers.
    /// </summary>
    private static readonly string[] NodeMembers = ["position", "rotation", "active"];

    private readonly string[] path;
    /// <summary>
    /// Set together with memberWriter for a component watch; both are null for a node watch.
    /// </summary>
    private readonly Type? componentType;
    private readonly Action<object, Utf8JsonWriter>? memberWriter;
    /// <summary>
    /// Index into NodeMembers, or -1 when memberWriter does the writing.
    /// </summary>
    private readonly int nodeMember;
    private Scene? resolvedIn;
    private SceneNode? node;
    private Component? component;

    private Watch(string text, string[] path, Type? componentType, Action<object, Utf8JsonWriter>? memberWriter, int nodeMember)
    {
        Text = text;
        // Escaped once here, so the name need not be escaped again for every frame.
        Name = JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        this.path = path;
        this.componentType = componentType;
        this.memberWriter = memberWriter;
        this.nodeMember = nodeMember;
    }

    public string Text { get; }
    public JsonEncodedText Name { get; }

    /// <summary>Reads a watch expression; the component type and member are checked now, the node when the scene runs.</summary>
    public static Watch Parse(string text, TypeRegistry registry)
    {
        int hash = text.IndexOf('#', StringComparison.Ordinal);
        // With "Town/Car#Body.speed" the hash is at 8, the path is "Town/Car", the component
        // "Body" and the member "speed".
        if (hash >= 0)
        {
            string rest = text[(hash + 1)..];
            int dot = rest.IndexOf('.', StringComparison.Ordinal);
            // Refuses a missing dot or an empty component name (dot <= 0), and an empty member
            // name (dot in last place).
            if (dot <= 0 || dot == rest.Length - 1)
            {
                throw Bad(text, "write NODE_PATH#Component.field");
            }
            Type type = ComponentType(text, rest[..dot], registry);
            string member = rest[(dot + 1)..];
            Action<object, Utf8JsonWriter> writer;
            try
            {
                writer = MemberWriter.For(registry.Describe(type)!, member, registry) ?? throw Bad(text, $"{type.Name} has no field or property '{member}'");
            }
            catch (NotSupportedException e)
            {
                throw Bad(text, e.Message);
            }
            return new Watch(text, NodePath(text, text[..hash]), type, writer, -1);
        }
        // The last dot is used, so node names may contain dots: "Town/Lamp.2.active" gives the
        // path "Town/Lamp.2" and member index 2.
        int last = text.LastIndexOf('.');
        int nodeMember = last < 0 ? -1 : Array.IndexOf(NodeMembers, text[(last + 1)..]);
        if (nodeMember < 0)
        {
            throw Bad(text, "write NODE_PATH#Component.field, or NODE_PATH.position, .rotation or .active");
        }
        return new Watch(text, NodePath(text, text[..last]), null, null, nodeMember);
    }

    /// <summary>
    /// Rethrows a failed lookup as a usage error, so the message names the watch it came from.
    /// </summary>
    private static Type ComponentType(string text, string name, TypeRegistry registry)
    {
        try
        {
            return registry.Find(name, typeof(Component), concrete: false);
        }
        catch (TypeLookupException e)
        {
            throw Bad(text, e.Message);
        }
    }

    private static string[] NodePath(string text, string path)
    {
        string[] names = path.Split('/');
        // Split keeps empty entries, so an empty path, a leading or trailing slash and a doubled
        // one are refused: "/Town" splits into "" and "Town".
        return Array.IndexOf(names, "") < 0 ? names : throw Bad(text, $"'{path}' is not a node path (names joined by '/')");
    }

    private static UsageException Bad(string text, string fault) => new($"--watch '{text}': {fault}");

    /// <summary>Writes the current value, or null while the node or component is absent.</summary>
    public void Write(Utf8JsonWriter w, Scene scene)
    {
        if (!Resolve(scene))
        {
            w.WriteNullValue();
            return;
        }
        if (memberWriter is not null)
        {
            memberWriter(component!, w);
            return;
        }
        Transform t = node!.Transform;
        switch (nodeMember)
        {
            case 0:
                JsonValues.Write(w, t.Position);
                break;
            case 1:
                JsonValues.Write(w, t.Rotation);
                break;
            // Index 2, active: Parse lets no other value get this far.
            default:
                w.WriteBooleanValue(node.ActiveSelf);
                break;
        }
    }

    private bool Resolve(Scene scene)
    {
        if (resolvedIn != scene || !node.Exists())
        {
            resolvedIn = scene;
            node = scene.FindByPath(path);
            // A component kept from the earlier node may still exist, and without this its value
            // would be written for the new node.
            component = null;
        }
        if (node is null)
        {
            return false;
        }
        if (componentType is null)
        {
            return true;
        }
        // The search repeats on each call while the component is missing, so one added to the node
        // later is picked up.
        if (!component.Exists())
        {
            component = FindComponent(node);
        }
        return component is not null;
    }

    private Component? FindComponent(SceneNode owner)
    {
        IReadOnlyList<Component> components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The first match in the node's order wins, and a component derived from the named
            // type matches too.
            if (componentType!.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }
        return null;
    }
}
