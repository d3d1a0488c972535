/*
 * Chooses how a value is written as JSON when its type is known only as the type argument T, and
 * hands back a delegate that can be kept and called for each value. Fixed types are tried first,
 * then components, enums and list-like types. For a list the registry supplies a collection shape,
 * whose visitor calls For again with the item type, so a list of lists is resolved one level at a
 * time.
 */
using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>The <see cref="JsonValues"/> writer for values of a type known only as a type argument; null for a type with no JSON form.</summary>
internal static class ValueWriter
{
    public static Action<Utf8JsonWriter, T>? For<T>(TypeRegistry registry)
    {
        Type type = typeof(T);
        Delegate? direct =
            type == typeof(float) ? new Action<Utf8JsonWriter, float>(JsonValues.Write)
            : type == typeof(double) ? new Action<Utf8JsonWriter, double>(JsonValues.Write)
            : type == typeof(int) ? new Action<Utf8JsonWriter, int>(JsonValues.Write)
            : type == typeof(long) ? new Action<Utf8JsonWriter, long>(JsonValues.Write)
            : type == typeof(bool) ? new Action<Utf8JsonWriter, bool>(JsonValues.Write)
            : type == typeof(string) ? new Action<Utf8JsonWriter, string?>(JsonValues.Write)
            : type == typeof(Vec2) ? new Action<Utf8JsonWriter, Vec2>(JsonValues.Write)
            : type == typeof(Vec3) ? new Action<Utf8JsonWriter, Vec3>(JsonValues.Write)
            : type == typeof(Quat) ? new Action<Utf8JsonWriter, Quat>(JsonValues.Write)
            : type == typeof(Color) ? new Action<Utf8JsonWriter, Color>(JsonValues.Write)
            : type == typeof(SceneNode) ? new Action<Utf8JsonWriter, SceneNode?>(JsonValues.Write)
            : type == typeof(Transform) ? new Action<Utf8JsonWriter, Transform?>(JsonValues.Write)
            : null;
        if (direct is not null)
        {
            // The compiler cannot see that T is the type just matched, so the delegate goes
            // through Delegate and is cast back. With T as float, direct is an
            // Action<Utf8JsonWriter, float>, which is the requested type.
            return (Action<Utf8JsonWriter, T>)direct;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return static (w, value) => JsonValues.Write(w, (Component?)(object?)value);
        }
        if (type.IsEnum)
        {
            return JsonValues.WriteEnum;
        }
        // The generic definition is compared exactly, so a class derived from List<int> does not
        // count as list-like.
        bool listLike = type.IsArray || (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)));
        return listLike && registry.Collection(type) is { } shape ? shape.Accept(new ListWriterOf<T>(registry)) : null;
    }

    private sealed class ListWriterOf<T>(TypeRegistry registry) : ICollectionShapeVisitor<Action<Utf8JsonWriter, T>?>
    {
        /// <summary>
        /// An item type with no writer makes the result null for the whole list type, and the
        /// caller learns this before any value is written.
        /// </summary>
        public Action<Utf8JsonWriter, T>? Visit<TItem>(CollectionShape<TItem> shape) =>
            For<TItem>(registry) is { } item ? (w, value) => JsonValues.WriteList(w, (IReadOnlyList<TItem>?)(object?)value, item) : null;
    }
}
