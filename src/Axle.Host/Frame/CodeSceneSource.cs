namespace Axle.Host;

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
