namespace Axle.Host;

/// <summary>
/// A behaviour component: gameplay code the host calls through hooks.
/// </summary>
/// <remarks>
/// Lifecycle: added → <see cref="Start"/> once, before the component's first frame (for a component that is
/// inactive when added, before the first frame in which it is active) → each frame, while its node is active
/// and it is enabled, <see cref="Update"/>, then after the physics steps the trigger and collision hooks, then
/// <see cref="DrawGui"/> → destroyed: no hook runs again and its sequences end. A hook that throws is logged
/// by the frame loop; the rest of that call is abandoned and the next call runs normally.
/// </remarks>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    public override bool IsActive => Enabled && base.IsActive;

    protected Time Time => Host.Time;
    protected Input Input => Host.Input;
    protected Application Application => Host.Application;
    protected PreferenceStore Preferences => Host.Preferences;
    protected ErrorLog Log => Host.Log;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void TriggerEntered(Collider other)
    {
    }

    protected internal virtual void TriggerExited(Collider other)
    {
    }

    protected internal virtual void Collided(Collision collision)
    {
    }

    protected internal virtual void DrawGui(Gui gui)
    {
    }

    /// <summary>Starts a timed sequence under <paramref name="name"/>. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(string name, IEnumerator<Wait> routine) => Scene.Sequences.Start(this, name, routine);

    /// <summary>Stops every running sequence of this behaviour started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => Scene.Sequences.Stop(this, name);

    /// <summary>Stops every running sequence of this behaviour.</summary>
    public void StopAllSequences() => Scene.Sequences.StopAll(this);
}
