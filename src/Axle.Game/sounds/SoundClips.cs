using Axle.Host;

namespace Axle.Game.Sounds;

/// <summary>
/// The game's sounds, synthesized in code (no sound files) and the same on every run. Scene files name them:
/// "engine", "gearshift", "crash".
/// </summary>
public static class SoundClips
{
    public const int SampleRate = 44100;

    private static readonly Lazy<SoundClip> engine = new(() => new SoundClip("engine", SoundSynthesis.EngineLoop(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> gearShift = new(() => new SoundClip("gearshift", SoundSynthesis.GearClunk(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> crash = new(() => new SoundClip("crash", SoundSynthesis.CrashBurst(SampleRate), SampleRate));

    /// <summary>
    /// A one-second engine loop at middling revolutions that repeats without a seam: its firing pulses and noise wrap
    /// around the loop's end. Every part of it scales with the pitch, as an engine's sound does with its revolutions.
    /// </summary>
    public static SoundClip Engine => engine.Value;

    /// <summary>A short mechanical clunk of about a fifth of a second.</summary>
    public static SoundClip GearShift => gearShift.Value;

    /// <summary>A burst of crunching noise and ringing metal that dies away over a second and a half.</summary>
    public static SoundClip Crash => crash.Value;

    public static IReadOnlyList<string> Names { get; } = ["engine", "gearshift", "crash"];

    /// <summary>The clip named <paramref name="name"/> (exact, lower case), or null when there is none.</summary>
    public static SoundClip? Find(string name) => name switch
    {
        "engine" => Engine,
        "gearshift" => GearShift,
        "crash" => Crash,
        _ => null,
    };
}
