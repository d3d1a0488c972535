using System.Runtime.InteropServices;

namespace Axle.Desktop.Window;

/// <summary>
/// Keeps the memory the software rasteriser allocates and frees every frame inside the process. Its bins and vertex
/// buffers come and go in blocks of megabytes; with the C library's default policy each free hands them back to the
/// system and the next frame faults every page in again (about 5 500 page faults a frame in the town at medium, a
/// third of the window thread's time). A fixed trim threshold, a top pad and the largest heap-served block size keep
/// those blocks for reuse. Does nothing where the C library has no <c>mallopt</c> (it is glibc's).
/// </summary>
internal static unsafe class FrameMemory
{
    // glibc's malloc.h parameter numbers.
    private const int TrimThreshold = -1, TopPad = -2, MapThreshold = -3;

    private const int KeptFreeBytes = 512 << 20;
    private const int PadBytes = 64 << 20;
    // The largest value glibc accepts: blocks up to this size come from the heap and are reused, not mapped afresh.
    private const int LargestHeapBlock = 32 << 20;

    /// <summary>Sets the policy; true when the C library took every value.</summary>
    public static bool Keep()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libc.so.6", out nint libc)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out nint export))
        {
            return false;
        }
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)export;
        return (mallopt(TrimThreshold, KeptFreeBytes) & mallopt(TopPad, PadBytes) & mallopt(MapThreshold, LargestHeapBlock)) == 1;
    }
}
