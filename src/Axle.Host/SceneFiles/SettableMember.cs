using System.Collections.Concurrent;

namespace Axle.Host;

/// <summary>
/// The rules for the members a scene file may set on an object, found by name among the type's generated
/// <see cref="SceneType.Members"/>: gameplay behaviours expose their public fields, matched exactly; the host's
/// components and behaviours (the state machine) their public settable properties, matched exactly or ignoring
/// case ("mass" or "Mass"); plain data both, matched exactly or ignoring case.
/// </summary>
internal static class SettableMember
{
    private static readonly ConcurrentDictionary<Type, TypeMember[]> Tables = new();

    /// <summary>The value the member has now, whose parts stand where a file is silent; null when it cannot be read yet.</summary>
    public static object? Current(TypeMember member, object target)
    {
        if (!member.CanRead)
        {
            return null;
        }
        try
        {
            return member.Get(target);
        }
        catch (Exception) when (!member.IsField)
        {
            // A host component's getter may need its node, which it joins only after its fields are set.
            return null;
        }
    }

    /// <summary>The member of <paramref name="type"/> called <paramref name="name"/>, or null with the names that would do.</summary>
    public static TypeMember? Find(SceneType type, string name, out IReadOnlyList<TypeMember> known)
    {
        TypeMember[] table = Tables.GetOrAdd(type.Type, static (_, t) => Build(t), type);
        known = table;
        foreach (TypeMember m in table)
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        if (!IgnoresCase(type.Type))
        {
            return null;
        }
        TypeMember? match = null;
        foreach (TypeMember m in table)
        {
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                if (match is not null)
                {
                    return null;
                }
                match = m;
            }
        }
        return match;
    }

    /// <summary>Whether names of members of <paramref name="type"/> match ignoring case: everywhere but on gameplay behaviours.</summary>
    public static bool IgnoresCase(Type type) => !IsGameplayBehaviour(type);

    /// <summary>A behaviour from outside the host, whose fields carry the design's own names.</summary>
    private static bool IsGameplayBehaviour(Type type) =>
        typeof(Behaviour).IsAssignableFrom(type) && type.Assembly != typeof(Behaviour).Assembly;

    private static TypeMember[] Build(SceneType type)
    {
        bool isComponent = typeof(Component).IsAssignableFrom(type.Type);
        bool isBehaviour = IsGameplayBehaviour(type.Type);
        var members = new List<TypeMember>();
        foreach (TypeMember m in type.Members)
        {
            bool wanted = m.IsField ? !isComponent || isBehaviour : !isBehaviour;
            if (wanted && m.IsPublic && m.CanWrite)
            {
                members.Add(m);
            }
        }
        return [.. members];
    }
}
