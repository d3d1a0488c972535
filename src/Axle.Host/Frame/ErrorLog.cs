namespace Axle.Host;

/// <summary>
/// The host error log: hook faults, load problems and configuration faults, one line each. Every line is raised
/// to <see cref="LineWritten"/>; the log itself keeps the latest <see cref="MaxLines"/>, so a fault repeated every
/// frame for hours does not grow it without end.
/// </summary>
public sealed class ErrorLog
{
    public const int MaxLines = 1000;

    private readonly RecentLines lines = new(MaxLines);

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The latest lines written, oldest first, at most <see cref="MaxLines"/>.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>How many lines fell out of <see cref="Lines"/> because later ones took their place.</summary>
    public long DroppedLines => lines.Dropped;

    public void Write(string line)
    {
        lines.Add(line);
        LineWritten?.Invoke(line);
    }

    public void Clear() => lines.Clear();

    /// <summary>Logs a fault thrown from a hook or sequence, classified as a missing-reference or index error where it is one.</summary>
    public void HookFault(Component component, string hook, Exception fault)
    {
        string kind = fault switch
        {
            NullReferenceException or MissingReferenceException => "missing-reference error",
            // A list indexer reports a bad index as an argument out of range for "index"; a setter's own range check is a plain error.
            IndexOutOfRangeException or ArgumentOutOfRangeException { ParamName: "index" } => "index error",
            _ => "error",
        };
        string where = component.IsDestroyed ? $"(destroyed) {component.GetType().Name}" : $"{component.Node.Path}#{component.GetType().Name}";
        Write($"{kind} in {where}.{hook}: {fault.Message}");
    }
}
