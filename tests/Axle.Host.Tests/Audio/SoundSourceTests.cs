/*
 * Checks how a SoundSource keeps its playing state and time while frames run, and what it reports
 * to the output. Most tests get a host with one configured source from Source and move it on with
 * host.Run, each frame adding the frame time multiplied by the pitch. The others cover sources
 * added during play, their release, and frames that must not allocate.
 */
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>
    /// At 1000 samples per second, the array length is the duration in milliseconds.
    /// </summary>
    private static SoundClip Clip(float seconds, string name = "beep") => new(name, new float[(int)(seconds * 1000)], 1000);

    private static (GameHost Host, SoundSource Source) Source(Action<SoundSource> configure)
    {
        SoundSource source = null!;
        GameHost host = TestHost.Create(s =>
        {
            source = new SoundSource();
            // Configuring comes before AddComponent, so the clip and PlayOnAwake are already in
            // place when the source joins its node.
            configure(source);
            s.CreateNode("speaker").AddComponent(source);
        });
        return (host, source);
    }

    /// <summary>
    /// A 0.5 s clip at pitch 2 lasts 0.25 s, which is 5 frames of 0.05 s. Frames of 0.3 s
    /// overshoot: 0.3 still plays, 0.6 is past the end, so it stops on the second.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.05f, 10)]
    [InlineData(2f, 0.5f, 0.05f, 5)]
    [InlineData(0.5f, 0.5f, 0.05f, 20)]
    [InlineData(1f, 0.5f, 0.3f, 2)]
    public void ANonLoopingSource_StopsWhenItsClipHasRunOutAtItsPitch(float pitch, float seconds, float dt, int framesToEnd)
    {
        var (host, source) = Source(s =>
        {
            s.Clip = Clip(seconds);
            s.Pitch = pitch;
        });
        host.Run(framesToEnd - 1, dt);
        Assert.True(source.IsPlaying);
        host.Run(1, dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsFromTheBeginning_AlsoWhilePlaying_AndTheOutputHearsTheRestart()
    {
        var output = new RecordingSoundOutput();
        var (host, source) = Source(s =>
        {
            s.Clip = Clip(0.5f);
            s.PlayOnAwake = false;
        });
        host.Sound.Output = output;
        source.Play();
        host.Run(6, 0.05f);
        Assert.Equal(0.3f, source.Time, 4);
        int firstStart = output.Last[source].Start;

        source.Play();
        Assert.Equal(0f, source.Time);
        host.Run(1, 0.05f);
        Assert.True(output.Last[source].Playing);
        // Playing is true before and after the restart, so only a changed Start tells the output
        // to begin again.
        Assert.NotEqual(firstStart, output.Last[source].Start);
        // One and eight frames reach 0.45 s of the 0.5 s clip, and the tenth ends it. Without the
        // restart, going on from 0.3 s, it would have ended on the fourth.
        host.Run(8, 0.05f);
        Assert.True(source.IsPlaying);
        host.Run(1, 0.05f);
        Assert.False(source.IsPlaying);
        Assert.False(output.Last[source].Playing);
    }

    [Fact]
    public void ALoopingSource_KeepsPlaying_WithItsTimeWrapped()
    {
        var (host, source) = Source(s =>
        {
            s.Clip = Clip(0.5f);
            s.Loop = true;
        });
        host.Run(13, 0.1f);
        Assert.True(source.IsPlaying);
        // 13 frames of 0.1 s make 1.3 s; less two rounds of 0.5 s, 0.3 s remains.
        Assert.Equal(0.3f, source.Time, 3);
    }

    [Fact]
    public void PlayOnAwake_StartsTheSourceWhenItBecomesActive()
    {
        var (host, source) = Source(s => s.Clip = Clip(10f));
        // Building the scene doesn't start the source; the first frame does.
        Assert.False(source.IsPlaying);
        host.Run(1, 0.02f);
        Assert.True(source.IsPlaying);

        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        host.Run(1, 0.02f);
        source.Node.SetActive(true);
        host.Run(1, 0.02f);
        Assert.True(source.IsPlaying);
        // Becoming active again starts the clip from its beginning: one frame gives 0.02 s, where
        // going on from before would give 0.04 s.
        Assert.Equal(0.02f, source.Time, 5);

        var (quietHost, quiet) = Source(s =>
        {
            s.Clip = Clip(10f);
            s.PlayOnAwake = false;
        });
        quietHost.Run(3, 0.02f);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClip_PlaysNothing_AndChangingTheClipStopsTheSource()
    {
        var (host, source) = Source(_ => { });
        host.Run(1, 0.02f);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = Clip(1f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Even a clip of equal length stops the source, so a caller has to call Play again after
        // changing it.
        source.Clip = Clip(1f, "other");
        Assert.False(source.IsPlaying);
    }

    private sealed class AddsSources : Behaviour
    {
        public SoundSource? Gear;
        public SoundSource? Crash;

        /// <summary>
        /// The settings are given only after AddComponent has returned, while the scene is already
        /// running. PlayOnAwake must therefore not be acted on inside AddComponent, or Crash would
        /// sound in spite of the false set below.
        /// </summary>
        protected internal override void Start()
        {
            Gear = Node.AddComponent<SoundSource>();
            Gear.PlayOnAwake = false;
            Gear.SpatialBlend = 1f;
            Crash = Node.AddComponent<SoundSource>();
            Crash.Clip = new SoundClip("hit", new float[500], 1000);
            Crash.PlayOnAwake = false;
        }
    }

    [Fact]
    public void SourcesAddedAtRunTime_FollowTheSettingsGivenRightAfter_AndAreTrackedAndReported()
    {
        var output = new RecordingSoundOutput();
        AddsSources adder = null!;
        GameHost host = TestHost.Create(s => adder = s.CreateNode("car").AddComponent<AddsSources>());
        host.Sound.Output = output;
        host.Run(2, 0.1f);
        Assert.False(adder.Gear!.IsPlaying);
        Assert.False(adder.Crash!.IsPlaying);
        // Gear has no clip and never plays, yet it is reported to the output like any other
        // source.
        Assert.True(output.Last.ContainsKey(adder.Gear));

        adder.Crash.Play();
        // Four frames reach 0.4 s of the 0.5 s clip; the fifth ends it.
        host.Run(4, 0.1f);
        Assert.True(adder.Crash.IsPlaying);
        host.Run(1, 0.1f);
        Assert.False(adder.Crash.IsPlaying);
    }

    [Fact]
    public void TheSourcesState_IsTheSameWithOrWithoutAnOutput()
    {
        // The 0.3 s clip ends in the 8th frame (0.32 s), is played again before the 13th and ends
        // in the 20th. The compared lists thus hold playing, ended and restarted states, and times
        // must match exactly.
        static List<(bool, float)> Run(ISoundOutput? output)
        {
            var (host, source) = Source(s => s.Clip = Clip(0.3f));
            if (output is not null)
            {
                host.Sound.Output = output;
            }
            var seen = new List<(bool, float)>();
            for (int i = 0; i < 20; i++)
            {
                if (i == 12)
                {
                    source.Play();
                }
                host.Run(1, 0.04f);
                seen.Add((source.IsPlaying, source.Time));
            }
            return seen;
        }
        Assert.Equal(Run(null), Run(new RecordingSoundOutput()));
    }

    [Fact]
    public void RemovingTheSource_OrUnloadingItsScene_ReleasesIt()
    {
        var output = new RecordingSoundOutput();
        var (host, source) = Source(s => s.Clip = Clip(1f));
        host.Sound.Output = output;
        host.Run(1, 0.02f);
        // No frame runs between Destroy and the check, so the release has to happen within the
        // call.
        source.Destroy();
        Assert.Contains(source, output.Released);

        // This source has not been through a frame when the load unloads its scene, and must be
        // released all the same.
        SoundSource second = host.Scene.CreateNode("other").AddComponent<SoundSource>();
        host.LoadScene("test");
        Assert.Contains(second, output.Released);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        GameHost host = TestHost.Create(s =>
        {
            s.CreateNode("eye").AddComponent<Camera>();
            for (int i = 0; i < 5; i++)
            {
                SoundSource source = s.CreateNode($"s{i}").AddComponent<SoundSource>();
                source.Clip = new SoundClip("engine", new float[44100], 44100);
                // The odd sources don't loop: their 1 s clips end after 50 frames of 0.02 s,
                // inside the measured window of frames 21 to 120, so stopping is measured too.
                source.Loop = i % 2 == 0;
                source.SpatialBlend = 1f;
            }
        });
        host.Sound.Output = new RecordingSoundOutput();
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
