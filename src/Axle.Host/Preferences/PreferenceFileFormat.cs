/*
 * Converts between the preference file's JSON and one dictionary of boxed int, float and string
 * values. Read sends each known section through ReadKind with a converter for its kind, and stores
 * other sections as raw text. Write does the reverse, choosing each section's entries by the
 * runtime type of their values. Damage surfaces as a FormatException, possibly after some entries
 * were added, so the caller must clear both collections, as PreferenceStore does.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Axle.Host;

/// <summary>
/// The preference file: <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>. Sections this game does not know
/// (written by a later version, or by hand) are kept as they are and written back after the known ones.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>Reads a file's bytes; a <see cref="FormatException"/> names the first damage found.</summary>
    public static void Read(byte[] bytes, Dictionary<string, object> entries, List<KeyValuePair<string, string>> unknownSections)
    {
        // A text editor may have saved the file with a UTF-8 byte order mark, which the JSON reader refuses.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsMemory(Encoding.UTF8.Preamble.Length) : bytes;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file is not a JSON object");
            }
            // Repeats are checked within one object only. A key found in both "ints" and "floats"
            // passes, and the section later in the file wins.
            RejectRepeatedKeys(root, "the file");
            foreach (JsonProperty section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints":
                        // TryGetInt32 returns false for 1.5 or 3000000000, and throws
                        // InvalidOperationException for a value that is not a number; ReadKind
                        // turns both into a FormatException naming the key.
                        ReadKind(section, entries, static v => v.TryGetInt32(out int i) ? i : throw new FormatException("not a whole number in range"));
                        break;
                    case "floats":
                        ReadKind(section, entries, ReadFloat);
                        break;
                    case "strings":
                        ReadKind(section, entries, static v => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("not a string"));
                        break;
                    default:
                        // The raw text is a string of its own, so it outlives the document, which
                        // is disposed on leaving the try block.
                        unknownSections.Add(new(section.Name, section.Value.GetRawText()));
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            // Callers then need to catch only one exception type for bad syntax and bad content
            // alike.
            throw new FormatException(e.Message, e);
        }
    }

    public static void Write(Stream stream, Dictionary<string, object> entries, List<KeyValuePair<string, string>> unknownSections)
    {
        // Disposing the writer flushes its buffer but leaves the stream open, so the caller can
        // still flush it to disk.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        WriteKind<int>(writer, entries, "ints", static (w, k, v) => w.WriteNumber(k, v));
        WriteKind<float>(writer, entries, "floats", WriteFloat);
        WriteKind<string>(writer, entries, "strings", static (w, k, v) => w.WriteString(k, v));
        foreach ((string name, string raw) in unknownSections)
        {
            writer.WritePropertyName(name);
            // Validation is skipped because the text came out of a document that Read had already
            // parsed. Its name cannot clash with the three above, which never reach
            // unknownSections.
            writer.WriteRawValue(raw, skipInputValidation: true);
        }
        writer.WriteEndObject();
    }

    private static void ReadKind(JsonProperty section, Dictionary<string, object> entries, Func<JsonElement, object> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"'{section.Name}' is not an object");
        }
        RejectRepeatedKeys(section.Value, $"'{section.Name}'");
        foreach (JsonProperty entry in section.Value.EnumerateObject())
        {
            try
            {
                entries[entry.Name] = read(entry.Value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                throw new FormatException($"'{section.Name}.{entry.Name}': {e.Message}", e);
            }
        }
    }

    private static void RejectRepeatedKeys(JsonElement json, string where)
    {
        // Ordinal comparison matches the store's dictionary, so "Volume" and "volume" are two
        // keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw new FormatException($"{where} names '{p.Name}' twice");
            }
        }
    }

    /// <summary>JSON has no number for NaN or the infinities, so those floats are written as their names.</summary>
    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(key, value);
        }
        else
        {
            // The invariant culture gives "NaN", "Infinity" or "-Infinity" whatever the system
            // language, and ReadFloat parses these back.
            writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// A string is accepted if it parses as a float, so "1.5" in quotes also loads as 1.5; true,
    /// null, objects and arrays are refused.
    /// </summary>
    private static object ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named) => named,
        JsonValueKind.Number => value.GetSingle(),
        _ => throw new FormatException("not a number"),
    };

    private static void WriteKind<T>(Utf8JsonWriter writer, Dictionary<string, object> entries, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        // Sorting by key makes the output independent of dictionary order, so equal entries give
        // the same text.
        foreach ((string key, object value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // Each call scans the whole dictionary and keeps one kind: with a = 1.5f and b = 2,
            // "ints" gets only b and "floats" only a. A kind without entries still writes an empty
            // object.
            if (value is T t)
            {
                write(writer, key, t);
            }
        }
        writer.WriteEndObject();
    }
}
