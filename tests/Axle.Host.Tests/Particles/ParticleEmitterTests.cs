/*
 * Runs a particle emitter inside a hosted scene and checks its playing state, particle count and
 * particle motion after a known number of frames. The Emitter helper builds a scene with one node
 * and returns the host with the emitter; a test then alternates host.Run(frames, seconds per
 * frame) with changes to the emitter. Velocity spread is zero unless a test turns it on, which
 * keeps the motion predictable. Expected counts come from elapsed time, rate and lifetime, so
 * changing a frame count or a lifetime means working the ranges out again.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The configure callback runs before the emitter joins its node, so settings read at
    /// activation, such as PlayOnStart, are already in place. The scene callback has to finish
    /// before Create returns, otherwise the tuple would carry a null emitter.
    /// </summary>
    private static (GameHost Host, ParticleEmitter Emitter) Emitter(Action<ParticleEmitter>? configure = null)
    {
        ParticleEmitter emitter = null!;
        GameHost host = TestHost.Create(s =>
        {
            emitter = new ParticleEmitter { VelocitySpread = 0f };
            configure?.Invoke(emitter);
            s.CreateNode("dust").AddComponent(emitter);
        });
        return (host, emitter);
    }

    [Fact]
    public void EmissionOff_KeepsPlayingUntilTheLastParticleDies_AndEmissionOnPlaysAgain()
    {
        var (host, emitter) = Emitter(e => e.Lifetime = 0.5f);
        host.Run(10, 0.02f);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.ParticleCount > 0);

        emitter.EmissionEnabled = false;
        host.Run(1, 0.02f);
        Assert.True(emitter.IsPlaying);
        int left = emitter.ParticleCount;
        // Emission stopped at 0.2 s and it is now 0.62 s. With a 0.5 s lifetime, particles born
        // before about 0.12 s are gone and later ones remain, hence fewer than before but at least
        // one.
        host.Run(20, 0.02f);
        Assert.InRange(emitter.ParticleCount, 1, left - 1);
        Assert.True(emitter.IsPlaying);

        // At 0.82 s even a particle born at 0.2 s is past its 0.5 s, and only now does IsPlaying
        // turn false.
        host.Run(10, 0.02f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);

        emitter.EmissionEnabled = true;
        // Playing resumes with the assignment itself, before a frame runs, because Stop was not
        // called. The next test shows the other case.
        Assert.True(emitter.IsPlaying);
        host.Run(5, 0.02f);
        Assert.True(emitter.ParticleCount > 0);
    }

    [Fact]
    public void Stop_EndsPlayingAtOnce_LetsParticlesRunOut_AndEmissionDoesNotRestartIt()
    {
        var (host, emitter) = Emitter(e => e.Lifetime = 0.2f);
        host.Run(10, 0.02f);
        emitter.Stop();
        // Unlike switching emission off, Stop clears IsPlaying while particles are still alive.
        Assert.False(emitter.IsPlaying);
        int live = emitter.ParticleCount;
        Assert.True(live > 0);

        emitter.EmissionEnabled = true;
        host.Run(1, 0.02f);
        // The upper bound is the count at the time of Stop, so a newly spawned particle would be
        // caught unless another died in the same frame.
        Assert.InRange(emitter.ParticleCount, 1, live);
        host.Run(20, 0.02f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);

        emitter.Play();
        host.Run(3, 0.02f);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.ParticleCount > 0);
    }

    /// <summary>
    /// The rows last one second in total, so the count equals the rate. At 7 per second and 0.1 s
    /// frames, a frame earns 0.7 of a particle, so the fraction has to carry over to the next
    /// frame. A negative rate behaves as zero.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.02f, 50, 20)]
    [InlineData(10f, 0.05f, 20, 10)]
    [InlineData(7f, 0.1f, 10, 7)]
    [InlineData(0f, 0.02f, 50, 0)]
    [InlineData(-5f, 0.02f, 50, 0)]
    public void EmissionRate_SpawnsThatManyPerSecond(float rate, float dt, int frames, int expected)
    {
        var (host, emitter) = Emitter(e =>
        {
            e.EmissionRate = rate;
            e.Lifetime = 10f;
        });
        host.Run(frames, dt);
        // One fewer is accepted because summed float fractions may end just short of a whole
        // particle. The 10 s lifetime keeps deaths out of the count.
        Assert.InRange(emitter.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_StartAtTheNode_MoveAlongItsTurnedDirection_AndFallUnderGravity()
    {
        SceneNode node = null!;
        ParticleEmitter emitter = null!;
        GameHost host = TestHost.Create(s =>
        {
            node = s.CreateNode("exhaust");
            node.Transform.Position = new Vec3(2f, 1f, -3f);
            // A quarter turn about Y carries forward (+Z) to +X, which is why the spawned velocity
            // below is (4, 0, 0).
            node.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            emitter = node.AddComponent<ParticleEmitter>();
            emitter.VelocitySpread = 0f;
            emitter.Direction = Vec3.Forward;
            emitter.StartSpeed = 4f;
            emitter.GravityScale = 1f;
            emitter.EmissionRate = 1f;
            emitter.Lifetime = 5f;
            emitter.StartSize = 0.2f;
            emitter.EndSize = 1.2f;
            emitter.StartColor = new Color(1f, 0.5f, 0.2f, 0.8f);
            emitter.EndColor = new Color(0f, 0.5f, 1f, 0f);
        });
        // One second at one particle per second yields exactly one. It still has age 0 and the
        // node's position, so a particle is not moved or aged in the frame that spawns it.
        host.Run(1, 1f);
        Assert.Equal(1, emitter.ParticleCount);
        Particle spawned = emitter.Particles[0];
        Assert.Equal(new Vec3(2f, 1f, -3f), spawned.Position);
        Assert.Equal(new Vec3(4f, 0f, 0f), spawned.Velocity);
        Assert.Equal(0f, spawned.Age);
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.8f), spawned.Color);

        const int steps = 50;
        const float dt = 0.01f;
        emitter.EmissionEnabled = false;
        host.Run(steps, dt);
        Particle moved = emitter.Particles[0];
        // Here t is 0.5 s: X goes from 2 to 4, Y from 1 to about -0.251, size from 0.2 to 0.3, and
        // the colour a tenth of the way to its end value.
        float t = steps * dt;
        Assert.Equal(2f + 4f * t, moved.Position.X, 3);
        // Semi-implicit Euler: the fall is g·dt²·n(n+1)/2.
        Assert.Equal(1f - 9.81f * dt * dt * steps * (steps + 1) / 2f, moved.Position.Y, 3);
        Assert.Equal(0.2f + 1f * t / 5f, moved.Size, 4);
        Assert.Equal(4f, moved.Velocity.X, 4);
        Assert.Equal(-9.81f * dt * steps, moved.Velocity.Y, 3);
        Assert.Equal(0f, moved.Velocity.Z, 4);
        Assert.Equal(t, moved.Age, 4);
        Assert.Equal(5f, moved.Lifetime);
        Color expected = Color.Lerp(new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0f, 0.5f, 1f, 0f), t / 5f);
        Assert.Equal(expected.R, moved.Color.R, 4);
        Assert.Equal(expected.G, moved.Color.G, 4);
        Assert.Equal(expected.B, moved.Color.B, 4);
        Assert.Equal(expected.A, moved.Color.A, 4);
    }

    [Fact]
    public void Particles_DieAfterTheirLifetime_AndNeverExceedTheCap()
    {
        var (host, emitter) = Emitter(e =>
        {
            e.EmissionRate = 100f;
            e.Lifetime = 0.3f;
        });
        host.Run(100, 0.02f);
        // The steady count is rate times lifetime, 100 × 0.3 = 30. The margin of two is one
        // frame's worth of spawning at 0.02 s.
        Assert.InRange(emitter.ParticleCount, 28, 32);
        foreach (Particle p in emitter.Particles)
        {
            Assert.True(p.Age < 0.3f);
        }

        emitter.MaxParticles = 8;
        // Lowering the cap trims the surplus at once, without waiting for a frame.
        Assert.Equal(8, emitter.ParticleCount);
        host.Run(10, 0.02f);
        Assert.Equal(8, emitter.ParticleCount);
    }

    [Fact]
    public void PlayOnStart_DecidesWhetherItPlaysWhenActivated_AndDeactivationClearsIt()
    {
        var (quietHost, quiet) = Emitter(e => e.PlayOnStart = false);
        quietHost.Run(10, 0.02f);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);

        var (host, emitter) = Emitter();
        host.Run(10, 0.02f);
        emitter.Node.SetActive(false);
        Assert.False(emitter.IsPlaying);
        // Deactivating removes live particles immediately, whereas Stop lets them run out.
        Assert.Equal(0, emitter.ParticleCount);
        emitter.Node.SetActive(true);
        host.Run(10, 0.02f);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.ParticleCount > 0);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles()
    {
        static Vec3[] Run()
        {
            // Both runs build their own host and emitter and set no seed, so the random spread
            // must start from the same state for the positions to match.
            var (host, emitter) = Emitter(e => e.VelocitySpread = 1f);
            host.Run(30, 0.02f);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Vec3[] first = Run();
        Assert.Equal(first, Run());
        Assert.NotEqual(first[0], first[1]);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        var (host, _) = Emitter(e => e.VelocitySpread = 1f);
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
