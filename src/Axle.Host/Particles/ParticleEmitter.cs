using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Axle.Host;

/// <summary>
/// A particle emitter on a node: spawns particles at the node's position, moves them in world space under gravity
/// and retires them after their lifetime. The live particles are <see cref="Particles"/>, for the renderer.
/// </summary>
/// <remarks>
/// Playing and emission are separate switches. <see cref="Play"/> starts the emitter and <see cref="Stop"/> ends it
/// (its live particles fade out on their own); <see cref="EmissionEnabled"/> says whether a started emitter spawns.
/// A started emitter counts as playing while its emission is on or any of its particles still lives, so an emitter
/// whose emission was switched off stops playing once its last particle has died, and switching emission on again
/// makes it play and spawn again.
/// </remarks>
public sealed class ParticleEmitter : Component, IFrameAdvanced
{
    private const float Gravity = 9.81f;

    private Particle[] particles = new Particle[256];
    private int count;
    private bool started;
    private float spawnDebt;
    private SeededRandom random = new(1);

    public bool IsPlaying => started && (EmissionEnabled || count > 0);

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles spawned per second while playing with emission on.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Start playing when the emitter becomes active.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Initial speed along <see cref="Direction"/>, in metres per second.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Direction of the initial velocity in the node's own axes.</summary>
    public Vec3 Direction { get; set; } = Vec3.Up;

    /// <summary>Largest random change of each component of the initial velocity, in metres per second.</summary>
    public float VelocitySpread { get; set; } = 0.5f;

    /// <summary>Multiple of the world's gravity (9.81 downward) that pulls on the particles; 0 lets them float.</summary>
    public float GravityScale { get; set; }

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = new(0.8f, 0.75f, 0.65f, 0.6f);
    public Color EndColor { get; set; } = new(0.8f, 0.75f, 0.65f, 0f);

    /// <summary>Seed of the spawn randomness; the same seed gives the same particles.</summary>
    public int Seed
    {
        get;
        set
        {
            field = value;
            random = new SeededRandom(value);
        }
    } = 1;

    /// <summary>The most particles alive at once; spawns beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref particles, value);
            count = Math.Min(count, value);
        }
    }

    /// <summary>The live particles, in no particular order; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    public void Play() => started = true;

    /// <summary>Ends the emitter's spawning for good, until the next <see cref="Play"/>; live particles run out.</summary>
    public void Stop() => started = false;

    protected internal override void OnActivated()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDeactivated()
    {
        started = false;
        count = 0;
        spawnDebt = 0f;
    }

    void IFrameAdvanced.Advance(float frameTime)
    {
        if (!IsActive)
        {
            return;
        }
        Simulate(frameTime);
        if (started && EmissionEnabled)
        {
            Emit(frameTime);
        }
    }

    // Four lanes at a time: the velocity with the age after it and the position with the velocity's first component
    // after it, as Particle lays them out. Each lane takes the same single additions and multiplications as one
    // component at a time would, so the particles end up bit for bit where they would.
    private void Simulate(float dt)
    {
        if (count == 0)
        {
            return;
        }
        Vector128<float> pull = Vector128.Create(0f, -Gravity * GravityScale * dt, 0f, dt);
        Vector128<float> move = Vector128.Create(dt, dt, dt, 0f);
        var looks = new Looks(this);
        Particle[] live = particles;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref live[i];
            ref Vector128<float> velocityAge = ref Unsafe.As<Vec3, Vector128<float>>(ref p.Velocity);
            Vector128<float> aged = velocityAge + pull;
            if (!(aged.GetElement(3) < p.Lifetime))
            {
                p = live[--count];
                continue;
            }
            ref Vector128<float> position = ref Unsafe.As<Vec3, Vector128<float>>(ref p.Position);
            position += aged * move;
            velocityAge = aged;
            looks.Apply(ref p);
            i++;
        }
    }

    private void Emit(float dt)
    {
        if (EmissionRate > 0f)
        {
            spawnDebt += EmissionRate * dt;
        }
        if (spawnDebt < 1f)
        {
            return;
        }
        Vec3 origin = Transform.Position;
        Vec3 initial = Transform.Rotation * Direction.Normalized * StartSpeed;
        var looks = new Looks(this);
        while (spawnDebt >= 1f && count < particles.Length)
        {
            spawnDebt -= 1f;
            ref Particle p = ref particles[count++];
            p.Position = origin;
            p.Velocity = initial + new Vec3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * VelocitySpread;
            p.Age = 0f;
            p.Lifetime = Lifetime;
            looks.Apply(ref p);
        }
        // A full emitter drops what it could not spawn rather than bursting once room frees up.
        spawnDebt = Math.Min(spawnDebt, 1f);
    }

    /// <summary>
    /// A particle's size and colour at its age, from the emitter's settings as they stand this frame: the start values
    /// and the change over a whole life taken once, not per particle.
    /// </summary>
    private readonly struct Looks(ParticleEmitter emitter)
    {
        private readonly float startSize = emitter.StartSize;
        private readonly float sizeChange = emitter.EndSize - emitter.StartSize;
        private readonly Vector128<float> start = Lanes(emitter.StartColor);
        private readonly Vector128<float> change = Lanes(emitter.EndColor) - Lanes(emitter.StartColor);

        public void Apply(ref Particle p)
        {
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            p.Size = startSize + sizeChange * t;
            Unsafe.As<Color, Vector128<float>>(ref p.Color) = start + change * Vector128.Create(Scalar.Clamp01(t));
        }

        private static Vector128<float> Lanes(Color c) => Vector128.Create(c.R, c.G, c.B, c.A);
    }
}
