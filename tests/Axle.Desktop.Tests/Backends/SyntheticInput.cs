using System.Diagnostics;
using Axle.Desktop.Window;

namespace Axle.Desktop.Tests.Backends;

/// <summary>Real keyboard and mouse events sent to the X screen with xdotool, for the window's input tests.</summary>
internal static class SyntheticInput
{
    public static bool Available() => DisplayCheck.Problem() is null && OnPath("xdotool");

    /// <summary>Runs xdotool with <paramref name="arguments"/> and waits for it; the events are queued when it returns.</summary>
    public static void Send(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using Process xdotool = Process.Start(start)!;
        string errors = xdotool.StandardError.ReadToEnd();
        xdotool.WaitForExit();
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors}");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A window test that also needs xdotool to send real input events; skipped, saying why, without it.</summary>
public sealed class SyntheticInputFactAttribute : FactAttribute
{
    public SyntheticInputFactAttribute()
    {
        if (!SyntheticInput.Available())
        {
            Skip = "needs a display and xdotool (apt-get install xdotool); run under xvfb-run";
        }
    }
}
