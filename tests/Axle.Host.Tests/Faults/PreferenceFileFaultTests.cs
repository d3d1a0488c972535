/*
 * Opens preference stores on damaged, unusual, unwritable and very large files, and checks what is
 * kept, what is logged and what lies on disk afterwards. Each test works in a temporary folder of
 * its own and passes an ErrorLog whose lines it counts. Most then open the same path again, since
 * only a second store shows what was really written.
 */
using System.Text;

namespace Axle.Host.Tests.Faults;

public sealed class PreferenceFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files; Dispose
    /// removes the folder after it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("axle-prefs-fault-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why file calls below carry the full name.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Some entries are not JSON at all; others parse but break the expected form, such as 1.5 for
    /// an int or a key given twice. One bad entry condemns the whole file: nothing is salvaged from
    /// it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "blank", Encoding.UTF8.GetBytes(" \n\t ") },
        { "zeros left by a crash", new byte[4096] },
        { "cut short", Encoding.UTF8.GetBytes("{\"ints\": {\"Resolution\": 72") },
        { "binary", [0xff, 0xfe, 0x00, 0x41, 0x80, 0x81, 0x7b] },
        { "nested beyond reason", Encoding.UTF8.GetBytes(new string('[', 100_000)) },
        { "int out of range", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1e40}}") },
        { "fraction for an int", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1.5}}") },
        { "float name that is no float", Encoding.UTF8.GetBytes("{\"floats\": {\"a\": \"fast\"}}") },
        { "null entry", Encoding.UTF8.GetBytes("{\"strings\": {\"a\": null}}") },
        { "key given twice", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1, \"a\": 2}}") },
        { "section given twice", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1}, \"ints\": {}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_StartsEmptyWithOneErrorAndKeepsItAside(string what, byte[] content)
    {
        string path = File("prefs.json");
        System.IO.File.WriteAllBytes(path, content);
        var log = new ErrorLog();

        PreferenceStore store = PreferenceStore.Open(path, log);

        Assert.False(store.HasKey("a"), what);
        Assert.Single(log.Lines);
        Assert.Contains("corrupt preference file", log.Lines[0]);
        // The kept copy must match byte for byte, so the player's data can still be looked at.
        // Saving afterwards shows that the original path is usable again.
        Assert.Equal(content, System.IO.File.ReadAllBytes(path + ".corrupt"));
        store.SetInt("after", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(path, new ErrorLog()).GetInt("after"));
    }

    public static TheoryData<string> NotRegularFiles() => ["fifo", "folder"];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void PathThatIsNoRegularFile_IsLeftAlone_AndTheStoreRunsInMemoryWithOneLine(string kind)
    {
        string path = File("prefs.json");
        if (kind == "fifo")
        {
            // Opening a pipe to read blocks until someone writes to it, so the store has to look
            // at the kind of path before opening it, or this test would hang.
            Mkfifo(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
        var log = new ErrorLog();

        PreferenceStore store = PreferenceStore.Open(path, log);
        // Each frame changes a value and flushes, so a store that tried the path again and logged
        // each time would leave up to 100 lines.
        for (int frame = 0; frame < 100; frame++)
        {
            store.SetInt("Frame", frame);
            store.FlushIfChanged();
        }
        store.Dispose();

        Assert.Equal(99, store.GetInt("Frame"));
        Assert.Contains("not a regular file; it is left alone", Assert.Single(log.Lines));
        // The path must be the folder's only entry: no copy set aside and no temporary file next
        // to it.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
        // The Directory bit is clear for the pipe and set for the folder, so neither was replaced
        // by something else.
        Assert.Equal(kind == "fifo", (System.IO.File.GetAttributes(path) & FileAttributes.Directory) == 0);
    }

    [Fact]
    public void FailingWrite_IsLoggedOnce_NotEveryFrame_AndNothingIsLostWhenItWorksAgain()
    {
        // A plain file stands where the parent folder should be, so every write under it fails,
        // whatever rights the user running the test has.
        string blocker = File("not-a-folder");
        System.IO.File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "prefs.json");
        var log = new ErrorLog();
        PreferenceStore store = PreferenceStore.Open(path, log);

        for (int frame = 0; frame < 1000; frame++)
        {
            store.SetInt("Frame", frame);
            store.FlushIfChanged();
        }
        Assert.Contains("cannot write preferences to", Assert.Single(log.Lines));

        System.IO.File.Delete(blocker);
        // With the blocker gone, Dispose writes the value still pending, 999, and creates the
        // missing folder for it. It also adds the second log line.
        store.Dispose();
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal(999, PreferenceStore.Open(path, new ErrorLog()).GetInt("Frame"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Write_KeepsTheFileModeAndSectionsThisGameDoesNotKnow()
    {
        string path = File("prefs.json");
        const string Later = "{\"nested\": [1, {\"x\": \"y\"}]}";
        System.IO.File.WriteAllText(path, $"{{\"ints\": {{\"a\": 1}}, \"later\": {Later}}}");
        // The mode has no write bit, not even for the owner, so an ordinary user could not write
        // into this file in place. Save has to succeed anyway and leave the same mode behind.
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (PreferenceStore store = PreferenceStore.Open(path, new ErrorLog()))
        {
            store.SetInt("a", 2);
            store.Save();
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, System.IO.File.GetUnixFileMode(path));
        using var written = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(path));
        Assert.Equal(2, written.RootElement.GetProperty("ints").GetProperty("a").GetInt32());
        // Serializing both sides evens out whitespace, so only the content of the unknown section
        // is compared.
        Assert.Equal(
            System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonDocument.Parse(Later).RootElement),
            System.Text.Json.JsonSerializer.Serialize(written.RootElement.GetProperty("later")));
    }

    private static void Mkfifo(string path)
    {
        using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }

    [Fact]
    public void FileWithAByteOrderMark_LoadsItsEntries()
    {
        string path = File("prefs.json");
        // The mark stands before the opening brace. Taken as content, it would make the file count
        // as damaged, with a log line and no entries.
        System.IO.File.WriteAllText(path, "{\"ints\": {\"Resolution\": 720}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new ErrorLog();

        Assert.Equal(720, PreferenceStore.Open(path, log).GetInt("Resolution"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void HugeFile_LoadsEveryEntry_AndWritesItBackWhole()
    {
        const int Count = 100_000;
        string path = File("prefs.json");
        var json = new StringBuilder("{\"ints\": {");
        for (int i = 0; i < Count; i++)
        {
            json.Append(i == 0 ? "" : ",").Append($"\"k{i}\": {i}");
        }
        // 8 << 20 is 8,388,608 characters, so this one string outweighs all the int entries.
        string text = new('x', 8 << 20);
        json.Append($"}}, \"strings\": {{\"big\": \"{text}\"}}}}");
        System.IO.File.WriteAllText(path, json.ToString());
        var log = new ErrorLog();

        PreferenceStore store = PreferenceStore.Open(path, log);
        // Only k0 changes, yet the save rewrites the file; the last key and the long string show
        // that nothing was cut off.
        store.SetInt("k0", -1);
        store.Save();
        PreferenceStore again = PreferenceStore.Open(path, log);

        Assert.Empty(log.Lines);
        Assert.Equal(-1, again.GetInt("k0"));
        Assert.Equal(Count - 1, again.GetInt($"k{Count - 1}"));
        Assert.Equal(text, again.GetString("big"));
    }
}
