/*
 * Exercises PreferenceStore against real files: round trips by kind, defaults, corrupt or missing
 * files, and the flush a GameHost performs. Tests usually write through one store and read through
 * a second one opened on the same path, so that values must come from disk and not from memory. An
 * ErrorLog collects messages, and its line count shows whether opening was silent.
 */
using Axle.Host;

namespace Axle.Host.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("axle-prefs-").FullName;

    /// <summary>
    /// The nested folder does not exist at first, so a store has to create it before its first
    /// write.
    /// </summary>
    private string PrefPath => Path.Combine(folder, "nested", "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Entries_PersistAcrossOpensByKind()
    {
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(PrefPath, log);
        store.SetInt("Resolution", 720);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "ä \"quoted\"");
        store.FlushIfChanged();

        PreferenceStore again = PreferenceStore.Open(PrefPath, log);
        Assert.Equal(720, again.GetInt("Resolution"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("ä \"quoted\"", again.GetString("Name"));
        Assert.True(again.HasKey("Name"));
        Assert.Empty(log.Lines);
        // No temporary file may stay behind next to the preferences after a flush.
        Assert.False(File.Exists(PrefPath + ".tmp"));
    }

    [Fact]
    public void NegativeZeroOverZero_IsAChangeThatIsWrittenAndReadBack()
    {
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(PrefPath, log);
        store.SetFloat("Offset", 0f);
        store.FlushIfChanged();

        // 0f == -0f is true, so a store that looked for changes with == would skip this write and
        // keep the positive zero.
        store.SetFloat("Offset", -0f);
        store.FlushIfChanged();

        // The default of 1 tells a lost entry from a stored zero, and the sign bit has to be
        // checked apart because -0f also equals 0f.
        float read = PreferenceStore.Open(PrefPath, log).GetFloat("Offset", 1f);
        Assert.True(float.IsNegative(read) && read == 0f, $"read {read}");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void MissingKeysAndOtherKinds_ReadTheKindsDefault()
    {
        PreferenceStore store = PreferenceStore.InMemory(new ErrorLog());
        store.SetString("k", "text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));
        // A key holds one value of one kind: setting the integer replaces the text, which then
        // reads as the empty default.
        store.SetInt("k", 3);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(3, store.GetInt("k"));
    }

    /// <summary>
    /// The four contents fail at different depths: broken syntax, an array as the root, a text
    /// where an integer belongs, and an array where the section of integers belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"seven\"}}")]
    [InlineData("{\"ints\": [1]}")]
    public void CorruptFile_StartsEmptyLogsOnceAndKeepsTheFileAside(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefPath)!);
        File.WriteAllText(PrefPath, content);
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(PrefPath, log);
        Assert.False(store.HasKey("a"));
        Assert.Single(log.Lines);
        Assert.Contains("corrupt preference file", log.Lines[0], StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(PrefPath + ".corrupt"));

        // A corrupt start must not block later use: the store still takes values and writes a
        // readable file at the same path.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(PrefPath, log).GetInt("a"));
    }

    [Fact]
    public void MissingFile_StartsEmptyWithoutAnError()
    {
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(PrefPath, log);
        Assert.False(store.HasKey("Resolution"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Host_FlushesChangesAtTheEndOfTheFrame()
    {
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(PrefPath, log);
        var host = new GameHost(new CodeSceneSource().Add("s", _ => { }), store);
        host.LoadScene("s");
        store.SetInt("Loaded", 3);
        // Setting a value only changes memory; the file appears once the host has run a frame,
        // without any call to Save.
        Assert.False(File.Exists(PrefPath));
        host.Frame(0.02f);
        Assert.Equal(3, PreferenceStore.Open(PrefPath, log).GetInt("Loaded"));
    }
}
