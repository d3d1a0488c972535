using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Axle.Desktop.Backends;

/// <summary>
/// Keeps the ALSA sound library from printing its own error lines (a few dozen on a machine without a sound card)
/// while the sound device is probed; the game reports the outcome in one line of its own. Does nothing where ALSA
/// is not installed.
/// </summary>
internal readonly unsafe struct AlsaErrorSilence : IDisposable
{
    private readonly delegate* unmanaged[Cdecl]<nint, void> setHandler;

    private AlsaErrorSilence(delegate* unmanaged[Cdecl]<nint, void> setHandler) => this.setHandler = setHandler;

    public static AlsaErrorSilence Begin()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint export))
        {
            return default;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, void>)export;
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> quiet = &Quiet;
        setHandler((nint)quiet);
        return new AlsaErrorSilence(setHandler);
    }

    /// <summary>Puts ALSA's own error printing back.</summary>
    public void Dispose()
    {
        if (setHandler != null)
        {
            setHandler(0);
        }
    }

    // ALSA declares the handler variadic; this one reads none of the extra arguments, which is safe to receive.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(nint file, int line, nint function, int error, nint format)
    {
    }
}
