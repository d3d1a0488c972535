namespace Axle.Host;

/// <summary>
/// Resolves references written in a scene file, once every node of the scene exists: a node path from a root
/// ("Car/Wheels/FrontLeft"), optionally followed by a component type ("Car#Car_Controller"). A path that passes
/// through two siblings of the same name is an error rather than a guess.
/// </summary>
internal sealed class SceneReferences
{
    private readonly Scene scene;
    private readonly TypeRegistry registry;
    private readonly Dictionary<SceneNode, List<Component>> components = [];

    public SceneReferences(Scene scene, TypeRegistry registry)
    {
        this.scene = scene;
        this.registry = registry;
    }

    /// <summary>The node whose component is being filled; relative paths start from it.</summary>
    public SceneNode? Owner { get; set; }

    /// <summary>Records a component created for <paramref name="node"/> but not attached yet, so references can find it.</summary>
    public void Add(SceneNode node, Component component)
    {
        if (!components.TryGetValue(node, out List<Component>? list))
        {
            components[node] = list = [];
        }
        list.Add(component);
    }

    public object Resolve(string reference, Type type, ScenePlace place)
    {
        int hash = reference.IndexOf('#', StringComparison.Ordinal);
        string path = hash < 0 ? reference : reference[..hash];
        string? componentName = hash < 0 ? null : reference[(hash + 1)..];
        bool wantsComponent = typeof(Component).IsAssignableFrom(type);
        if (componentName is not null && !wantsComponent)
        {
            throw place.Fault($"'{reference}' names a component, but a {type.Name} is needed here (write the node path alone)");
        }
        SceneNode node = FindNode(path, place);
        if (type == typeof(SceneNode))
        {
            return node;
        }
        if (type == typeof(Transform))
        {
            return node.Transform;
        }
        Type wanted = componentName is null ? type : ComponentType(componentName, place);
        Component found = components.GetValueOrDefault(node)?.Find(wanted.IsInstanceOfType)
            ?? throw place.Fault($"the node '{path}' has no {wanted.Name}");
        return type.IsInstanceOfType(found)
            ? found
            : throw place.Fault($"'{reference}' is a {found.GetType().Name}, but a {type.Name} is needed here");
    }

    private Type ComponentType(string name, ScenePlace place)
    {
        try
        {
            return registry.Find(name, typeof(Component), concrete: false);
        }
        catch (TypeLookupException e)
        {
            throw place.Fault(e.Message);
        }
    }

    /// <summary>
    /// The node a path names: from the top of the scene, or, when it starts with "." or "..", from the node that
    /// carries the component being filled ("./Wheels/FL", "../Door", "." for that node itself).
    /// </summary>
    private SceneNode FindNode(string path, ScenePlace place)
    {
        string[] names = path.Split('/');
        bool relative = names[0] is "." or "..";
        SceneNode? node = relative ? Owner ?? throw place.Fault($"'{path}' is relative, but nothing owns it here") : null;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            string under = node is null ? "at the top of the scene" : $"under '{node.Path}'";
            if (name == "." && relative)
            {
                continue;
            }
            if (name == ".." && relative)
            {
                // Above a top-level node is the top of the scene, where the next name is looked up among the roots.
                node = node is null ? throw place.Fault($"'{path}' climbs above the top of the scene") : node.Parent;
                continue;
            }
            if (name.Length == 0)
            {
                throw place.Fault($"'{path}' is not a node path (names joined by '/')");
            }
            relative = false;
            node = Child(node, name, path, under, place);
        }
        return node ?? throw place.Fault($"'{path}' names the top of the scene, not a node");
    }

    private SceneNode Child(SceneNode? parent, string name, string path, string under, ScenePlace place)
    {
        IReadOnlyList<SceneNode> level = parent?.Children ?? scene.Roots;
        SceneNode? found = null;
        foreach (SceneNode candidate in level)
        {
            if (candidate.Name != name)
            {
                continue;
            }
            if (found is not null)
            {
                throw place.Fault($"the path '{path}' is ambiguous: more than one node named '{name}' {under}");
            }
            found = candidate;
        }
        return found ?? throw place.Fault($"there is no node '{name}' {under} (reference '{path}')");
    }
}
