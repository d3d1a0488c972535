/*
 * Turns scene JSON into live nodes and components. Build starts ReadFile, and from there
 * ReadEntries, ReadNode and Include call one another down the tree, creating nodes at once but
 * only queuing components through Pend. Build then walks that queue twice, once to set fields and
 * once to attach. The end of includeChain tells Include which file a relative path starts from, so
 * ReadFile must push and pop it around its entries. An instance serves one Build: the queue, the
 * part count and the parsed documents carry over, and the documents are disposed at the end.
 */
using System.Text.Json;

namespace Axle.Host;

/// <summary>
/// Builds one scene from its file in three passes: every node (with includes spliced in) and every component
/// instance; then every component's fields, so references may point anywhere in the scene; then the components
/// join their nodes in file order, so a component is complete before its first hook runs. A scene is bounded:
/// includes nest at most <see cref="MaxIncludeDepth"/> files deep, and all files together build at most
/// <see cref="MaxParts"/> nodes and components, so a small file that includes others many times over cannot
/// build millions.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// The starting file counts as one of these, so 31 includes can nest below it.
    /// </summary>
    public const int MaxIncludeDepth = 32;
    /// <summary>
    /// A node with a "mesh" and two components uses four of these: the node, its renderer and the
    /// two. The 200,000th part is still accepted.
    /// </summary>
    public const int MaxParts = 200_000;

    private static readonly string[] FileKeys = ["meshes", "nodes"];
    private static readonly string[] NodeKeys = ["name", "tag", "active", "position", "rotation", "scale", "mesh", "color", "emissive", "material", "components", "children"];
    /// <summary>
    /// An include takes no "scale", "tag" or other node key; RequireObject refuses them by this
    /// list.
    /// </summary>
    private static readonly string[] IncludeKeys = ["include", "name", "position", "rotation"];
    private const string EnabledKey = "enabled";

    private readonly Scene scene;
    private readonly TypeRegistry registry;
    /// <summary>
    /// Canonical, as the included paths are, so IncludedFile can compare the two as plain text.
    /// </summary>
    private readonly string root;
    private readonly SceneReferences references;
    private readonly ValueReader values;
    private readonly SceneMeshes meshes;
    /// <summary>
    /// In file order, a node's renderer first, then its listed components, then those of its
    /// children. Both later passes follow this order.
    /// </summary>
    private readonly List<PendingComponent> pending = [];
    /// <summary>
    /// Full paths of the files being read now, outermost first; the last is the one whose entries
    /// are being read.
    /// </summary>
    private readonly List<string> includeChain = [];
    // A file included many times is read and parsed once; its document is only read from.
    private readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the including file as well, because the same relative path leads elsewhere from
    /// another folder. A hit skips the path and file checks.
    /// </summary>
    private readonly Dictionary<(string From, string Path), string> includedFiles = [];
    private readonly ICollection<string> filesRead;
    private int parts;

    /// <summary>A builder for files under <paramref name="root"/>; every file it reads is added to <paramref name="filesRead"/>.</summary>
    public SceneBuilder(Scene scene, TypeRegistry registry, NamedAssets assets, string root, ICollection<string> filesRead)
    {
        this.scene = scene;
        this.registry = registry;
        this.filesRead = filesRead;
        this.root = RegularFile.Canonical(root);
        // The order matters here: values resolves references through this object, and meshes reads
        // its numbers through values.
        references = new SceneReferences(scene, registry);
        values = new ValueReader(registry, assets, references.Resolve);
        meshes = new SceneMeshes(values, assets);
    }

    // Material: a node's "material", read with the fields because it may refer to a light.
    private readonly record struct PendingComponent(SceneNode Node, Component Component, JsonElement? Fields, ScenePlace Place, JsonElement? Material = null);

    public void Build(string file)
    {
        try
        {
            ReadFile(RegularFile.Canonical(file), null, Placement.None);
            foreach (PendingComponent p in pending)
            {
                // Must precede SetFields: one references object serves all components, and its
                // owner has to be the node whose fields are being read.
                references.Owner = p.Node;
                SetFields(p);
            }
            foreach (PendingComponent p in pending)
            {
                p.Node.AddComponent(p.Component);
            }
        }
        finally
        {
            // Disposal waits until here because the queued components hold JsonElements, which are
            // views into these documents and unusable once they are disposed. The finally covers
            // builds that throw as well.
            foreach (JsonDocument d in documents.Values)
            {
                d.Dispose();
            }
        }
    }

    /// <summary>
    /// Paths in messages start with the scenes folder's own name: with root /game/scenes, the file
    /// /game/scenes/props/lamp.json shows as scenes/props/lamp.json. A root without a parent folder
    /// is itself the base.
    /// </summary>
    private string Display(string fullPath) =>
        Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, fullPath).Replace('\\', '/');

    /// <summary>
    /// A null parent makes the file's top-level nodes roots of the scene; otherwise they become
    /// children of the node whose "children" held the include.
    /// </summary>
    private void ReadFile(string fullPath, SceneNode? parent, Placement placement)
    {
        string display = Display(fullPath);
        if (!documents.TryGetValue(fullPath, out JsonDocument? document))
        {
            // Listed before parsing, so a file that cannot be read or parsed is still reported to
            // the caller. A file included again is not listed twice.
            filesRead.Add(fullPath);
            document = SceneFileText.Parse(fullPath, display);
            documents.Add(fullPath, document);
        }
        includeChain.Add(fullPath);
        var place = ScenePlace.Root(display);
        JsonElement json = document.RootElement;
        // Comes before the lookups below, since TryGetProperty throws on JSON that is not an
        // object.
        RequireObject(json, FileKeys, place, "a scene file is an object {\"nodes\": [...]}, with named \"meshes\" if it builds any");
        // Meshes are defined before nodes whatever their order in the file, because ReadMesh looks
        // names up at once. Names from an included file are known only from the point of that
        // include on.
        if (json.TryGetProperty("meshes", out JsonElement named))
        {
            meshes.Define(named, place.Key("meshes"));
        }
        if (json.TryGetProperty("nodes", out JsonElement nodes))
        {
            ReadEntries(nodes, parent, placement, place.Key("nodes"));
        }
        includeChain.RemoveAt(includeChain.Count - 1);
    }

    private void ReadEntries(JsonElement entries, SceneNode? parent, Placement placement, ScenePlace place)
    {
        if (entries.ValueKind != JsonValueKind.Array)
        {
            throw place.Fault("expected an array of nodes");
        }
        int i = 0;
        foreach (JsonElement entry in entries.EnumerateArray())
        {
            ScenePlace at = place.Index(i++);
            // An entry with both "include" and node keys counts as an include, whose key check
            // then refuses the rest. Entries that are not objects go to ReadNode, which reports
            // them.
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("include", out _))
            {
                Include(entry, parent, placement, at);
            }
            else
            {
                ReadNode(entry, parent, placement, at);
            }
        }
    }

    private void ReadNode(JsonElement json, SceneNode? parent, Placement placement, ScenePlace place)
    {
        RequireObject(json, NodeKeys, place, "a node is an object with a \"name\", or an {\"include\": \"file.json\"}");
        string name = NodeName(json, place) ?? throw place.Key("name").Fault("a node needs a non-empty name without '/' or '#'");
        // Counted before the node is created, so the limit stops the build before the scene grows
        // past it.
        CountPart(place);
        SceneNode node = scene.CreateNode(name, parent);
        Transform t = node.Transform;
        if (json.TryGetProperty("tag", out JsonElement tag))
        {
            node.Tag = Read<string>(tag, place.Key("tag"));
        }
        if (json.TryGetProperty("position", out JsonElement position))
        {
            t.LocalPosition = Read<Vec3>(position, place.Key("position"));
        }
        if (json.TryGetProperty("rotation", out JsonElement rotation))
        {
            t.LocalRotation = Read<Quat>(rotation, place.Key("rotation"));
        }
        if (json.TryGetProperty("scale", out JsonElement scale))
        {
            t.LocalScale = Read<Vec3>(scale, place.Key("scale"));
        }
        // Must follow the position and rotation above, as it combines with them: an include at
        // (10, 0, 0) without rotation moves a node at (1, 0, 0) to (11, 0, 0). Applied earlier, it
        // would be overwritten by the node's own values. Scale is untouched.
        placement.Apply(t);
        if (json.TryGetProperty("active", out JsonElement active))
        {
            node.SetActive(Read<bool>(active, place.Key("active")));
        }
        // Before the listed components, so the renderer is queued, and later attached, ahead of
        // them.
        ReadMesh(json, node, place);
        if (json.TryGetProperty("components", out JsonElement components))
        {
            ReadComponents(components, node, place.Key("components"));
        }
        if (json.TryGetProperty("children", out JsonElement children))
        {
            // Children are placed relative to this node, which has already taken the placement;
            // passing it on would move them twice.
            ReadEntries(children, node, Placement.None, place.Key("children"));
        }
    }

    private void ReadMesh(JsonElement json, SceneNode node, ScenePlace place)
    {
        bool hasMesh = json.TryGetProperty("mesh", out JsonElement mesh);
        if (!hasMesh)
        {
            // These keys are only read along with a mesh, so without this check they would be
            // ignored in silence.
            if (json.TryGetProperty("color", out _) || json.TryGetProperty("emissive", out _) || json.TryGetProperty("material", out _))
            {
                throw place.Fault("\"color\", \"emissive\" and \"material\" belong to a \"mesh\"; this node has none");
            }
            return;
        }
        var renderer = new MeshRenderer { Mesh = meshes.Read(mesh, place.Key("mesh")) };
        if (json.TryGetProperty("color", out JsonElement color))
        {
            renderer.Color = Read<Color>(color, place.Key("color"));
        }
        if (json.TryGetProperty("emissive", out JsonElement emissive))
        {
            renderer.Emissive = Read<bool>(emissive, place.Key("emissive"));
        }
        // With null Fields, SetFields only sets the material. The place is the node's own, so a
        // bad material is reported under the node's "material" key.
        Pend(new PendingComponent(node, renderer, null, place, json.TryGetProperty("material", out JsonElement material) ? material : null));
    }

    private void ReadComponents(JsonElement components, SceneNode node, ScenePlace place)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            throw place.Fault("expected an array of components");
        }
        int i = 0;
        foreach (JsonElement json in components.EnumerateArray())
        {
            ScenePlace at = place.Index(i++);
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(ValueReader.TypeKey, out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw at.Fault("a component is an object with a \"type\" naming its kind, and its field values");
            }
            Type type;
            try
            {
                // The lookup error knows nothing of the file, so it is rethrown below with the
                // place of the "type" key.
                type = registry.Find(typeName.GetString()!, typeof(Component), concrete: true);
            }
            catch (TypeLookupException e)
            {
                throw at.Key(ValueReader.TypeKey).Fault(e.Message);
            }
            // Null either when the registry has no description of the type or when the type has no
            // public parameterless constructor.
            Func<object> create = registry.Describe(type)?.Create
                ?? throw at.Key(ValueReader.TypeKey).Fault($"a {type.Name} cannot be created from a scene file");
            // The instance is made now but its fields wait, so a field read later can refer to a
            // component that comes further on in the file.
            Pend(new PendingComponent(node, (Component)create(), json, at));
        }
    }

    private void CountPart(ScenePlace place)
    {
        if (++parts > MaxParts)
        {
            throw place.Fault($"the scene builds more than {MaxParts} nodes and components (with every include counted each time it is included)");
        }
    }

    /// <summary>
    /// The one way into the queue. It also registers the component with references, since the node
    /// itself does not hold it until the last pass.
    /// </summary>
    private void Pend(PendingComponent component)
    {
        CountPart(component.Place);
        pending.Add(component);
        references.Add(component.Node, component.Component);
    }

    private void SetFields(PendingComponent p)
    {
        if (p.Material is { } material && p.Component is MeshRenderer renderer)
        {
            renderer.Material = Read<Material>(material, p.Place.Key("material"));
        }
        if (p.Fields is not { } fields)
        {
            return;
        }
        // Where the component's type matches keys ignoring case, two keys differing only in case
        // would set the same member, so they count as repeated.
        ValueReader.RejectRepeatedKeys(fields, SettableMember.IgnoresCase(p.Component.GetType()), p.Place);
        foreach (JsonProperty field in fields.EnumerateObject())
        {
            ScenePlace at = p.Place.Key(field.Name);
            // Already used by ReadComponents to choose the class; it is not a member to set.
            if (field.Name == ValueReader.TypeKey)
            {
                continue;
            }
            // Only the exact spelling on a Behaviour is handled here. On other components
            // "enabled" goes to SetMember like any other name.
            if (field.Name == EnabledKey && p.Component is Behaviour behaviour)
            {
                behaviour.Enabled = Read<bool>(field.Value, at);
                continue;
            }
            values.SetMember(p.Component, field.Name, field.Value, at);
        }
    }

    private void Include(JsonElement json, SceneNode? parent, Placement placement, ScenePlace place)
    {
        RequireObject(json, IncludeKeys, place, "an include is {\"include\": \"file.json\"} with an optional name, position and rotation");
        ScenePlace at = place.Key("include");
        string path = Read<string>(json.GetProperty("include"), at);
        if (!includedFiles.TryGetValue((includeChain[^1], path), out string? full))
        {
            full = IncludedFile(path, at);
            includedFiles.Add((includeChain[^1], path), full);
        }
        // Must run before ReadFile, which would otherwise recurse into the same files again. If
        // a.json includes b.json and b.json includes a.json, the message reads a.json -> b.json ->
        // a.json. Files that lead up to the loop but are not in it are left out.
        if (includeChain.Contains(full))
        {
            var chain = includeChain.GetRange(includeChain.IndexOf(full), includeChain.Count - includeChain.IndexOf(full)).ConvertAll(Display);
            throw at.Fault($"include cycle: {string.Join(" -> ", chain)} -> {Display(full)}");
        }
        if (includeChain.Count >= MaxIncludeDepth)
        {
            throw at.Fault($"includes nest more than {MaxIncludeDepth} files deep");
        }
        var own = new Placement(
            json.TryGetProperty("position", out JsonElement position) ? Read<Vec3>(position, place.Key("position")) : Vec3.Zero,
            json.TryGetProperty("rotation", out JsonElement rotation) ? Read<Quat>(rotation, place.Key("rotation")) : Quat.Identity);
        string? name = NodeName(json, place);
        // Counts siblings before and after the splice to learn how many top-level nodes the file
        // added; their descendants do not count.
        int before = parent?.ChildCount ?? scene.Roots.Count;
        // The include's own position lies within the outer placement: an outer (10, 0, 0) without
        // rotation and an own (0, 0, 5) give (10, 0, 5).
        ReadFile(full, parent, placement.Then(own));
        int spliced = (parent?.ChildCount ?? scene.Roots.Count) - before;
        if (name is not null)
        {
            // With no node, or with several, there is no single one to take the name.
            if (spliced != 1)
            {
                // The spliced node is the last sibling. It is renamed before any component field
                // is read, so the second pass sees the new name.
                throw place.Key("name").Fault($"a named include splices one node, but {Display(full)} has {spliced} at its top");
            }
            (parent?.Children ?? scene.Roots)[^1].Name = name;
        }
    }

    /// <summary>The "name" of a node or named include; null when there is none; a name with '/' or '#' (which paths use) is refused.</summary>
    private string? NodeName(JsonElement json, ScenePlace place)
    {
        if (!json.TryGetProperty("name", out JsonElement element))
        {
            return null;
        }
        string name = Read<string>(element, place.Key("name"));
        // An empty name is refused here rather than treated as missing, so null means only that
        // the key is absent.
        return name.Length > 0 && name.IndexOfAny(['/', '#']) < 0
            ? name
            : throw place.Key("name").Fault("a node needs a non-empty name without '/' or '#'");
    }

    /// <summary>
    /// The full path of an included file: relative to the including file, a regular file, and never outside the
    /// scenes folder, which is checked once every symbolic link on the way is resolved.
    /// </summary>
    private string IncludedFile(string path, ScenePlace place)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw place.Fault("an include path may not contain a NUL character");
        }
        // The ':' test refuses drive forms such as C:x also on systems where IsPathRooted does not
        // count them as rooted.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            throw place.Fault($"'{path}' is not a relative path: includes name a file relative to the including file");
        }
        string full = RegularFile.Canonical(Path.Combine(Path.GetDirectoryName(includeChain[^1])!, path));
        // A ".." is fine as long as the result stays under root. The added separator keeps a
        // sibling such as scenes-old from passing as scenes. This precedes the KindOf check, so an
        // outside path gets the same answer whether or not a file is there.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw place.Fault($"'{path}' lies outside the scenes folder");
        }
        FileKind kind = RegularFile.KindOf(full);
        if (kind != FileKind.Regular)
        {
            throw place.Fault(kind == FileKind.Missing
                ? $"there is no file '{path}' to include ({Display(full)})"
                : $"'{path}' is {RegularFile.Describe(kind)}, not a regular file");
        }
        return full;
    }

    /// <summary>
    /// For values that must be present: a null result, which fits no type pattern, becomes a fault
    /// at its place.
    /// </summary>
    private T Read<T>(JsonElement json, ScenePlace place) =>
        values.Read(json, typeof(T), null, place) is T value ? value : throw place.Fault($"expected {ValueReader.Describe(typeof(T))}, found null");

    /// <summary>
    /// Keys must match exactly, case included. The check for repeated keys matters because
    /// TryGetProperty returns the last of them, and an earlier value would be dropped unnoticed.
    /// </summary>
    private static void RequireObject(JsonElement json, string[] known, ScenePlace place, string shape)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw place.Fault($"expected an object: {shape}");
        }
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw place.Key(p.Name).Fault($"unknown key '{p.Name}'; known: {string.Join(", ", known)}");
            }
        }
        ValueReader.RejectRepeatedKeys(json, ignoreCase: false, place);
    }
}
