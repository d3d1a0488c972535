namespace Axle.Host;

/// <summary>Where the host's sound sources are heard: a sound device, or nothing.</summary>
public interface ISoundOutput
{
    /// <summary>Called once a frame for every active sound source with what it should sound like now.</summary>
    void Update(SoundSource source, in SoundMix mix);

    /// <summary>The source is gone (removed, or its scene unloaded) or was deactivated: silence it and let go of what it held.</summary>
    void Release(SoundSource source);

    /// <summary>Called once at the end of every frame, after the frame's updates: what they said takes effect together.</summary>
    void Commit()
    {
    }

    /// <summary>The game paused (true) or resumed (false): hold every sound where it is, or go on from there.</summary>
    void Pause(bool paused)
    {
    }
}

/// <summary>An output that plays nothing: headless runs, tests, and machines without a sound device.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public static readonly SilentSoundOutput Instance = new();

    private SilentSoundOutput()
    {
    }

    public void Update(SoundSource source, in SoundMix mix)
    {
    }

    public void Release(SoundSource source)
    {
    }
}
