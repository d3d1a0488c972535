namespace Axle.Host;

/// <summary>
/// The host's sound: mixes every sound source against the listener (the active camera) once a frame and hands the
/// result to <see cref="Output"/>. The sources' own state (playing, time) does not depend on the output.
/// </summary>
/// <remarks>
/// The output hears of a frame's sources only at the end of the frame, after a scene load it asked for: a scene
/// that replaces itself in its first frame (the follow camera's reload) is never heard, so nothing starts twice.
/// </remarks>
public sealed class SoundSystem
{
    private readonly GameHost host;
    private readonly List<SoundSource> reported = [];
    private int listenerFrame = -1;
    private Transform? listener;
    private bool held;
    private float masterVolume = 1f;
    private float effectsVolume = 1f;

    internal SoundSystem(GameHost host) => this.host = host;

    /// <summary>Where sound is heard; silent until a backend sets a device output.</summary>
    public ISoundOutput Output { get; set; } = SilentSoundOutput.Instance;

    /// <summary>Scales every sound, 0 to 1 (the player's master volume).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Scalar.Clamp01(value);
    }

    /// <summary>Scales the game's sound effects, 0 to 1; every sound the game makes is one.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Scalar.Clamp01(value);
    }

    internal void Report(SoundSource source) => reported.Add(source);

    /// <summary>Called by the host for each paused frame: the output is told once to hold every sound.</summary>
    internal void Hold()
    {
        if (!held)
        {
            held = true;
            Output.Pause(true);
        }
    }

    internal void Release(SoundSource source)
    {
        reported.Remove(source);
        Output.Release(source);
    }

    /// <summary>Hands the output what this frame's sources sound like; called by the host at the end of each frame.</summary>
    internal void Flush()
    {
        if (held)
        {
            held = false;
            Output.Pause(false);
        }
        for (int i = 0; i < reported.Count; i++)
        {
            Output.Update(reported[i], Mix(reported[i]));
        }
        reported.Clear();
        Output.Commit();
    }

    /// <summary>
    /// The source's volume and pan at the listener. A positioned source (spatial blend 1) is at full volume up to
    /// its minimum distance, falls off as minimum distance / distance beyond it and is silent past its maximum
    /// distance; its pan is the sideways share of its direction seen from the listener. Blends in between mix
    /// the flat and the positioned values. Without a listener every source sounds flat.
    /// </summary>
    internal SoundMix Mix(SoundSource source)
    {
        float blend = Scalar.Clamp01(source.SpatialBlend);
        float gain = 1f;
        float pan = 0f;
        if (blend > 0f && Listener() is { } ear)
        {
            Vec3 offset = source.Transform.Position - ear.Position;
            float distance = offset.Length;
            float attenuation = distance > source.MaxDistance ? 0f
                : distance > source.MinDistance ? source.MinDistance / distance
                : 1f;
            gain = 1f + (attenuation - 1f) * blend;
            pan = distance > 1e-4f ? ear.InverseTransformDirection(offset).X / distance * blend : 0f;
        }
        float volume = MathF.Max(source.Volume, 0f) * gain * masterVolume * effectsVolume;
        return new SoundMix(source.Clip, source.IsPlaying, source.Starts, source.Loop, volume, source.Pitch, Scalar.Clamp(pan, -1f, 1f));
    }

    private Transform? Listener()
    {
        if (listenerFrame != host.Time.FrameCount)
        {
            listenerFrame = host.Time.FrameCount;
            listener = Camera.Active(host.Scene)?.Transform;
        }
        return listener;
    }
}
