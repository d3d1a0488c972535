namespace Axle.Host;

/// <summary>Builds the nodes of a scene by name (from a scene file, or in code for tests).</summary>
public interface ISceneSource
{
    /// <summary>Fills the empty <paramref name="scene"/>; throws <see cref="SceneLoadException"/> for a bad or unknown scene.</summary>
    void Populate(Scene scene);
}
