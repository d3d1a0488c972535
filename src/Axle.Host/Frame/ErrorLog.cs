namespace Axle.Host;

/// <summary>The host error log: hook faults, load problems and configuration faults, one line each.</summary>
public sealed class ErrorLog
{
    private readonly List<string> lines = [];

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines => lines;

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
            IndexOutOfRangeException or ArgumentOutOfRangeException => "index error",
            _ => "error",
        };
        string where = component.IsDestroyed ? $"(destroyed) {component.GetType().Name}" : $"{component.Node.Path}#{component.GetType().Name}";
        Write($"{kind} in {where}.{hook}: {fault.Message}");
    }
}
