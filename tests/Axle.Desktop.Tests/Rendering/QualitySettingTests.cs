/*
 * Checks how the render quality is chosen: from the command line, else from the saved preference,
 * else by timing frames. While Choosing is true the caller feeds FrameTook with frame times; once
 * enough are in, the level is fixed and saved. Preferences supplies an in-memory store, where null
 * means that nothing was saved.
 */
using Axle.Desktop.Rendering;
using Axle.Host;

namespace Axle.Desktop.Tests.Rendering;

public sealed class QualitySettingTests
{
    private static PreferenceStore Preferences(string? saved)
    {
        var store = PreferenceStore.InMemory(new ErrorLog());
        if (saved is not null)
        {
            store.SetString(QualitySetting.PreferenceKey, saved);
        }
        return store;
    }

    [Theory]
    [InlineData(null, RenderQuality.Low, RenderQuality.Low)]
    [InlineData("high", null, RenderQuality.High)]
    [InlineData("high", RenderQuality.Low, RenderQuality.Low)]
    [InlineData("ultra", null, RenderQuality.Medium)]
    public void CommandLineBeatsTheSavedLevel(string? saved, RenderQuality? commandLine, RenderQuality expected) =>
        Assert.Equal(expected, new QualitySetting(Preferences(saved), commandLine).Level);

    [Theory]
    [InlineData(1f / 30f, RenderQuality.Low, "low")]
    [InlineData(1f / 70f, RenderQuality.Medium, "medium")]
    [InlineData(1f / 200f, RenderQuality.High, "high")]
    public void FirstStart_TimesMediumFramesThenKeepsWhatTheMachineAffords(float frameTime, RenderQuality expected, string stored)
    {
        PreferenceStore preferences = Preferences(null);
        var quality = new QualitySetting(preferences, null);
        int frames = 0;
        while (quality.Choosing)
        {
            // The level must hold still during the timing, or the samples would not be comparable.
            Assert.Equal(RenderQuality.Medium, quality.Level);
            // A stall now and then must not decide the level: the median counts.
            quality.FrameTook(frames++ % 10 == 0 ? 0.5f : frameTime);
        }

        Assert.Equal(expected, quality.Level);
        Assert.Equal(stored, preferences.GetString(QualitySetting.PreferenceKey));
        // A second instance on the same store must read the saved level back.
        Assert.Equal(expected, new QualitySetting(preferences, null).Level);
        Assert.InRange(frames, 30, 200);
    }

    [Fact]
    public void SavedOrCommandLineLevel_IsNotTimed()
    {
        var quality = new QualitySetting(Preferences("low"), null);
        Assert.False(quality.Choosing);
        quality.Set(RenderQuality.High);
        Assert.Equal(RenderQuality.High, quality.Level);
    }
}
