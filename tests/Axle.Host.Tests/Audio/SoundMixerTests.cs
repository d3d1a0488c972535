/*
 * Drives SoundMixer without a host or a sound device: a command is set in a voice slot, published,
 * and rendered into interleaved stereo buffers that are compared with the clip. The mixer keeps
 * its position between renders, so tests split the output into blocks to see what carries over.
 * The last test uses LatestCommands alone, with one thread publishing and another taking.
 */
namespace Axle.Host.Tests.Audio;

public class SoundMixerTests
{
    private const int Rate = 1000;
    /// <summary>
    /// Gain of each channel at pan 0, about 0.7071. At pan 1 the left gain is cos(90°) = 0, which
    /// the pan test relies on.
    /// </summary>
    private static readonly float Centre = MathF.Cos(MathF.PI / 4f);

    /// <summary>A ramp clip, so that every sample says where in the clip it came from.</summary>
    private static readonly float[] Ramp = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();

    private static VoiceCommand Voice(bool playing = true, int start = 1, bool loop = true, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        new(7, Ramp, Rate, playing, start, loop, volume, pitch, pan);

    /// <summary>Renders <paramref name="blocks"/> of these lengths one after another; the left channel of them all.</summary>
    private static List<float> Render(SoundMixer mixer, params int[] blocks)
    {
        var left = new List<float>();
        foreach (int frames in blocks)
        {
            var output = new float[frames * 2];
            mixer.Render(output, frames);
            for (int i = 0; i < frames; i++)
            {
                left.Add(output[2 * i]);
            }
        }
        return left;
    }

    /// <summary>
    /// Set fills slot 2 of 4 and Publish hands it to Render. Mixer and clip share one rate, so at
    /// pitch 1 each output frame moves one clip sample on.
    /// </summary>
    private static SoundMixer Playing(in VoiceCommand command)
    {
        var mixer = new SoundMixer(4, Rate);
        mixer.Set(2, command);
        mixer.Publish();
        return mixer;
    }

    [Fact]
    public void ALoopingVoice_PlaysOnWithoutAGapAcrossUnevenBlocksAndItsSeam()
    {
        SoundMixer mixer = Playing(Voice());
        // The blocks add up to 300 frames, three rounds of the clip. The seams at 100 and 200 fall
        // inside the second and fourth blocks, not on a block's edge.
        List<float> left = Render(mixer, 7, 150, 1, 93, 49);
        Assert.Equal(300, left.Count);
        for (int i = 0; i < left.Count; i++)
        {
            Assert.Equal(Ramp[i % Ramp.Length] * Centre, left[i], 5);
        }
    }

    [Fact]
    public void Pitch_StepsThroughTheClipFaster_AndAPanToTheRightSilencesTheLeft()
    {
        SoundMixer mixer = Playing(Voice(pitch: 2f, pan: 1f));
        var output = new float[20];
        mixer.Render(output, 10);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(0f, output[2 * i], 5);
            Assert.Equal(Ramp[2 * i], output[2 * i + 1], 5);
        }
    }

    [Fact]
    public void ANewStart_PlaysFromTheBeginning_AndAClipThatDoesNotLoopEndsInSilence()
    {
        SoundMixer mixer = Playing(Voice(loop: false));
        Render(mixer, 60);
        // The changed start count is what asks for a restart. Without it, the first sample would
        // be Ramp[60] instead of Ramp[0].
        mixer.Set(2, Voice(loop: false, start: 2));
        mixer.Publish();
        List<float> left = Render(mixer, 150);
        Assert.Equal(0f, left[0], 5);
        Assert.Equal(Ramp[50] * Centre, left[50], 5);
        Assert.All(left.Skip(100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AHeldVoice_FadesOutWithinOneBlockAndGoesOnWhereItWas()
    {
        SoundMixer mixer = Playing(Voice());
        Render(mixer, 30);
        mixer.PublishHeld();
        // The fade uses up samples 30 to 39. The 40 silent frames after it must not move the
        // position, or the resumed block would end on Ramp[99] instead of Ramp[59].
        List<float> fading = Render(mixer, 10);
        Assert.Equal(0f, fading[^1], 5);
        Assert.All(Render(mixer, 40), s => Assert.Equal(0f, s));

        mixer.Publish();
        List<float> resumed = Render(mixer, 20);
        // The fade-in block ends at full volume on the sample after the ones the fade-out played.
        Assert.Equal(Ramp[59] * Centre, resumed[^1], 5);
    }

    [Fact]
    public void AVoiceHandedToAnotherSource_StartsAfreshEvenWithTheSameStartCount()
    {
        SoundMixer mixer = Playing(Voice());
        Render(mixer, 40);
        // The start count stays at 1 and only Owner changes. A mixer that compared start counts
        // alone would go on at Ramp[40], about 0.28 on the left.
        mixer.Set(2, Voice() with { Owner = 8 });
        mixer.Publish();
        Assert.Equal(0f, Render(mixer, 1)[0], 5);
    }

    [Fact]
    public void ValuesNotFiniteOrOutOfRange_StaySilentOrBounded()
    {
        SoundMixer mixer = Playing(Voice(volume: float.NaN, pitch: float.PositiveInfinity, pan: float.NaN));
        Assert.All(Render(mixer, 50), s => Assert.Equal(0f, s));
        // A volume of 50 would push the ramp far past full scale, so the output itself has to be
        // bounded.
        mixer.Set(2, Voice(volume: 50f, pitch: -3f));
        mixer.Publish();
        Assert.All(Render(mixer, 50), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public async Task TheSoundThread_OnlyEverSeesWholeSets_HoweverTheFramePublishesMeanwhile()
    {
        var latest = new LatestCommands(64);
        var published = new VoiceCommand[64];
        int torn = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                VoiceCommand[] set = latest.Take();
                // Every published set carries one round number in all its entries, so two
                // different numbers in one set mean it mixes two rounds.
                int first = set[0].Start;
                for (int i = 1; i < set.Length; i++)
                {
                    if (set[i].Start != first)
                    {
                        Interlocked.Increment(ref torn);
                        break;
                    }
                }
            }
        });
        for (int round = 1; round <= 200_000; round++)
        {
            // The same array is refilled right after each Publish, so the reader must never be
            // handed this array itself.
            Array.Fill(published, new VoiceCommand { Start = round });
            latest.Publish(published);
        }
        // The reader has to finish before torn is read and before this thread calls Take, so that
        // two threads don't take at once.
        stop.Cancel();
        await reader;
        Assert.Equal(0, torn);
        Assert.Equal(200_000, latest.Take()[63].Start);
    }
}
