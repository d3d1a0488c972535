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

/// <summary>Builds the nodes of a scene by name (from a scene file, or in code for tests).</summary>
public interface ISceneSource
{
    /// <summary>Fills the empty <paramref name="scene"/>; throws <see cref="SceneLoadException"/> for a bad or unknown scene.</summary>
    void Populate(Scene scene);
}

/// <summary>A scene source made of a delegate per name; unknown names fail to load.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> builders = [];

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        builders[name] = build;
        return this;
    }

    public void Populate(Scene scene)
    {
        if (!builders.TryGetValue(scene.Name, out Action<Scene>? build))
        {
            throw new SceneLoadException($"unknown scene '{scene.Name}'");
        }
        build(scene);
    }
}
