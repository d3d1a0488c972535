using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Axle.Desktop.Window;

/// <summary>
/// Takes over raylib's file writes and log. raylib saves a capture of its own on F12, named "screenshotNNN.png"
/// and counted from 000 in every run, into the working directory, where it would overwrite earlier ones; the
/// game saves its own F12 screenshot into the pictures folder instead, so raylib's is dropped here, together
/// with the log line saying it is missing. Any other file raylib writes is written as asked, and any other log
/// line printed as raylib would.
/// </summary>
internal static unsafe partial class RaylibFileSaves
{
    private const string MissingCaptureLine = "SYSTEM: [%s] Screenshot could not be saved";

    // Native callbacks cannot carry state, so the writer of the window opened last is kept here.
    private static TextWriter errors = Console.Error;

    /// <summary>Installs the hooks, writing faults and log lines to <paramref name="writer"/>; they stay for the life of the process, whichever window is open.</summary>
    public static void Install(TextWriter writer)
    {
        errors = writer;
        Raylib.SetSaveFileDataCallback(&Save);
        Raylib.SetTraceLogCallback(&Log);
    }

    /// <summary>Whether raylib would be writing its own F12 capture to this path.</summary>
    public static bool IsBuiltInCapture(string path) => BuiltInCaptureName().IsMatch(Path.GetFileName(path));

    [GeneratedRegex(@"^screenshot\d{3,}\.png$")]
    private static partial Regex BuiltInCaptureName();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Save(sbyte* fileName, void* data, int size)
    {
        // Nothing may be thrown back into native code.
        try
        {
            string path = new(fileName);
            if (IsBuiltInCapture(path))
            {
                return true;
            }
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"axle: cannot write '{new string(fileName)}': {e.Message}");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Log(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (new string(text) == MissingCaptureLine)
            {
                return;
            }
            errors.WriteLine($"{(TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARNING",
                TraceLogLevel.Error => "ERROR",
                TraceLogLevel.Fatal => "FATAL",
                _ => "INFO",
            }}: {Logging.GetLogMessage((nint)text, (nint)args)}");
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            // A log line that cannot be shown is lost; native code must not see the fault.
        }
    }
}
