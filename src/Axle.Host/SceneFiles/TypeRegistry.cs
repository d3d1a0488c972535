using System.Reflection;

namespace Axle.Host;

/// <summary>
/// The types a scene file may name: the public types of a fixed list of assemblies (the host's and the
/// gameplay layer's). Components are created only from here, and a "type" discriminator in nested data is
/// looked up here too, so a file can never make the loader reach into another assembly.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = [];

    public TypeRegistry(params Assembly[] assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            if (!this.assemblies.Add(assembly))
            {
                continue;
            }
            foreach (Type type in assembly.GetExportedTypes())
            {
                if (type.IsGenericTypeDefinition)
                {
                    continue;
                }
                byFullName[type.FullName!] = type;
                if (!bySimpleName.TryGetValue(type.Name, out List<Type>? list))
                {
                    bySimpleName[type.Name] = list = [];
                }
                list.Add(type);
            }
        }
    }

    /// <summary>The registry of the host's own types alone, plus those of <paramref name="more"/>.</summary>
    public static TypeRegistry WithHost(params Assembly[] more) => new([typeof(Component).Assembly, .. more]);

    /// <summary>Whether <paramref name="type"/> comes from a registered assembly, so its public members may be filled from a file.</summary>
    public bool IsRegistered(Type type) => assemblies.Contains(type.Assembly);

    /// <summary>
    /// The registered type named <paramref name="name"/> (its simple name, or its full name where two share one)
    /// that is <paramref name="baseType"/> or derives from it; throws <see cref="TypeLookupException"/> otherwise.
    /// </summary>
    public Type Find(string name, Type baseType, bool concrete)
    {
        List<Type> named = byFullName.TryGetValue(name, out Type? exact)
            ? [exact]
            : bySimpleName.GetValueOrDefault(name) ?? [];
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
