namespace Axle.Desktop.Window;

/// <summary>Where F12 puts screenshots: the user's pictures folder (on Linux the XDG pictures directory, else ~/Pictures).</summary>
internal static class PicturesFolder
{
    /// <summary>The folder, created if missing; null when the system names none.</summary>
    public static string? Find()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.Create);
        return folder.Length > 0 ? folder : null;
    }

    /// <summary>A file name in <paramref name="folder"/> carrying the date and time, never one that exists already.</summary>
    public static string NewShotPath(string folder, DateTime now)
    {
        string stem = $"axle-{now:yyyy-MM-dd_HH-mm-ss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }
        return path;
    }
}
