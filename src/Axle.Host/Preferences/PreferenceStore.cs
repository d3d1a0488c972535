using System.Diagnostics;

namespace Axle.Host;

/// <summary>
/// The key-value preference store: int, float and text entries by key. A key holds one entry of one kind;
/// reading it as another kind gives that kind's default (0, 0.0, empty). Changes are written at the end of the
/// frame in which they were made, atomically (a temporary file of a unique name, then rename), so the file on
/// disk is always the old or the new content; its mode and any sections this game does not know are kept.
/// <para>
/// One game at a time writes a file: the store takes a lock beside it (<see cref="PreferenceLock"/>). A second
/// game on the same file reads it and runs with its changes kept in memory only, and says so once when it first
/// has something to save. A missing file starts empty; a damaged or unreadable one starts empty with one
/// error-log line and is kept beside it as <c>*.corrupt</c>. A path that is not a regular file is left alone.
/// A failing write is logged once and retried with growing pauses, never once a frame.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(60);

    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>> unknownSections = [];
    private readonly ErrorLog log;
    private readonly PreferenceLock? fileLock;
    private string? notSaved;
    private bool changed;
    private bool failing;
    private TimeSpan retryPause = FirstRetry;
    private long nextTry;

    private PreferenceStore(string? path, ErrorLog log)
    {
        FilePath = path;
        this.log = log;
        if (path is null)
        {
            return;
        }
        FileKind kind = RegularFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            notSaved = $"the preference file {path} is {RegularFile.Describe(kind)}, not a regular file; it is left alone and preferences are kept for this run only";
            log.Write($"error: {notSaved}");
            FilePath = null;
            return;
        }
        fileLock = PreferenceLock.TryTake(path);
        if (fileLock.Held)
        {
            RemoveLeftovers(path);
        }
    }

    /// <summary>Temporary files of a game killed while it wrote; only the holder of the lock writes them, so none is in use.</summary>
    private static void RemoveLeftovers(string path)
    {
        try
        {
            foreach (string temp in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*.tmp"))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    /// <summary>The file the store persists to (links followed); null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public static PreferenceStore InMemory(ErrorLog log) => new(null, log);

    /// <summary>Opens the store persisted at <paramref name="path"/>, loading what is there.</summary>
    public static PreferenceStore Open(string path, ErrorLog log)
    {
        var store = new PreferenceStore(RegularFile.Canonical(path), log);
        store.Load();
        return store;
    }

    /// <summary>The default file: <c>$XDG_CONFIG_HOME/axle/preferences.json</c>, else <c>~/.config/axle/preferences.json</c>.</summary>
    public static string DefaultPath()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "axle", "preferences.json");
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
        if (!entries.TryGetValue(key, out object? old) || !Same(old, value))
        {
            entries[key] = value;
            changed = true;
        }
    }

    /// <summary>Whether a write keeps what is stored; floats compare by their bits, so −0 over 0 is a change the file keeps.</summary>
    private static bool Same(object old, object value) => old is float a && value is float b
        ? BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b)
        : old.Equals(value);

    /// <summary>
    /// Writes the store if anything changed since the last write. Called by the host at the end of each frame;
    /// after a failed write the next try waits a pause that doubles up to a minute.
    /// </summary>
    public void FlushIfChanged()
    {
        if (changed && (!failing || Stopwatch.GetTimestamp() >= nextTry))
        {
            Save();
        }
    }

    /// <summary>Writes the store now. A failed write is logged (once until a write succeeds) and retried later; the old file stays.</summary>
    public void Save()
    {
        changed = false;
        if (FilePath is null || fileLock is null)
        {
            return;
        }
        fileLock.TryTake();
        if (fileLock.HeldByAnother)
        {
            SayNotSaved($"the preference file {FilePath} is in use by another game; this game's changes are kept for this run only");
            return;
        }
        try
        {
            if (!fileLock.Held)
            {
                throw new IOException($"cannot create the lock file {fileLock.LockPath}");
            }
            Write(FilePath);
            if (failing)
            {
                failing = false;
                retryPause = FirstRetry;
                log.Write($"preferences written to {FilePath} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            changed = true;
            if (!failing)
            {
                log.Write($"error: cannot write preferences to {FilePath}: {e.Message}; retrying now and then, changes are kept meanwhile");
            }
            failing = true;
            nextTry = Stopwatch.GetTimestamp() + (long)(retryPause.TotalSeconds * Stopwatch.Frequency);
            retryPause = TimeSpan.FromTicks(Math.Min(retryPause.Ticks * 2, LastRetry.Ticks));
        }
    }

    private void SayNotSaved(string why)
    {
        if (notSaved is null)
        {
            notSaved = why;
            log.Write($"error: {why}");
        }
    }

    private void Write(string path)
    {
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                PreferenceFileFormat.Write(stream, entries, unknownSections);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(path))
            {
                File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged($"cannot read it: {e.Message}");
            return;
        }
        try
        {
            PreferenceFileFormat.Read(bytes, entries, unknownSections);
        }
        catch (FormatException e)
        {
            Damaged(e.Message);
        }
    }

    /// <summary>Starts empty; the holder of the lock keeps the damaged file aside, a reader leaves it to the holder.</summary>
    private void Damaged(string why)
    {
        entries.Clear();
        unknownSections.Clear();
        if (fileLock is { HeldByAnother: true })
        {
            log.Write($"error: damaged preference file {FilePath} ({why}); starting empty, the file is left to the game that holds it");
            return;
        }
        string aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath!, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = $"(could not move it aside: {e.Message})";
        }
        log.Write($"error: corrupt preference file {FilePath} ({why}); starting empty, the old file is kept as {aside}");
    }

    /// <summary>Writes what is still unsaved (one last try) and lets other games write the file.</summary>
    public void Dispose()
    {
        if (changed)
        {
            Save();
        }
        fileLock?.Dispose();
    }
}
