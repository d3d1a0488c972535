/*
 * Checks how pausing the host and its two volume settings reach the sound output. Looping builds a
 * host with one looping source and a recording output. Each test then runs frames and compares the
 * source with what the output was told.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Audio;

public class PausedSoundTests
{
    private static (GameHost Host, SoundSource Source, RecordingSoundOutput Output) Looping()
    {
        SoundSource? source = null;
        // The callback assigns source, so it has to run before Create returns; otherwise the
        // source! below would hand out null.
        GameHost host = TestHost.Create(s =>
        {
            source = s.CreateNode("engine").AddComponent<SoundSource>();
            source.Clip = new SoundClip("hum", new float[1000], 1000);
            source.Loop = true;
            source.Volume = 0.8f;
        });
        var output = new RecordingSoundOutput();
        host.Sound.Output = output;
        return (host, source!, output);
    }

    [Fact]
    public void APause_HoldsTheOutputOnce_AndFreezesThePlayingTime_ResumingGoesOnFromThere()
    {
        (GameHost host, SoundSource source, RecordingSoundOutput output) = Looping();
        host.Run(10, 0.02f);
        float time = source.Time;

        host.Paused = true;
        host.Run(30, 0.02f);
        Assert.Equal([true], output.Pauses);
        Assert.Equal(time, source.Time);

        host.Paused = false;
        host.Run(5, 0.02f);
        Assert.Equal([true, false], output.Pauses);
        // Ten frames gave 0.2 s and five more give 0.3 s, short of the 1 s clip's seam; the 30
        // paused frames add nothing.
        Assert.Equal(time + 5 * 0.02f, source.Time, 4);
        Assert.True(output.Last[source].Playing);
    }

    /// <summary>
    /// The factors multiply the source's own 0.8: 0.5 * 0.5 * 0.8 = 0.2. With 3 and -1 the result
    /// is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.8f)]
    [InlineData(0.5f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(3f, -1f, 0f)]
    public void MasterAndEffectsVolume_ScaleEveryMix_WithinZeroToOne(float master, float effects, float heard)
    {
        (GameHost host, SoundSource source, RecordingSoundOutput output) = Looping();
        host.Sound.MasterVolume = master;
        host.Sound.EffectsVolume = effects;
        host.Run(1, 0.02f);
        Assert.Equal(heard, output.Last[source].Volume, 4);
    }
}
