namespace Axle.Host;

/// <summary>
/// Values a scene file names by a string in place of spelling them out: primitive meshes ("box"), sound clips
/// ("engine"). Each kind has one lookup that answers null for an unknown name.
/// </summary>
public sealed class NamedAssets
{
    private readonly Dictionary<Type, Func<string, object?>> lookups = [];

    /// <summary>The assets every host knows: the primitive meshes by name.</summary>
    public static NamedAssets WithPrimitives() =>
        new NamedAssets().Add(static name => PrimitiveMesh.Names.Contains(name) ? Mesh.Primitive(name) : null);

    /// <summary>Adds (or replaces) the lookup for assets of kind <typeparamref name="T"/>.</summary>
    public NamedAssets Add<T>(Func<string, T?> lookup) where T : class
    {
        lookups[typeof(T)] = lookup;
        return this;
    }

    public bool Knows(Type type) => lookups.ContainsKey(type);

    public object? Find(Type type, string name) => lookups.TryGetValue(type, out Func<string, object?>? lookup) ? lookup(name) : null;
}
