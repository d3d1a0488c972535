using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Backends;

/// <summary>
/// Plays the host's sound sources on the machine's sound device. Each source gets its own music stream over its
/// clip (streams loop without a seam and take pitch, volume and pan). Where no device opens, <see cref="Open"/>
/// returns the silent output after one warning and makes no further audio calls.
/// </summary>
public sealed unsafe class RaylibSound : ISoundOutput, IDisposable
{
    /// <summary>Lowest pitch handed to the device, which needs a positive one.</summary>
    private const float MinPitch = 0.01f;

    private readonly Dictionary<SoundClip, WaveImage> waves = [];
    private readonly Dictionary<SoundSource, Voice> voices = [];

    private RaylibSound()
    {
    }

    /// <summary>Opens the sound device, or says in one line on <paramref name="warnings"/> that the game runs silent.</summary>
    /// <remarks>Leaves raylib's log at warnings and errors: its start-up chatter and its own device warning are not repeated.</remarks>
    public static ISoundOutput Open(TextWriter warnings)
    {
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
        return new RaylibSound();
    }

    public void Update(SoundSource source, in SoundMix mix)
    {
        if (!voices.TryGetValue(source, out Voice? voice))
        {
            if (!mix.Playing || mix.Clip is null)
            {
                return;
            }
            voice = new Voice();
            voices.Add(source, voice);
        }
        if (voice.Clip != mix.Clip)
        {
            voice.Close();
            if (mix.Clip is null || !voice.Open(mix.Clip, Wave(mix.Clip)))
            {
                return;
            }
        }
        voice.Apply(mix);
    }

    public void Pause(bool paused)
    {
        foreach (Voice voice in voices.Values)
        {
            voice.Pause(paused);
        }
    }

    public void Release(SoundSource source)
    {
        if (voices.Remove(source, out Voice? voice))
        {
            voice.Close();
        }
    }

    private WaveImage Wave(SoundClip clip)
    {
        if (!waves.TryGetValue(clip, out WaveImage? wave))
        {
            wave = new WaveImage(clip);
            waves.Add(clip, wave);
        }
        return wave;
    }

    public void Dispose()
    {
        foreach (Voice voice in voices.Values)
        {
            voice.Close();
        }
        voices.Clear();
        foreach (WaveImage wave in waves.Values)
        {
            wave.Dispose();
        }
        waves.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>One source's stream and what was last applied to it.</summary>
    private sealed class Voice
    {
        private Music music;
        private int start;
        private bool playing;

        public SoundClip? Clip { get; private set; }

        public bool Open(SoundClip clip, WaveImage wave)
        {
            fixed (byte* type = ".wav"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wave.Data, wave.Size);
            }
            if (!Raylib.IsMusicValid(music))
            {
                return false;
            }
            Clip = clip;
            playing = false;
            return true;
        }

        public void Apply(in SoundMix mix)
        {
            music.Looping = mix.Loop;
            if (mix.Playing && (!playing || mix.Start != start))
            {
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
            }
            else if (!mix.Playing && playing)
            {
                Raylib.StopMusicStream(music);
            }
            playing = mix.Playing;
            start = mix.Start;
            if (!playing)
            {
                return;
            }
            Raylib.SetMusicVolume(music, mix.Volume);
            Raylib.SetMusicPitch(music, MathF.Max(mix.Pitch, MinPitch));
            // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
            Raylib.SetMusicPan(music, 0.5f - mix.Pan * 0.5f);
            Raylib.UpdateMusicStream(music);
        }

        public void Pause(bool paused)
        {
            if (!playing)
            {
                return;
            }
            if (paused)
            {
                Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib.ResumeMusicStream(music);
            }
        }

        public void Close()
        {
            if (Clip is not null)
            {
                Raylib.UnloadMusicStream(music);
                Clip = null;
            }
        }
    }
}
