namespace Axle.Host;

/// <summary>
/// What one voice of the <see cref="SoundMixer"/> should play: the samples, whether and how, and the source it
/// belongs to (<see cref="Owner"/>), so that a voice handed to another source starts afresh.
/// </summary>
public readonly record struct VoiceCommand(
    int Owner, float[]? Samples, int SampleRate, bool Playing, int Start, bool Loop, float Volume, float Pitch, float Pan)
{
    public static VoiceCommand For(int owner, in SoundMix mix) => new(
        owner, mix.Clip?.Samples, mix.Clip?.SampleRate ?? 0, mix.Playing && mix.Clip is not null, mix.Start, mix.Loop, mix.Volume, mix.Pitch, mix.Pan);
}
