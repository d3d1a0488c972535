namespace Axle.Host;

/// <summary>
/// The types a scene file may name: the public types of a fixed list of assemblies (the host's and the gameplay
/// layer's), as each assembly's generated <see cref="SceneTypeCatalog"/> describes them. Components are created only
/// from here, and a "type" discriminator in nested data is looked up here too, so a file can never make the loader
/// reach into another assembly.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, List<SceneType>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneType> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, SceneType> byType = [];
    private readonly Dictionary<Type, CollectionShape> collections = [];

    public TypeRegistry(params SceneTypeCatalog[] catalogs)
    {
        foreach (SceneTypeCatalog catalog in catalogs)
        {
            foreach (SceneType type in catalog.Types)
            {
                if (!byType.TryAdd(type.Type, type))
                {
                    continue;
                }
                byFullName[type.FullName] = type;
                if (!bySimpleName.TryGetValue(type.Name, out List<SceneType>? list))
                {
                    bySimpleName[type.Name] = list = [];
                }
                list.Add(type);
            }
            foreach (CollectionShape shape in catalog.Collections)
            {
                collections.TryAdd(shape.Type, shape);
            }
        }
    }

    /// <summary>The registry of the host's own types alone, plus those of <paramref name="more"/>.</summary>
    public static TypeRegistry WithHost(params SceneTypeCatalog[] more) => new([SceneTypes.Catalog, .. more]);

    /// <summary>Whether <paramref name="type"/> comes from a registered assembly, so its public members may be filled from a file.</summary>
    public bool IsRegistered(Type type) => byType.ContainsKey(type);

    /// <summary>What is known of <paramref name="type"/>; null when it is not registered.</summary>
    public SceneType? Describe(Type type) => byType.GetValueOrDefault(type);

    /// <summary>How to build an array or list of <paramref name="type"/>; null when no registered member uses that type.</summary>
    public CollectionShape? Collection(Type type) => collections.GetValueOrDefault(type);

    /// <summary>
    /// The registered type named <paramref name="name"/> (its simple name, or its full name where two share one)
    /// that is <paramref name="baseType"/> or derives from it; throws <see cref="TypeLookupException"/> otherwise.
    /// </summary>
    public Type Find(string name, Type baseType, bool concrete)
    {
        List<Type> named = byFullName.TryGetValue(name, out SceneType? exact)
            ? [exact.Type]
            : bySimpleName.GetValueOrDefault(name)?.ConvertAll(static t => t.Type) ?? [];
        List<Type> candidates = named.FindAll(baseType.IsAssignableFrom);
        if (concrete)
        {
            if (candidates.Count == 1 && (candidates[0].IsAbstract || candidates[0].IsInterface))
            {
                throw new TypeLookupException($"'{name}' is an abstract kind; name a concrete {Kind(baseType)} type");
            }
            candidates = candidates.FindAll(static t => !t.IsAbstract && !t.IsInterface);
        }
        return candidates.Count switch
        {
            1 => candidates[0],
            0 => throw new TypeLookupException($"unknown {Kind(baseType)} type '{name}'"),
            _ => throw new TypeLookupException(
                $"the type name '{name}' is ambiguous; write one of {string.Join(", ", candidates.ConvertAll(static t => t.FullName))}"),
        };
    }

    private static string Kind(Type baseType) => baseType == typeof(Component) ? "component" : baseType.Name;
}

/// <summary>A type name in a scene file names no registered type, or more than one.</summary>
public sealed class TypeLookupException : Exception
{
    public TypeLookupException()
    {
    }

    public TypeLookupException(string message) : base(message)
    {
    }

    public TypeLookupException(string message, Exception inner) : base(message, inner)
    {
    }
}
