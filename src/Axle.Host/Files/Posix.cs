using System.Runtime.InteropServices;

namespace Axle.Host;

/// <summary>
/// The few C library calls the framework does not offer: the type of a file before it is opened, an open that
/// cannot block on a FIFO, and an advisory lock. Linux only; <see cref="Available"/> says whether they may be called.
/// </summary>
internal static partial class Posix
{
    public const int OpenReadOnly = 0;
    public const int OpenReadWrite = 2;
    public const int OpenCreate = 0x40;
    public const int OpenNonBlocking = 0x800;
    public const int OpenCloseOnExec = 0x80000;
    public const int LockExclusive = 2;
    public const int LockNonBlocking = 4;
    public const int NoSuchFile = 2;
    public const int AccessDenied = 13;
    public const int NotAFolder = 20;
    public const int WouldBlock = 11;

    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x001 | 0x200 | 0x100;

    public static bool Available { get; } = OperatingSystem.IsLinux();

    /// <summary>What statx reports that matters here: the type bits of the mode, the size and the file's identity.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct FileStatus
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(40)] public ulong Size;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }

    /// <summary>Status of the file at <paramref name="path"/>, following symbolic links; the error number, or 0.</summary>
    public static int Status(string path, out FileStatus status) =>
        statx(CurrentFolder, path, 0, WantTypeAndSize, out status) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Status of an open file.</summary>
    public static int Status(SafeHandle file, out FileStatus status)
    {
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return statx((int)file.DangerousGetHandle(), "", EmptyPath, WantTypeAndSize, out status) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    /// <summary>Opens <paramref name="path"/>; the descriptor is negative on failure, with the error number in <paramref name="error"/>.</summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle Open(string path, int flags, out int error)
    {
        int fd = open(path, flags, 0x1B6);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    /// <summary>Takes an advisory lock on an open file; the error number, or 0.</summary>
    public static int Lock(SafeHandle file, int operation)
    {
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return flock((int)file.DangerousGetHandle(), operation) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, out FileStatus status);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
