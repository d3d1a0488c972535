namespace Axle.Host;

/// <summary>A running timed sequence: an iterator of waits owned by a behaviour.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, string name, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Routine { get; }
    internal WaitKind Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal int WaitedInFrame { get; set; }
}
