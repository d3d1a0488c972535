using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// Writes one member of a component to JSON through the member's generated, typed getter, so a watched value is
/// read without reflection or boxing each frame. Behaviours are watched by their fields, public or private, as the
/// gameplay code names them; host components by their public properties, matched exactly or regardless of case
/// (<c>Body.velocity</c> is the body's <c>Velocity</c>, never a cache field behind it), else by a public field.
/// </summary>
internal static class MemberWriter
{
    /// <summary>The writer of <paramref name="name"/> on <paramref name="type"/>; null when it has no such member.</summary>
    /// <exception cref="NotSupportedException">The member's type has no JSON form.</exception>
    public static Action<object, Utf8JsonWriter>? For(SceneType type, string name, TypeRegistry registry)
    {
        TypeMember? member = FindMember(type, name);
        if (member is null)
        {
            return null;
        }
        return member.Accept(new WriterOf(registry))
            ?? throw new NotSupportedException($"{type.Name}.{member.Name} is a {member.Type.Name}, which telemetry cannot write");
    }

    private static TypeMember? FindMember(SceneType type, string name)
    {
        IReadOnlyList<TypeMember> members = type.Members;
        if (typeof(Behaviour).IsAssignableFrom(type.Type) && Find(members, m => m.IsField && m.Name == name) is { } field)
        {
            return field;
        }
        if (Find(members, m => !m.IsField && m.CanRead && m.Name == name) is { } exact)
        {
            return exact;
        }
        TypeMember? match = null;
        int matches = 0;
        foreach (TypeMember m in members)
        {
            if (!m.IsField && m.CanRead && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                match = m;
                matches++;
            }
        }
        return matches == 1 ? match : Find(members, m => m.IsField && m.IsPublic && m.Name == name);
    }

    private static TypeMember? Find(IReadOnlyList<TypeMember> members, Predicate<TypeMember> wanted)
    {
        foreach (TypeMember m in members)
        {
            if (wanted(m))
            {
                return m;
            }
        }
        return null;
    }

    private sealed class WriterOf(TypeRegistry registry) : ITypeMemberVisitor<Action<object, Utf8JsonWriter>?>
    {
        public Action<object, Utf8JsonWriter>? Visit<TValue>(TypeMember<TValue> member) =>
            ValueWriter.For<TValue>(registry) is { } write ? (target, w) => write(w, member.Read(target)) : null;
    }
}
