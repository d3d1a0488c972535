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
    private readonly Lock writing = new();

    // What the current thread holds back, if it does (a scene built ahead on a worker).
    [ThreadStatic]
    private static HeldLines? held;

    /// <summary>Raised for every line written, on the thread that wrote it, one line at a time.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The latest lines written, oldest first, at most <see cref="MaxLines"/>.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>How many lines fell out of <see cref="Lines"/> because later ones took their place.</summary>
    public long DroppedLines => lines.Dropped;

    public void Write(string line)
    {
        if (held is { } h && h.Log == this)
        {
            h.Lines.Add(line);
            return;
        }
        lock (writing)
        {
            lines.Add(line);
            LineWritten?.Invoke(line);
        }
    }

    /// <summary>
    /// Keeps the lines this thread writes to this log out of it until the returned scope ends; they are then in its
    /// <see cref="HeldLines.Lines"/> for the caller to write later or drop. Other threads write as usual.
    /// </summary>
    public HeldLines HoldOnThisThread() => held = new HeldLines(this, held);

    /// <summary>Lines a thread held back from a log (<see cref="HoldOnThisThread"/>); disposing ends the holding.</summary>
    public sealed class HeldLines : IDisposable
    {
        private readonly HeldLines? outer;

        internal HeldLines(ErrorLog log, HeldLines? outer)
        {
            Log = log;
            this.outer = outer;
        }

        internal ErrorLog Log { get; }

        public List<string> Lines { get; } = [];

        public void Dispose() => held = outer;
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
