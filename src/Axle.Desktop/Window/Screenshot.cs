using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>Saves what the window shows as a PNG file.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Saves the frame drawn so far (call before the frame ends). Returns null, or why the file could not be written.</summary>
    public static string? SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Save(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Encodes <paramref name="image"/> as PNG whatever the file's extension, and writes it through a temporary
    /// file beside it, so a failed write never leaves a half-written picture under the final name.
    /// </summary>
    public static string? Save(Image image, string path)
    {
        byte[] png = EncodePng(image);
        if (png.Length == 0)
        {
            return "the picture could not be encoded";
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return $"the folder '{folder}' does not exist";
        }
        string temporary = full + ".partial";
        try
        {
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
            return e.Message;
        }
    }

    private static byte[] EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (data is null)
        {
            return [];
        }
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
