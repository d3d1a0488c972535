using System.Collections.Concurrent;
using System.Reflection;

namespace Axle.Host;

/// <summary>
/// A member a scene file may set on an object, and the rules for finding it by name: behaviours expose their
/// public fields, matched exactly; host components their public settable properties, matched exactly or
/// ignoring case ("mass" or "Mass"); plain data both, matched exactly or ignoring case.
/// </summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, SettableMember[]> Tables = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SettableMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SettableMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The value the member has now, whose parts stand where a file is silent; null when it cannot be read yet.</summary>
    public object? Current(object target)
    {
        if (field is not null)
        {
            return field.GetValue(target);
        }
        if (property!.GetMethod is not { IsPublic: true })
        {
            return null;
        }
        try
        {
            return property.GetValue(target);
        }
        catch (TargetInvocationException)
        {
            // A host component's getter may need its node, which it joins only after its fields are set.
            return null;
        }
    }

    /// <summary>Sets the value; a setter that rejects it throws its own exception, unwrapped.</summary>
    public void Set(object target, object? value)
    {
        try
        {
            if (field is not null)
            {
                field.SetValue(target, value);
            }
            else
            {
                property!.SetValue(target, value);
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>The member of <paramref name="type"/> called <paramref name="name"/>, or null with the names that would do.</summary>
    public static SettableMember? Find(Type type, string name, out IReadOnlyList<SettableMember> known)
    {
        SettableMember[] table = Tables.GetOrAdd(type, Build);
        known = table;
        foreach (SettableMember m in table)
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        if (!IgnoresCase(type))
        {
            return null;
        }
        SettableMember? match = null;
        foreach (SettableMember m in table)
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

    /// <summary>Whether names of members of <paramref name="type"/> match ignoring case: everywhere but on behaviours.</summary>
    public static bool IgnoresCase(Type type) => !typeof(Behaviour).IsAssignableFrom(type);

    private static SettableMember[] Build(Type type)
    {
        var members = new List<SettableMember>();
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        bool isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
        if (!isComponent || isBehaviour)
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!f.IsInitOnly)
                {
                    members.Add(new SettableMember(f));
                }
            }
        }
        if (!isBehaviour)
        {
            foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    members.Add(new SettableMember(p));
                }
            }
        }
        return [.. members];
    }
}
