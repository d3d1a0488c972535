namespace Axle.Host;

/// <summary>
/// A sound source on a node. A non-looping source stops by itself when its clip has run out at its pitch; the
/// host tracks this whether or not a sound device exists.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Start playing when the source becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 is flat stereo, 1 fully positioned in the world (distance attenuation and pan).</summary>
    public float SpatialBlend { get; set; }

    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from the start, also while it is playing.</summary>
    public void Play() => IsPlaying = Clip is not null;

    public void Stop() => IsPlaying = false;
}
