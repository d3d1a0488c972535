namespace Axle.Host;

/// <summary>A scene could not be built: names the file, the place in it and the fault.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException()
    {
    }

    public SceneLoadException(string message) : base(message)
    {
    }

    public SceneLoadException(string message, Exception inner) : base(message, inner)
    {
    }
}
