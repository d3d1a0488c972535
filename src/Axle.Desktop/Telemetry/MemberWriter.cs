using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// Writes one member of a component to JSON through a delegate compiled once per member, so a watched value
/// is read without reflection or boxing each frame. Fields are found by exact name whatever their access
/// (behaviours keep their state in private fields); public properties by exact name or ignoring case.
/// </summary>
internal static class MemberWriter
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object, Utf8JsonWriter>?> Cache = new();

    /// <summary>The writer of <paramref name="name"/> on <paramref name="type"/>; null when it has no such member.</summary>
    /// <exception cref="NotSupportedException">The member's type has no JSON form.</exception>
    public static Action<object, Utf8JsonWriter>? For(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<object, Utf8JsonWriter>? Build(Type type, string name)
    {
        MemberInfo? member = FindMember(type, name);
        if (member is null)
        {
            return null;
        }
        Type valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        Expression value = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        Expression body = WriteValue(writer, value)
            ?? throw new NotSupportedException($"{type.Name}.{member.Name} is a {valueType.Name}, which telemetry cannot write");
        return Expression.Lambda<Action<object, Utf8JsonWriter>>(body, target, writer).Compile();
    }

    /// <summary>
    /// Behaviours are watched by their fields, public or private, as the gameplay code names them; host components
    /// by their public properties, matched exactly or regardless of case (<c>Body.velocity</c> is the body's
    /// <c>Velocity</c>, never a cache field behind it).
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        if (typeof(Behaviour).IsAssignableFrom(type) && FindField(type, name) is { } field)
        {
            return field;
        }
        PropertyInfo? exact = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (exact is { GetMethod.IsPublic: true } && exact.GetIndexParameters().Length == 0)
        {
            return exact;
        }
        PropertyInfo[] matches = Array.FindAll(
            type.GetProperties(BindingFlags.Instance | BindingFlags.Public),
            p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.GetIndexParameters().Length == 0);
        return matches.Length == 1 ? matches[0] : type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>An expression writing <paramref name="value"/>, or null when its type has no JSON form.</summary>
    private static Expression? WriteValue(Expression writer, Expression value)
    {
        Type type = value.Type;
        if (type.IsEnum)
        {
            return Expression.Call(typeof(JsonValues), nameof(JsonValues.WriteEnum), [type], writer, value);
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            value = Expression.Convert(value, typeof(Component));
            type = typeof(Component);
        }
        MethodInfo? direct = typeof(JsonValues).GetMethod(nameof(JsonValues.Write), [typeof(Utf8JsonWriter), type]);
        if (direct is not null)
        {
            return Expression.Call(direct, writer, value);
        }
        if (ItemType(type) is { } item && ItemWriter(item) is { } itemWriter)
        {
            Type list = typeof(IReadOnlyList<>).MakeGenericType(item);
            return Expression.Call(typeof(JsonValues), nameof(JsonValues.WriteList), [item], writer, Expression.Convert(value, list), Expression.Constant(itemWriter));
        }
        return null;
    }

    private static Delegate? ItemWriter(Type item)
    {
        ParameterExpression writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        ParameterExpression value = Expression.Parameter(item, "item");
        Expression? body = WriteValue(writer, value);
        return body is null
            ? null
            : Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Utf8JsonWriter), item), body, writer, value).Compile();
    }

    private static Type? ItemType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }
}
