/*
 * Exercises the file-saving hook that RaylibFileSaves.Install puts under raylib: captures with
 * raylib's built-in names are dropped, other files are written, and failures go to the installed
 * writer. Two of the tests go through Raylib.ExportImage to reach it. The writer stays installed
 * after the test that set it, so order and clean-up matter here.
 */
using Axle.Desktop.Window;
using Raylib_cs;

namespace Axle.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public class RaylibFileSavesTests
{
    /// <summary>
    /// The cases pin the rule to the file name alone: "screenshot", then digits, then ".png" at the
    /// very end, in whatever folder.
    /// </summary>
    [Theory]
    [InlineData("/home/me/screenshot000.png", true)]
    [InlineData("screenshot1234.png", true)]
    [InlineData("/home/me/screenshot.png", false)]
    [InlineData("/home/me/screenshot000.png.bak", false)]
    [InlineData("/home/me/my-screenshot000.png", false)]
    [InlineData("/home/me/axle-2026-12-22_21-45-03.png", false)]
    public void OnlyRaylibsOwnCaptureIsDropped(string path, bool dropped) =>
        Assert.Equal(dropped, RaylibFileSaves.IsBuiltInCapture(path));

    [Fact]
    public void OtherFilesRaylibSaves_AreWrittenAsAsked()
    {
        RaylibFileSaves.Install(Console.Error);
        string folder = Directory.CreateTempSubdirectory("axle-saves-").FullName;
        try
        {
            Image image = Raylib.GenImageColor(2, 2, Color.Red);
            bool kept = Raylib.ExportImage(image, Path.Combine(folder, "kept.png"));
            bool dropped = Raylib.ExportImage(image, Path.Combine(folder, "screenshot000.png"));
            Raylib.UnloadImage(image);

            // A dropped save still reports success to raylib, so only the folder listing tells the
            // two apart.
            Assert.True(kept && dropped);
            Assert.Equal([Path.Combine(folder, "kept.png")], Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsReportedToTheInstalledWriter()
    {
        var errors = new StringWriter();
        RaylibFileSaves.Install(errors);
        try
        {
            Image image = Raylib.GenImageColor(2, 2, Color.Red);
            // The folder is not there, so the write fails and, unlike a dropped capture, returns
            // false.
            bool saved = Raylib.ExportImage(image, Path.Combine(Path.GetTempPath(), "axle-no-such-folder", "lost.png"));
            Raylib.UnloadImage(image);

            Assert.False(saved);
            Assert.Contains("axle: cannot write '", errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Put back the console so that later saves do not report into this test's writer.
            RaylibFileSaves.Install(Console.Error);
        }
    }
}
