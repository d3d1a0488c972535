namespace Axle.Host;

/// <summary>
/// The nodes of one loaded scene and the per-scene systems (physics, sequences, GUI). Loading another scene
/// replaces the whole <see cref="Scene"/>; the <see cref="GameHost"/> and its preference store stay.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneNode> roots = [];
    private readonly List<Behaviour> behaviours = [];
    // The behaviours whose start work has not run, in the order of behaviours: the start pass looks only at these.
    private readonly List<Behaviour> waiting = [];
    private readonly List<IFrameAdvanced> advanced = [];
    private readonly List<Camera> cameras = [];
    private Behaviour[] behaviourSnapshot = new Behaviour[64];

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
    }

    public GameHost Host { get; }
    public string Name { get; }
    public IReadOnlyList<SceneNode> Roots => roots;
    public PhysicsWorld Physics { get; }
    internal SequenceRunner Sequences { get; }
    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Every camera on a node of this scene, active or not, in the order they were added.</summary>
    internal IReadOnlyList<Camera> Cameras => cameras;

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(this, name);
        if (parent is null)
        {
            roots.Add(node);
        }
        else
        {
            node.SetParent(parent, keepWorldPose: false);
        }
        return node;
    }

    internal void AddRoot(SceneNode node) => roots.Add(node);

    internal List<SceneNode> RootList => roots;

    /// <summary>The first active node carrying <paramref name="tag"/>, depth first in scene order, or null.</summary>
    public SceneNode? FindWithTag(string tag)
    {
        foreach (SceneNode root in roots)
        {
            SceneNode? found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneNode? FindWithTag(SceneNode node, string tag)
    {
        if (!node.ActiveSelf)
        {
            return null;
        }
        if (node.Tag == tag)
        {
            return node;
        }
        // By index: a foreach over the read-only list would box an enumerator for every node visited.
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneNode? found = FindWithTag(node.GetChild(i), tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active component of kind <typeparamref name="T"/> in the scene, depth first in scene order, or null.</summary>
    public T? FindFirst<T>() where T : Component
    {
        foreach (SceneNode root in roots)
        {
            if (root.ActiveSelf && FindFirst<T>(root) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static T? FindFirst<T>(SceneNode node) where T : Component
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && t.IsActive)
            {
                return t;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            SceneNode child = node.GetChild(i);
            if (child.ActiveSelf && FindFirst<T>(child) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a node by its path from a root ("Car/Wheels/FrontLeft"), active or not, or null.</summary>
    public SceneNode? FindByPath(string path) => FindByPath(path.Split('/'));

    /// <summary>Finds a node by the names along its path from a root, active or not, or null; allocates nothing.</summary>
    public SceneNode? FindByPath(IReadOnlyList<string> names)
    {
        SceneNode? node = null;
        for (int i = 0; i < roots.Count && names.Count > 0; i++)
        {
            if (roots[i].Name == names[0])
            {
                node = roots[i];
                break;
            }
        }
        for (int depth = 1; depth < names.Count && node is not null; depth++)
        {
            node = node.FindChild(names[depth]);
        }
        return node;
    }

    internal void ComponentAdded(Component component)
    {
        if (component is Behaviour b)
        {
            behaviours.Add(b);
            if (!b.Started)
            {
                waiting.Add(b);
            }
        }
        if (component is IFrameAdvanced a)
        {
            advanced.Add(a);
        }
        if (component is Camera camera)
        {
            cameras.Add(camera);
        }
        Guard(component, "OnAdded", static c => c.OnAdded());
        if (component.Node.ActiveInHierarchy)
        {
            Guard(component, "OnActivated", static c => c.OnActivated());
        }
    }

    internal void ComponentRemoved(Component component, bool wasActive)
    {
        if (wasActive)
        {
            Guard(component, "OnDeactivated", static c => c.OnDeactivated());
        }
        Guard(component, "OnRemoved", static c => c.OnRemoved());
        if (component is Behaviour b)
        {
            behaviours.Remove(b);
            waiting.Remove(b);
            Sequences.OwnerRemoved(b);
        }
        if (component is IFrameAdvanced a)
        {
            advanced.Remove(a);
        }
        if (component is Camera camera)
        {
            cameras.Remove(camera);
        }
    }

    internal void NotifyActiveChanged(Component component, bool active)
    {
        if (active)
        {
            Guard(component, "OnActivated", static c => c.OnActivated());
        }
        else
        {
            Guard(component, "OnDeactivated", static c => c.OnDeactivated());
        }
    }

    private void Guard(Component component, string what, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            Host.Log.HookFault(component, what, e);
        }
    }

    /// <summary>Destroys every node; used when the scene is replaced.</summary>
    internal void Unload()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            roots[i].Destroy();
        }
        Physics.Dispose();
    }
}
