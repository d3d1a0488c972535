using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Axle.Host;

/// <summary>
/// A scene object: name, tag, own active flag, parent, ordered children and components. A node lives in one
/// <see cref="Scene"/>; it is active in the hierarchy when it and every ancestor have their own flag set.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    // Kept by every change of an own flag, a parent or destruction, for the hooks that ask each frame.
    private bool activeInHierarchy = true;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag; empty when untagged. Compared exactly (case-sensitive).</summary>
    public string Tag { get; set; } = "";

    public Scene Scene { get; }
    public Transform Transform { get; }
    public SceneNode? Parent { get; private set; }
    public IReadOnlyList<SceneNode> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once <see cref="Destroy"/> ran; such a node tests as no longer existing.</summary>
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Works out again whether this node is active in the hierarchy, and those below it where that changed.</summary>
    private void RefreshActive()
    {
        bool now = activeSelf && !IsDestroyed && (Parent is null || Parent.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    /// <summary>The names from the root down, joined by '/', as scene files and error messages write them.</summary>
    public string Path
    {
        get
        {
            if (Parent is null)
            {
                return Name;
            }
            var sb = new StringBuilder(Name);
            for (SceneNode? n = Parent; n is not null; n = n.Parent)
            {
                sb.Insert(0, '/').Insert(0, n.Name);
            }
            return sb.ToString();
        }
    }

    public SceneNode GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or null; deeper descendants are not searched.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (SceneNode child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Sets the own active flag. Components below learn of a change of their active-in-hierarchy state at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        bool was = ActiveInHierarchy;
        activeSelf = value;
        RefreshActive();
        bool now = ActiveInHierarchy;
        if (was != now)
        {
            PropagateActive(now);
        }
    }

    private void PropagateActive(bool active)
    {
        for (int i = 0; i < components.Count; i++)
        {
            Scene.NotifyActiveChanged(components[i], active);
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].activeSelf)
            {
                children[i].PropagateActive(active);
            }
        }
    }

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root), at the end of its children, keeping its world pose.</summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (SceneNode? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new ArgumentException("A node cannot become a child of its own descendant.", nameof(parent));
            }
        }
        Vec3 position = Transform.Position;
        Quat rotation = Transform.Rotation;
        bool was = ActiveInHierarchy;
        int watchers = Transform.StaticWatchers;
        PhysicsWorld.AddStaticWatchers(Parent?.Transform, -watchers);
        Detach();
        Parent = parent;
        RefreshActive();
        if (Transform.TellsWheelMount)
        {
            Scene.Physics.WheelMountsMayHaveMoved();
        }
        if (watchers > 0)
        {
            PhysicsWorld.AddStaticWatchers(parent?.Transform, watchers);
            Scene.Physics.StaticsMayHaveMoved();
        }
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
        }
        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        bool now = ActiveInHierarchy;
        if (was != now)
        {
            PropagateActive(now);
        }
    }

    // Searched from the end: a tree is destroyed last child first, so a large scene unloads in linear time.
    private void Detach() => RemoveLast(Parent is null ? Scene.RootList : Parent.children, this);

    private static void RemoveLast(List<SceneNode> list, SceneNode node)
    {
        int i = list.LastIndexOf(node);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a new component; its start work (for behaviours) runs before its first frame.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new MissingReferenceException($"The node '{Name}' no longer exists.");
        }
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component))
        {
            return;
        }
        Scene.ComponentRemoved(component, ActiveInHierarchy);
        component.Detach();
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this node, active or not, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The nearest component of kind <typeparamref name="T"/> on this node or, failing that, on its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            T? c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Components of kind <typeparamref name="T"/> on this node and its descendants, depth first, appended to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        CollectComponents(results, includeInactive);
    }

    private void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
        foreach (SceneNode child in children)
        {
            if (includeInactive || child.activeSelf)
            {
                child.CollectComponents(results, includeInactive);
            }
        }
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (SceneNode child in children)
        {
            if (includeInactive || child.activeSelf)
            {
                T? found = child.FindInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Visits this node and every descendant depth first (parent before children, children in order).</summary>
    public void VisitDepthFirst(Action<SceneNode> visit, bool includeInactive = true)
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        visit(this);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].VisitDepthFirst(visit, includeInactive);
        }
    }

    /// <summary>Destroys this node, its descendants and their components. References to them test as no longer existing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }
        for (int i = components.Count - 1; i >= 0; i--)
        {
            Component c = components[i];
            components.RemoveAt(i);
            Scene.ComponentRemoved(c, wasActive);
            c.Detach();
        }
        Detach();
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    public override string ToString() => Path;
}
