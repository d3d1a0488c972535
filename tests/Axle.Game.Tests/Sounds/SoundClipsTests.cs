/*
 * Checks the built-in sound clips as plain sample data, without playing them: lookup by name,
 * length, loudness, loop seam and repeatable synthesis. Clips are taken from SoundClips by name or
 * property, and the last test holds them against fresh output of SoundSynthesis.
 */
using Axle.Game.Sounds;
using Axle.Host;

namespace Axle.Game.Tests.Sounds;

public class SoundClipsTests
{
    [Theory]
    [InlineData("engine", 1f)]
    [InlineData("gearshift", 0.2f)]
    [InlineData("crash", 1.5f)]
    [InlineData("squeal", 0.99f)]
    [InlineData("bump", 0.4f)]
    [InlineData("door", 1f)]
    public void EachNamedClip_IsFoundAudibleAndWithinFullScale(string name, float seconds)
    {
        SoundClip clip = SoundClips.Find(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        // The peak alone would accept a silent clip with a single spike; the root mean square
        // needs sound over the whole length.
        double rms = System.Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.05, $"{name} is nearly silent (rms {rms})");
    }

    /// <summary>
    /// "Engine" differs from a known name only in its capital, so the lookup must respect case.
    /// </summary>
    [Theory]
    [InlineData("Engine")]
    [InlineData("horn")]
    [InlineData("")]
    public void UnknownNames_FindNothing(string name) => Assert.Null(SoundClips.Find(name));

    [Theory]
    [InlineData("engine")]
    [InlineData("squeal")]
    public void ALoop_JoinsItsEndToItsStartWithoutAJump(string name)
    {
        float[] s = SoundClips.Find(name)!.Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        // A loop plays the first sample right after the last, so this step must be at most half of
        // the largest one inside: 0.1 where that is 0.2.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep * 0.5f, $"seam step {seam}, largest step inside {largestStep}");
    }

    [Fact]
    public void TheClips_AreTheSameOnEverySynthesis()
    {
        // Samples are compared exactly, so synthesis must not depend on anything that varies
        // between runs.
        Assert.Equal(SoundClips.Engine.Samples, SoundSynthesis.EngineLoop(SoundClips.SampleRate));
        Assert.Equal(SoundClips.Crash.Samples, SoundSynthesis.CrashBurst(SoundClips.SampleRate));
        Assert.Equal(SoundClips.GearShift.Samples, SoundSynthesis.GearClunk(SoundClips.SampleRate));
        Assert.Equal(SoundClips.Squeal.Samples, SoundSynthesis.TyreSqueal(SoundClips.SampleRate));
        Assert.Equal(SoundClips.Bump.Samples, SoundSynthesis.Bump(SoundClips.SampleRate));
        Assert.Equal(SoundClips.Door.Samples, SoundSynthesis.DoorCreak(SoundClips.SampleRate));
    }
}
