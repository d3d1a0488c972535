namespace Axle.Host.Tests.Audio;

/// <summary>Keeps the last mix reported for each source, which sources were released, and each pause and resume.</summary>
internal sealed class RecordingSoundOutput : ISoundOutput
{
    public Dictionary<SoundSource, SoundMix> Last { get; } = [];
    public List<SoundSource> Released { get; } = [];

    public void Update(SoundSource source, in SoundMix mix) => Last[source] = mix;

    public void Release(SoundSource source) => Released.Add(source);

    public List<bool> Pauses { get; } = [];

    public void Pause(bool paused) => Pauses.Add(paused);
}
