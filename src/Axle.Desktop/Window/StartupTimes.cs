using System.Diagnostics;
using Axle.Desktop.Rendering;

namespace Axle.Desktop.Window;

/// <summary>
/// When each step of a start in a window finished, on the monotonic clock (<see cref="Stopwatch.GetTimestamp"/>, the
/// same clock in every process on the machine), so a program that starts the game can lay the steps out from its
/// own start time. Each step keeps the first time it is reached; <c>--startup-times</c> writes them after the first
/// frame is shown and makes each drawing step wait until the GPU has finished it, so the time a step took is its own
/// and not the next one's.
/// </summary>
internal static class StartupTimes
{
    /// <summary>The steps, in the order a start reaches them on the window's thread; worker steps run alongside.</summary>
    public enum Step
    {
        Main,
        HostBuilt,
        TexturesMade,
        SceneBuilt,
        SceneBuiltAgain,
        WindowOpened,
        RendererMade,
        SoundOpened,
        SceneReady,
        FirstFrameStepped,
        MeshesUploaded,
        ShadowsDrawn,
        SurfacesDrawn,
        SceneDrawn,
        FrameShown,
    }

    private static readonly long[] Reached = new long[Enum.GetValues<Step>().Length];
    private static long shaderTicks;
    private static int shaders;
    private static bool written;

    /// <summary>Whether drawing steps wait for the GPU to finish them (asked for by <c>--startup-times</c>).</summary>
    public static bool Precise { get; set; }

    /// <summary>Notes that <paramref name="step"/> finished now, unless it had already; a drawing step waits for the GPU first when <see cref="Precise"/>.</summary>
    public static void Mark(Step step, bool drawing = false)
    {
        if (Volatile.Read(ref Reached[(int)step]) != 0)
        {
            return;
        }
        if (drawing && Precise)
        {
            GlFunctions.Finish();
        }
        Interlocked.CompareExchange(ref Reached[(int)step], Stopwatch.GetTimestamp(), 0);
    }

    /// <summary>Counts a shader compiled (and linked) before the first frame was shown, which took <paramref name="ticks"/>.</summary>
    public static void ShaderCompiled(long ticks)
    {
        if (!written)
        {
            shaders++;
            shaderTicks += ticks;
        }
    }

    /// <summary>
    /// Writes, once, each step reached as <c>startup-time STEP TIMESTAMP</c>, the shaders as <c>startup-shaders COUNT
    /// MILLISECONDS</c> and the garbage collections so far as <c>startup-gc GEN0 GEN1 GEN2 PAUSED_MILLISECONDS ALLOCATED_MIB</c>.
    /// </summary>
    public static void Write(TextWriter to)
    {
        if (written)
        {
            return;
        }
        written = true;
        foreach (Step step in Enum.GetValues<Step>())
        {
            if (Reached[(int)step] != 0)
            {
                to.WriteLine($"startup-time {step} {Reached[(int)step]}");
            }
        }
        to.WriteLine(FormattableString.Invariant($"startup-shaders {shaders} {Stopwatch.GetElapsedTime(0, shaderTicks).TotalMilliseconds:0.0}"));
        to.WriteLine(FormattableString.Invariant(
            $"startup-gc {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} {GC.GetTotalAllocatedBytes() / 1048576.0:0.0}"));
        to.Flush();
    }
}
