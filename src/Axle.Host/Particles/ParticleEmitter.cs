namespace Axle.Host;

/// <summary>
/// A particle emitter. Playing and emission are separate switches: a playing emitter with emission off
/// spawns nothing but keeps its live particles moving.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool IsPlaying { get; private set; }
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles spawned per second while playing with emission on.</summary>
    public float EmissionRate { get; set; } = 20f;

    public bool PlayOnStart { get; set; } = true;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;
}
