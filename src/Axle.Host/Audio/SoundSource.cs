namespace Axle.Host;

/// <summary>
/// A sound source on a node. A non-looping source stops by itself when its clip has run out at its pitch; the
/// host tracks this every frame whether or not a sound device exists, and reports the source to the host's
/// <see cref="SoundSystem.Output"/>.
/// </summary>
public sealed class SoundSource : Component, IFrameAdvanced
{
    private bool awakening;

    /// <summary>The clip played; changing it stops the source.</summary>
    public SoundClip? Clip
    {
        get;
        set
        {
            if (value != field)
            {
                IsPlaying = false;
            }
            field = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Start playing when the source becomes active (in the frame it does, once the hooks have run).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 is flat stereo, 1 fully positioned in the world (distance attenuation and pan).</summary>
    public float SpatialBlend { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate: 2 plays an octave higher and in half the time.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Distance up to which a positioned source sounds at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a positioned source is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip that playback has reached.</summary>
    public float Time { get; private set; }

    /// <summary>Counts the calls of <see cref="Play"/> that started playback, so that an output hears a restart.</summary>
    internal int Starts { get; private set; }

    /// <summary>Plays the clip from the start, also while it is playing. Without a clip nothing plays.</summary>
    public void Play()
    {
        awakening = false;
        Time = 0f;
        IsPlaying = Clip is not null;
        if (IsPlaying)
        {
            Starts++;
        }
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnActivated() => awakening = true;

    protected internal override void OnDeactivated()
    {
        awakening = false;
        IsPlaying = false;
        Host.Sound.Release(this);
    }

    protected internal override void OnRemoved() => Host.Sound.Release(this);

    void IFrameAdvanced.Advance(float frameTime)
    {
        if (!IsActive)
        {
            return;
        }
        if (awakening && PlayOnAwake)
        {
            Play();
        }
        awakening = false;
        if (IsPlaying && Clip is { } clip)
        {
            Time += frameTime * MathF.Max(Pitch, 0f);
            if (Time >= clip.Length)
            {
                if (Loop && clip.Length > 0f)
                {
                    Time %= clip.Length;
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
        Host.Sound.Report(this);
    }
}
