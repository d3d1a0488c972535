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
    public static void Write(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumberValue(value);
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

    public static void Write(Utf8JsonWriter w, SceneNode? value) => Write(w, value.Exists() ? value.Path : null);

    public static void Write(Utf8JsonWriter w, Transform? value) => Write(w, value.Exists() ? value.Node.Path : null);

    public static void Write(Utf8JsonWriter w, Component? value) => Write(w, value.Exists() ? value.ToString() : null);

    public static void WriteEnum<T>(Utf8JsonWriter w, T value) where T : struct, Enum => w.WriteStringValue(EnumNames<T>.Of(value));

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

    /// <summary>Enum names looked up once, so writing one allocates nothing.</summary>
    private static class EnumNames<T> where T : struct, Enum
    {
        private static readonly Dictionary<T, string> Names = Build();

        public static string Of(T value) => Names.TryGetValue(value, out string? name) ? name : value.ToString();

        private static Dictionary<T, string> Build()
        {
            var names = new Dictionary<T, string>();
            foreach (T v in Enum.GetValues<T>())
            {
                names.TryAdd(v, v.ToString());
            }
            return names;
        }
    }
}
