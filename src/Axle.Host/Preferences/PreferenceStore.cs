using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Axle.Host;

/// <summary>
/// The key-value preference store: int, float and text entries by key. A key holds one entry of one kind;
/// reading it as another kind gives that kind's default (0, 0.0, empty). Changes are written at the end of the
/// frame in which they were made, atomically (temporary file, then rename), so the file on disk is always the
/// old or the new content. A missing file starts empty; a corrupt one starts empty with one error-log line, and
/// the corrupt file is kept beside it as <c>*.corrupt</c>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    private readonly ErrorLog log;
    private bool changed;

    private PreferenceStore(string? path, ErrorLog log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file the store persists to; null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public static PreferenceStore InMemory(ErrorLog log) => new(null, log);

    /// <summary>Opens the store persisted at <paramref name="path"/>, loading what is there.</summary>
    public static PreferenceStore Open(string path, ErrorLog log)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log);
        store.Load();
        return store;
    }

    /// <summary>The default file: <c>$XDG_CONFIG_HOME/axle/preferences.json</c>, else <c>~/.config/axle/preferences.json</c>.</summary>
    public static string DefaultPath()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathRooted(config))
        {
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return System.IO.Path.Combine(config, "axle", "preferences.json");
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => entries.TryGetValue(key, out object? v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => entries.TryGetValue(key, out object? v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback = "") => entries.TryGetValue(key, out object? v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key) => changed |= entries.Remove(key);

    public void DeleteAll()
    {
        changed |= entries.Count > 0;
        entries.Clear();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!entries.TryGetValue(key, out object? old) || !old.Equals(value))
        {
            entries[key] = value;
            changed = true;
        }
    }

    /// <summary>Writes the store if anything changed since the last write. Called by the host at the end of each frame and at exit.</summary>
    public void FlushIfChanged()
    {
        if (changed)
        {
            Save();
        }
    }

    /// <summary>Writes the store now. A failed write is logged and retried at the next flush; the old file stays.</summary>
    public void Save()
    {
        changed = false;
        if (FilePath is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Serialize(writer);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            changed = true;
            log.Write($"error: cannot write preferences to {FilePath}: {e.Message}");
        }
    }

    private void Serialize(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteKind<int>(writer, "ints", static (w, k, v) => w.WriteNumber(k, v));
        WriteKind<float>(writer, "floats", static (w, k, v) => WriteFloat(w, k, v));
        WriteKind<string>(writer, "strings", static (w, k, v) => w.WriteString(k, v));
        writer.WriteEndObject();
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
            writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static float ReadFloat(JsonValue value) =>
        value.TryGetValue(out string? name) ? float.Parse(name, NumberStyles.Float, CultureInfo.InvariantCulture) : value.GetValue<float>();

    private void WriteKind<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, string, T> write)
    {
        writer.WriteStartObject(name);
        foreach ((string key, object value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (value is T t)
            {
                write(writer, key, t);
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            // A text editor may have saved the file with a UTF-8 byte order mark, which the JSON reader refuses.
            ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
            JsonNode? root = JsonNode.Parse(json);
            if (root is not JsonObject obj)
            {
                throw new FormatException("the file is not a JSON object");
            }
            ReadKind(obj, "ints", v => v.GetValue<int>());
            ReadKind(obj, "floats", v => ReadFloat(v));
            ReadKind(obj, "strings", v => v.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            entries.Clear();
            string aside = FilePath + ".corrupt";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not move it aside)";
            }
            log.Write($"error: corrupt preference file {FilePath} ({e.Message}); starting empty, the old file is kept as {aside}");
        }
    }

    private void ReadKind(JsonObject root, string name, Func<JsonValue, object> read)
    {
        if (root[name] is null)
        {
            return;
        }
        if (root[name] is not JsonObject kind)
        {
            throw new FormatException($"'{name}' is not an object");
        }
        foreach ((string key, JsonNode? value) in kind)
        {
            if (value is not JsonValue v)
            {
                throw new FormatException($"'{name}.{key}' is not a value");
            }
            entries[key] = read(v);
        }
    }
}
