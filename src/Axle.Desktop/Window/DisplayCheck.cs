namespace Axle.Desktop.Window;

/// <summary>Whether a window can be opened at all; raylib's X11 start-up crashes the process when there is no display.</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open given this DISPLAY value, or null when one may.</summary>
    public static string? Problem(string? display) =>
        OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(display)
            ? "no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run"
            : null;

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));
}
