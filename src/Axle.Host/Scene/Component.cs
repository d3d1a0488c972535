namespace Axle.Host;

/// <summary>
/// Anything attached to a node: host components (bodies, colliders, sound sources, …) and behaviours.
/// After it is removed or its node destroyed it tests as no longer existing, and reaching its node throws
/// <see cref="MissingReferenceException"/>.
/// </summary>
public abstract class Component
{
    private SceneNode? node;

    public SceneNode Node => node ?? throw new MissingReferenceException($"The {GetType().Name} no longer exists.");
    public Transform Transform => Node.Transform;
    public Scene Scene => Node.Scene;
    public GameHost Host => Node.Scene.Host;
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes part in the frame: it exists and its node is active in the hierarchy.</summary>
    public virtual bool IsActive => node is not null && node.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Removes this component from its node.</summary>
    public void Destroy() => node?.RemoveComponent(this);

    internal void Attach(SceneNode owner)
    {
        if (node is not null || IsDestroyed)
        {
            throw new InvalidOperationException($"The {GetType().Name} is already attached or was destroyed.");
        }
        node = owner;
    }

    internal void Detach()
    {
        IsDestroyed = true;
        node = null;
    }

    /// <summary>Called once after the component joined a node.</summary>
    protected internal virtual void OnAdded()
    {
    }

    /// <summary>Called once when the component leaves its node (removed or destroyed), while <see cref="Node"/> still answers.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>Called when the node's active-in-hierarchy state turns on.</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Called when the node's active-in-hierarchy state turns off (also just before removal of an active component).</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    public override string ToString() => node is null ? $"{GetType().Name} (destroyed)" : $"{node.Path}#{GetType().Name}";
}

/// <summary>A host component that advances its own state once a frame (sound playing time, particles, animation).</summary>
internal interface IFrameAdvanced
{
    void Advance(float frameTime);
}
