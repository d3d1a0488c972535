using Axle.Host;

namespace Axle.Game.Sounds;

/// <summary>
/// The game's sounds, synthesized in code (no sound files) and the same on every run. Scene files name them:
/// "engine", "gearshift", "crash", "squeal", "bump", "door".
/// </summary>
public static class SoundClips
{
    public const int SampleRate = 44100;

    private static readonly Lazy<SoundClip> engine = new(() => new SoundClip("engine", SoundSynthesis.EngineLoop(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> gearShift = new(() => new SoundClip("gearshift", SoundSynthesis.GearClunk(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> crash = new(() => new SoundClip("crash", SoundSynthesis.CrashBurst(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> squeal = new(() => new SoundClip("squeal", SoundSynthesis.TyreSqueal(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> bump = new(() => new SoundClip("bump", SoundSynthesis.Bump(SampleRate), SampleRate));
    private static readonly Lazy<SoundClip> door = new(() => new SoundClip("door", SoundSynthesis.DoorCreak(SampleRate), SampleRate));

    /// <summary>
    /// A one-second engine loop at middling revolutions that repeats without a seam: its firing pulses and noise wrap
    /// around the loop's end. Every part of it scales with the pitch, as an engine's sound does with its revolutions.
    /// </summary>
    public static SoundClip Engine => engine.Value;

    /// <summary>A short mechanical clunk of about a fifth of a second.</summary>
    public static SoundClip GearShift => gearShift.Value;

    /// <summary>A burst of crunching noise and ringing metal that dies away over a second and a half.</summary>
    public static SoundClip Crash => crash.Value;

    /// <summary>Tyres sliding on the road, a loop of just under a second that repeats without a seam.</summary>
    public static SoundClip Squeal => squeal.Value;

    /// <summary>A dull knock of two fifths of a second: the body touching a wall, a prop or the ground.</summary>
    public static SoundClip Bump => bump.Value;

    /// <summary>A door creaking open on its hinge and ending with a knock, about a second.</summary>
    public static SoundClip Door => door.Value;

    public static IReadOnlyList<string> Names { get; } = ["engine", "gearshift", "crash", "squeal", "bump", "door"];

    /// <summary>The clip named <paramref name="name"/> (exact, lower case), or null when there is none.</summary>
    public static SoundClip? Find(string name) => name switch
    {
        "engine" => Engine,
        "gearshift" => GearShift,
        "crash" => Crash,
        "squeal" => Squeal,
        "bump" => Bump,
        "door" => Door,
        _ => null,
    };
}
