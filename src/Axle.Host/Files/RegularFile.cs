using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Axle.Host;

/// <summary>
/// Reads files named from outside the game (scene files, input scripts, preferences): regular files only, never
/// more than <see cref="MaxBytes"/>. A FIFO, a device, a socket or a folder is refused before it is opened, and the
/// open itself cannot block, so a hostile path gives an error instead of a hang or gigabytes of memory.
/// </summary>
public static class RegularFile
{
    /// <summary>The largest file the game reads: far above any scene or preference file it writes itself.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        RefuseNul(path);
        if (!Posix.Available)
        {
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        int error = Posix.Status(path, out Posix.FileStatus status);
        return error == 0 ? KindOf(status.Mode) : FileKind.Missing;
    }

    /// <summary>"a FIFO", "a folder", …: the kind as the middle of a sentence.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        _ => "a socket",
    };

    /// <summary>The whole file; an <see cref="IOException"/> (or one of its kinds) with a one-line reason when it may not be read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        RefuseNul(path);
        if (!Posix.Available)
        {
            return Fallback(path, maxBytes);
        }
        Check(Posix.Status(path, out Posix.FileStatus before), path, before, maxBytes);
        using SafeFileHandle file = Posix.Open(path, Posix.OpenReadOnly | Posix.OpenNonBlocking | Posix.OpenCloseOnExec, out int error);
        Fail(error, path);
        // The path may have been swapped between the look and the open; what counts is what was opened.
        Check(Posix.Status(file, out Posix.FileStatus opened), path, opened, maxBytes);
        return ReadAll(file, (long)opened.Size, maxBytes);
    }

    /// <summary>The whole file as text (UTF-8, a byte order mark skipped).</summary>
    public static string ReadAllText(string path, long maxBytes = MaxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> text = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>Whether two paths name the same file: the same place, or (both existing) the same file through a link.</summary>
    public static bool SameFile(string a, string b)
    {
        if (string.Equals(Canonical(a), Canonical(b), StringComparison.Ordinal))
        {
            return true;
        }
        return Posix.Available
            && Posix.Status(a, out Posix.FileStatus x) == 0 && Posix.Status(b, out Posix.FileStatus y) == 0
            && x.Inode == y.Inode && x.DeviceMajor == y.DeviceMajor && x.DeviceMinor == y.DeviceMinor;
    }

    /// <summary>The full path with every symbolic link in it resolved, as far as the path exists.</summary>
    public static string Canonical(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is null)
        {
            return full;
        }
        string realFolder = Canonical(folder);
        string joined = name.Length == 0 ? realFolder : Path.Combine(realFolder, name);
        try
        {
            FileSystemInfo? target = File.ResolveLinkTarget(joined, returnFinalTarget: true);
            return target is null ? joined : Canonical(target.FullName);
        }
        catch (IOException)
        {
            return joined;
        }
    }

    private static void RefuseNul(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new IOException("the path contains a NUL character");
        }
    }

    private static FileKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        _ => FileKind.Socket,
    };

    private static void Check(int error, string path, Posix.FileStatus status, long maxBytes)
    {
        Fail(error, path);
        FileKind kind = KindOf(status.Mode);
        if (kind != FileKind.Regular)
        {
            throw new IOException($"it is {Describe(kind)}, not a regular file");
        }
        if ((long)status.Size > maxBytes)
        {
            throw new IOException($"it is larger than the {maxBytes >> 20} MiB a file may have");
        }
    }

    private static void Fail(int error, string path)
    {
        switch (error)
        {
            case 0:
                return;
            case Posix.NoSuchFile:
                throw new FileNotFoundException("the file does not exist", path);
            case Posix.NotAFolder:
                throw new FileNotFoundException("a part of the path is not a folder", path);
            case Posix.AccessDenied:
                throw new UnauthorizedAccessException("permission denied");
            default:
                throw new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error));
        }
    }

    private static byte[] ReadAll(SafeFileHandle file, long size, long maxBytes)
    {
        // The size is a hint: the file may grow or shrink while it is read, but never past the cap.
        var buffer = new byte[Math.Min(size, maxBytes) + 1];
        long read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (read > maxBytes)
                {
                    throw new IOException($"it is larger than the {maxBytes >> 20} MiB a file may have");
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(file, buffer.AsSpan((int)read), read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        Array.Resize(ref buffer, (int)read);
        return buffer;
    }

    private static byte[] Fallback(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes)
        {
            throw new IOException($"it is larger than the {maxBytes >> 20} MiB a file may have");
        }
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
