namespace Axle.Host;

/// <summary>
/// What a sound source should sound like this frame. <see cref="Start"/> changes whenever playback starts over
/// from the beginning; <see cref="Pan"/> runs from −1 (left) to 1 (right); <see cref="Volume"/> includes distance.
/// </summary>
public readonly record struct SoundMix(SoundClip? Clip, bool Playing, int Start, bool Loop, float Volume, float Pitch, float Pan);
