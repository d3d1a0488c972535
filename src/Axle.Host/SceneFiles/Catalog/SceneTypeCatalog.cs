namespace Axle.Host;

/// <summary>
/// The public types of one assembly and the collection types their members use, written at build time into that
/// assembly's <c>SceneTypes.Catalog</c> (the project references the scene-types generator).
/// </summary>
public sealed class SceneTypeCatalog
{
    public SceneTypeCatalog(SceneType[] types, CollectionShape[] collections)
    {
        Types = types;
        Collections = collections;
    }

    public IReadOnlyList<SceneType> Types { get; }
    public IReadOnlyList<CollectionShape> Collections { get; }
}
