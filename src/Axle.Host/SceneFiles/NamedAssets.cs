namespace Axle.Host;

/// <summary>
/// Values a scene file names by a string in place of spelling them out: primitive meshes ("box"), and whatever the
/// game adds (its sound clips, "engine"). Each kind has one lookup that answers null for an unknown name.
/// </summary>
public sealed class NamedAssets
{
    private readonly Dictionary<Type, Func<string, object?>> lookups = [];

    /// <summary>
    /// The assets every host knows: the primitive meshes. Each primitive is built
    /// once and shared by every node that names it, so the renderer uploads one mesh per shape.
    /// </summary>
    public static NamedAssets Standard()
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        Mesh? Primitive(string name)
        {
            if (!PrimitiveMesh.Names.Contains(name))
            {
                return null;
            }
            // Two scenes may be built at once and share these meshes.
            lock (meshes)
            {
                if (!meshes.TryGetValue(name, out Mesh? mesh))
                {
                    meshes[name] = mesh = Mesh.Primitive(name);
                }
                return mesh;
            }
        }
        return new NamedAssets().Add(Primitive);
    }

    /// <summary>Adds (or replaces) the lookup for assets of kind <typeparamref name="T"/>.</summary>
    public NamedAssets Add<T>(Func<string, T?> lookup) where T : class
    {
        lookups[typeof(T)] = lookup;
        return this;
    }

    public bool Knows(Type type) => lookups.ContainsKey(type);

    public object? Find(Type type, string name) => lookups.TryGetValue(type, out Func<string, object?>? lookup) ? lookup(name) : null;
}
