using System.Net.Sockets;

namespace Axle.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all: raylib's X11 start-up crashes the process when the display is missing
/// or cannot be reached, so both are found out first.
/// </summary>
internal static class DisplayCheck
{
    private const int X11BasePort = 6000;

    /// <summary>Why no window can open on this DISPLAY value, or null when one may.</summary>
    public static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run";
        }
        return CanReach(display)
            ? null
            : $"cannot reach the display '{display}' to open a window on; run with --headless, or under xvfb-run";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Connects to the X server named by "host:number[.screen]": a local socket for an empty host (or "unix"),
    /// TCP port 6000 + number otherwise. A name in another form names no X server. Plain sockets, not Xlib:
    /// an Xlib connection made here, before the window system's own, made its later one fail.
    /// </summary>
    private static bool CanReach(string display)
    {
        int colon = display.LastIndexOf(':');
        string number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, out int n) || n < 0)
        {
            return false;
        }
        string host = display[..colon];
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                return Connects(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"))
                    || Connects(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
            }
            using var client = new TcpClient();
            return client.ConnectAsync(host, X11BasePort + n).Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
