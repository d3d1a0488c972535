/*
 * Tests Screenshot.Save, which returns null on success and a message on failure, and the file
 * names made by PicturesFolder.NewShotPath. xUnit makes a new instance for each test and each
 * theory case, so every one starts with its own empty folder, and Dispose deletes it. Several
 * checks compare the folder's whole listing, which is how a leftover partial file would show up.
 */
using Axle.Desktop.Window;
using Raylib_cs;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("axle-shots-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("shot.png")]
    [InlineData("shot.jpg")]
    [InlineData("no-extension")]
    public void Save_WritesAPngWhateverTheName_AndLeavesNoPartialFile(string name)
    {
        string path = Path.Combine(folder, name);
        // Unequal sides and three different channel values make a swapped axis or channel show up
        // when the file is read back.
        Image image = Raylib.GenImageColor(8, 4, new Color(10, 200, 30, 255));
        try
        {
            Assert.Null(Screenshot.Save(image, path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        byte[] bytes = File.ReadAllBytes(path);
        // These four bytes open every PNG file, so even shot.jpg must hold PNG data.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Frame back = Frame.Load(path);
        Assert.Equal((8, 4), (back.Width, back.Height));
        Assert.Equal(((byte)10, (byte)200, (byte)30), back[7, 3]);
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void Save_IntoAMissingFolder_SaysSoAndWritesNothing()
    {
        string path = Path.Combine(folder, "missing", "shot.png");
        Image image = Raylib.GenImageColor(2, 2, Color.Red);
        try
        {
            string? failure = Screenshot.Save(image, path);
            Assert.NotNull(failure);
            Assert.Contains("does not exist", failure, StringComparison.Ordinal);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // This also shows that Save did not create the missing folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Save_OverAFolder_FailsAndLeavesNoPartialFile()
    {
        // A folder already holding the target name stops a file from being put there.
        string taken = Directory.CreateDirectory(Path.Combine(folder, "taken.png")).FullName;
        Image image = Raylib.GenImageColor(2, 2, Color.Red);
        try
        {
            Assert.NotNull(Screenshot.Save(image, taken));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // Listing entries rather than files is needed here, since the one that must remain is a
        // folder.
        Assert.Equal([taken], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void NewShotPath_CarriesTheDateAndTime_AndNeverReusesAName()
    {
        var now = new DateTime(2026, 12, 22, 21, 45, 3);

        string first = PicturesFolder.NewShotPath(folder, now);
        // The name counts as taken only once a file exists, so without this write the second call,
        // given the same second, would have no clash to avoid.
        File.WriteAllText(first, "taken");
        string second = PicturesFolder.NewShotPath(folder, now);

        Assert.Equal(Path.Combine(folder, "axle-2026-12-22_21-45-03.png"), first);
        Assert.Equal(Path.Combine(folder, "axle-2026-12-22_21-45-03-2.png"), second);
    }
}
