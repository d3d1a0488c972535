using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Backends;

/// <summary>
/// Plays the host's sound sources on the machine's sound device. One device stream is filled on the device's own
/// thread by a <see cref="SoundMixer"/>, which keeps every source's place in its clip; the frame only hands it
/// what each source should sound like. A slow frame therefore never starves the device, and the frame never waits
/// for the device. Where no device opens, <see cref="Open"/> returns the silent output after one warning and makes
/// no further audio calls.
/// </summary>
/// <remarks>
/// A device that stops asking for sound (its sound server killed, say) is given up with one warning: the game goes
/// on silent. Closing the device waits at most <see cref="CloseTimeLimit"/> and then leaves it behind, so that a
/// stuck device never keeps the game from ending.
/// </remarks>
public sealed unsafe class RaylibSound : ISoundOutput, IDisposable
{
    private const int OutputRate = 44100;
    private const int MaxVoices = 64;

    /// <summary>Silence from the device for this long means it is gone.</summary>
    private static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(1.5);

    /// <summary>The first request may take this long after the device opens.</summary>
    private static readonly TimeSpan FirstRequestLimit = TimeSpan.FromSeconds(5);

    public static readonly TimeSpan CloseTimeLimit = TimeSpan.FromSeconds(2);

    /// <summary>What the device's thread fills its stream from; null once the output is closed or given up.</summary>
    private static Feed? feed;

    private readonly Feed own;
    private readonly TextWriter warnings;
    private readonly Dictionary<SoundSource, int> voices = [];
    private readonly Stack<int> freeVoices = new();
    private readonly long openedAt = Stopwatch.GetTimestamp();
    private AudioStream stream;
    /// <summary>Which source each voice plays for, as a number that changes whenever the voice is handed to another.</summary>
    private readonly int[] owners = new int[MaxVoices];
    private int lastOwner;
    private bool closed;

    private RaylibSound(AudioStream stream, TextWriter warnings)
    {
        this.stream = stream;
        this.warnings = warnings;
        own = new Feed(new SoundMixer(MaxVoices, OutputRate), new FeedClock(OutputRate, Stopwatch.Frequency));
        for (int v = MaxVoices - 1; v >= 0; v--)
        {
            freeVoices.Push(v);
        }
    }

    /// <summary>The device's under-runs so far (a stretch of silence it played because sound came too late).</summary>
    public int Underruns => own.Clock.Underruns;

    /// <summary>Seconds of sound the device has taken so far.</summary>
    public double SecondsPlayed => own.Clock.SecondsFed;

    /// <summary>Whether the device stopped asking for sound and the output went silent.</summary>
    public bool Lost { get; private set; }

    /// <summary>Opens the sound device, or says in one line on <paramref name="warnings"/> that the game runs silent.</summary>
    /// <remarks>Leaves raylib's log at warnings and errors: its start-up chatter and its own device warning are not repeated.</remarks>
    public static ISoundOutput Open(TextWriter warnings)
    {
        PulseLatency.Request();
        using (AlsaErrorSilence.Begin())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            warnings.WriteLine("warning: no sound device could be opened; the game runs silent");
            return SilentSoundOutput.Instance;
        }
        AudioStream stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            warnings.WriteLine("warning: the sound device would not take a sound stream; the game runs silent");
            return SilentSoundOutput.Instance;
        }
        var output = new RaylibSound(stream, warnings);
        Volatile.Write(ref feed, output.own);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    public void Update(SoundSource source, in SoundMix mix)
    {
        if (closed)
        {
            return;
        }
        if (!voices.TryGetValue(source, out int voice))
        {
            if (!mix.Playing || mix.Clip is null || !freeVoices.TryPop(out voice))
            {
                return;
            }
            voices.Add(source, voice);
            owners[voice] = ++lastOwner;
        }
        own.Mixer.Set(voice, VoiceCommand.For(owners[voice], mix));
    }

    public void Release(SoundSource source)
    {
        if (voices.Remove(source, out int voice))
        {
            own.Mixer.Set(voice, default);
            freeVoices.Push(voice);
        }
    }

    public void Commit()
    {
        if (closed)
        {
            return;
        }
        if (Silent())
        {
            Lost = true;
            warnings.WriteLine("warning: the sound device stopped playing; the game goes on silent");
            Dispose();
            return;
        }
        own.Mixer.Publish();
    }

    /// <summary>Paused, every voice fades out and keeps its place; the next frame that runs commits it again.</summary>
    public void Pause(bool paused)
    {
        if (paused && !closed)
        {
            own.Mixer.PublishHeld();
        }
    }

    /// <summary>Whether the device has stopped asking for sound for longer than it ever should.</summary>
    private bool Silent()
    {
        long last = own.Clock.LastRequest;
        return last == long.MinValue
            ? Stopwatch.GetElapsedTime(openedAt) > FirstRequestLimit
            : Stopwatch.GetElapsedTime(last) > SilenceLimit;
    }

    /// <summary>Stops feeding the device and closes it, waiting at most <see cref="CloseTimeLimit"/>.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        voices.Clear();
        Interlocked.CompareExchange(ref feed, null, own);
        AudioStream closing = stream;
        var close = new Thread(() =>
        {
            Raylib.StopAudioStream(closing);
            Raylib.UnloadAudioStream(closing);
            Raylib.CloseAudioDevice();
        })
        {
            IsBackground = true,
            Name = "sound device close",
        };
        close.Start();
        if (!close.Join(CloseTimeLimit) && !Lost)
        {
            warnings.WriteLine($"warning: the sound device did not close within {CloseTimeLimit.TotalSeconds:0} s; the game leaves it behind");
        }
    }

    /// <summary>Called on the device's thread, under the device's own lock: only our own state, no raylib call, nothing thrown.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (Volatile.Read(ref feed) is not { } current)
            {
                output.Clear();
                return;
            }
            current.Mixer.Render(output, (int)frames);
            current.Clock.Fed(Stopwatch.GetTimestamp(), (int)frames);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    /// <summary>The mixer the device plays and the clock that counts its under-runs.</summary>
    private sealed record Feed(SoundMixer Mixer, FeedClock Clock);
}
