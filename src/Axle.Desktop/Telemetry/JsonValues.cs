using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Telemetry;

/// <summary>
/// How each kind of watched value is written: numbers, booleans, strings, enum names, vectors and colours as
/// arrays, rotations as Euler degrees, references as their path (null once gone), arrays and lists item by item.
/// Numbers that are not finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class JsonValues
{
    [ThreadStatic]
    private static char[]? pathBuffer;

    public static void Write(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
        {
            // Negative zero (a turn computed to nothing) reads as 0.
            w.WriteNumberValue(value == 0f ? 0f : value);
        }
        else
        {
            w.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity");
        }
    }

    public static void Write(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            Write(w, (float)value);
        }
    }

    public static void Write(Utf8JsonWriter w, int value) => w.WriteNumberValue(value);

    public static void Write(Utf8JsonWriter w, long value) => w.WriteNumberValue(value);

    public static void Write(Utf8JsonWriter w, bool value) => w.WriteBooleanValue(value);

    public static void Write(Utf8JsonWriter w, string? value)
    {
        if (value is null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStringValue(value);
        }
    }

    public static void Write(Utf8JsonWriter w, Vec2 value)
    {
        w.WriteStartArray();
        Write(w, value.X);
        Write(w, value.Y);
        w.WriteEndArray();
    }

    public static void Write(Utf8JsonWriter w, Vec3 value)
    {
        w.WriteStartArray();
        Write(w, value.X);
        Write(w, value.Y);
        Write(w, value.Z);
        w.WriteEndArray();
    }

    public static void Write(Utf8JsonWriter w, Quat value) => Write(w, value.EulerAngles);

    public static void Write(Utf8JsonWriter w, Color value)
    {
        w.WriteStartArray();
        Write(w, value.R);
        Write(w, value.G);
        Write(w, value.B);
        Write(w, value.A);
        w.WriteEndArray();
    }

    public static void Write(Utf8JsonWriter w, SceneNode? value) => WriteReference(w, value.Exists() ? value : null, null);

    public static void Write(Utf8JsonWriter w, Transform? value) => WriteReference(w, value.Exists() ? value.Node : null, null);

    public static void Write(Utf8JsonWriter w, Component? value) =>
        WriteReference(w, value.Exists() ? value.Node : null, value.Exists() ? value.GetType().Name : null);

    /// <summary>Writes "Car/Wheels/FL" or "Car/Wheels/FL#PhysicsWheel", assembled in a reused buffer rather than a new string each frame.</summary>
    private static void WriteReference(Utf8JsonWriter w, SceneNode? node, string? component)
    {
        if (node is null)
        {
            w.WriteNullValue();
            return;
        }
        int length = component is null ? 0 : component.Length + 1;
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            length += n.Name.Length + (n.Parent is null ? 0 : 1);
        }
        if (pathBuffer is null || pathBuffer.Length < length)
        {
            pathBuffer = new char[Math.Max(length, 2 * (pathBuffer?.Length ?? 32))];
        }
        Span<char> text = pathBuffer.AsSpan(0, length);
        int end = length;
        if (component is not null)
        {
            end -= component.Length;
            component.CopyTo(text[end..]);
            text[--end] = '#';
        }
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            end -= n.Name.Length;
            n.Name.CopyTo(text[end..]);
            if (n.Parent is not null)
            {
                text[--end] = '/';
            }
        }
        w.WriteStringValue(text);
    }

    /// <summary>An enum's name; <typeparamref name="T"/> is an enum type.</summary>
    public static void WriteEnum<T>(Utf8JsonWriter w, T value) => w.WriteStringValue(EnumNames<T>.Of(value));

    public static void WriteList<T>(Utf8JsonWriter w, IReadOnlyList<T>? items, Action<Utf8JsonWriter, T> item)
    {
        if (items is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        for (int i = 0; i < items.Count; i++)
        {
            item(w, items[i]);
        }
        w.WriteEndArray();
    }

    /// <summary>Enum names looked up once, so writing one allocates nothing (enums are short: a scan will do).</summary>
    private static class EnumNames<T>
    {
        private static readonly (T Value, string Name)[] Names = Build();

        public static string Of(T value)
        {
            foreach ((T v, string name) in Names)
            {
                if (EqualityComparer<T>.Default.Equals(v, value))
                {
                    return name;
                }
            }
            return value!.ToString()!;
        }

        private static (T, string)[] Build()
        {
            Array values = Enum.GetValuesAsUnderlyingType(typeof(T));
            var names = new (T, string)[values.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var value = (T)Enum.ToObject(typeof(T), values.GetValue(i)!);
                names[i] = (value, value!.ToString()!);
            }
            return names;
        }
    }
}
