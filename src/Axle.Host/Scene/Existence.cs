using System.Diagnostics.CodeAnalysis;

namespace Axle.Host;

/// <summary>A reference to a node or component that was destroyed tests as no longer existing.</summary>
public static class Existence
{
    public static bool Exists([NotNullWhen(true)] this SceneNode? node) => node is not null && !node.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.Node.IsDestroyed;
}

/// <summary>Thrown when code reaches through a reference to a node or component that no longer exists.</summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException()
    {
    }

    public MissingReferenceException(string message) : base(message)
    {
    }

    public MissingReferenceException(string message, Exception inner) : base(message, inner)
    {
    }
}
