using System.Runtime.InteropServices;
using Axle.Desktop.Window;

namespace Axle.Desktop.Tests.Window;

public class FrameMemoryTests
{
    private const int BlockBytes = 24 << 20;
    private const int Page = 4096;

    [Fact]
    public unsafe void Keep_ReusesAFreedFrameSizedBlockWithoutFaultingItsPagesInAgain()
    {
        Assert.True(FrameMemory.Keep());
        AllocateTouchAndFree();

        long before = MinorFaults();
        AllocateTouchAndFree();
        long faults = MinorFaults() - before;

        // Handed back to the system, the block would fault in all of its 6144 pages again.
        Assert.True(faults < BlockBytes / Page / 8, $"{faults} page faults for a block freed and allocated again");
    }

    private static unsafe void AllocateTouchAndFree()
    {
        byte* block = (byte*)NativeMemory.Alloc(BlockBytes);
        for (int i = 0; i < BlockBytes; i += Page)
        {
            block[i] = 1;
        }
        NativeMemory.Free(block);
    }

    /// <summary>The process's minor page faults so far (the tenth field after the command name in /proc/self/stat).</summary>
    private static long MinorFaults()
    {
        string stat = File.ReadAllText("/proc/self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture);
    }
}
