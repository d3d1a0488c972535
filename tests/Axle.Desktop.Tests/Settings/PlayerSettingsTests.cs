/*
 * Checks that player settings survive a trip through the preference file, and that bad entries in
 * it fall back to defaults. Each test works on a file in its own temporary folder, removed
 * afterwards. Settings pass from PlayerSettings to a PreferenceStore by Save, and from there to
 * disk by FlushIfChanged; opening a second store on the same file stands for a restart. Both steps
 * are needed, as the new store knows just what was flushed.
 */
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Tests.Settings;

/// <summary>The player's settings in the preference file: kept across a restart, beside the gameplay's entries, and read safely.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("axle-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This name hides the System.IO.File class within the tests, which is why they spell that one
    /// out in full.
    /// </summary>
    private string File => Path.Combine(folder, "preferences.json");

    private PreferenceStore Open() => PreferenceStore.Open(File, new ErrorLog());

    [Fact]
    public void EverySetting_SurvivesARestart_AndTheGameplaysEntriesStayAsTheyWere()
    {
        PreferenceStore first = Open();
        first.SetInt("Resolution", 720);
        first.SetString("PaintColor", "blue");
        first.FlushIfChanged();
        // Reads both entries as a number and as text, so a change of an entry's type would show up
        // as well as a change of its value.
        string gameplayBefore = string.Join(",", ((string[])["Resolution", "PaintColor"]).Select(k => k + first.GetInt(k) + first.GetString(k)));

        // Every setting below gets a value other than its default, since a default that came back
        // would not prove that it had been stored.
        PlayerSettings chosen = PlayerSettings.Load(first);
        chosen.MasterVolume = 0.3f;
        chosen.EffectsVolume = 0.7f;
        chosen.MouseSensitivity = 1.4f;
        chosen.InvertY = true;
        chosen.FieldOfView = 90;
        chosen.WindowMode = WindowMode.FullScreen;
        (chosen.WindowWidth, chosen.WindowHeight) = (1600, 900);
        chosen.Vsync = false;
        chosen.FrameCap = 120;
        chosen.Bindings.SetKey(chosen.Bindings.IndexOf(PlayerActions.Forward), Key.I);
        chosen.Bindings.SetPad(chosen.Bindings.IndexOf(PlayerActions.Pause), PadButton.Back);
        chosen.Save(first);
        first.FlushIfChanged();

        // A new store has to read the file, where the first one could answer from memory.
        PreferenceStore second = Open();
        PlayerSettings loaded = PlayerSettings.Load(second);
        Assert.Equal(
            (0.3f, 0.7f, 1.4f, true, 90, WindowMode.FullScreen, 1600, 900, false, 120),
            (loaded.MasterVolume, loaded.EffectsVolume, loaded.MouseSensitivity, loaded.InvertY, loaded.FieldOfView, loaded.WindowMode,
                loaded.WindowWidth, loaded.WindowHeight, loaded.Vsync, loaded.FrameCap));
        Assert.Equal(Key.I, loaded.Bindings.KeyOf(PlayerActions.Forward));
        Assert.Equal(PadButton.Back, loaded.Bindings.PadOf(loaded.Bindings.IndexOf(PlayerActions.Pause)));
        Assert.Equal(gameplayBefore, string.Join(",", ((string[])["Resolution", "PaintColor"]).Select(k => k + second.GetInt(k) + second.GetString(k))));
        // Bindings are stored by key name, not by the enum's number, so the entry doesn't depend
        // on the order of the keys.
        Assert.Contains("\"settings.key.Forward\": \"I\"", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void SettingsLeftAtTheirDefaults_AreNotWritten_SoTheyStayNotSet()
    {
        PreferenceStore store = Open();
        PlayerSettings settings = PlayerSettings.Load(store);
        // Saving 80 first puts an entry in the store. The second save, back at 0 and the default
        // bindings, has to remove it; merely skipping defaults would leave it behind.
        settings.FieldOfView = 80;
        settings.Save(store);
        settings.FieldOfView = 0;
        settings.Bindings.ResetToDefaults();
        settings.Save(store);
        store.FlushIfChanged();
        Assert.DoesNotContain("settings.", System.IO.File.ReadAllText(File));
    }

    /// <summary>
    /// Pairs of file content and the label shown on failure. A width without a height is refused
    /// because the window size counts as a pair. "Z" names a key but no pad button, and "999" is a
    /// number that .NET's enum parsing would accept.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { """{"floats": {"settings.volume.master": 7}}""", "master volume" },
        { """{"floats": {"settings.volume.master": "NaN"}}""", "master volume" },
        { """{"floats": {"settings.mouse.sensitivity": -2}}""", "sensitivity" },
        { """{"ints": {"settings.view.fieldOfView": 3}}""", "field of view" },
        { """{"ints": {"settings.window.width": 10, "settings.window.height": 10}}""", "window size" },
        { """{"ints": {"settings.window.width": 1280}}""", "window size" },
        { """{"ints": {"settings.display.frameCap": 77}}""", "frame cap" },
        { """{"strings": {"settings.window.mode": "huge"}}""", "window mode" },
        { """{"strings": {"settings.key.Forward": "Nope", "settings.pad.Pause": "Z"}}""", "bindings" },
        { """{"strings": {"settings.key.Forward": "999"}}""", "bindings" },
        { """{"strings": {"settings.key.Forward": "None"}}""", "bindings" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOutOfRangeInTheFile_ReadsAsTheDefault(string json, string what)
    {
        System.IO.File.WriteAllText(File, json);
        PlayerSettings loaded = PlayerSettings.Load(Open());
        PlayerSettings defaults = new();
        // The whole set is compared for each case, so a bad entry must not disturb the other
        // settings either. The tuple's == compares floats by value, and NaN equals nothing, so a
        // NaN that got through would fail here.
        Assert.True(
            (loaded.MasterVolume, loaded.MouseSensitivity, loaded.FieldOfView, loaded.WindowWidth, loaded.WindowHeight, loaded.FrameCap, loaded.WindowMode)
                == (defaults.MasterVolume, defaults.MouseSensitivity, defaults.FieldOfView, defaults.WindowWidth, defaults.WindowHeight, defaults.FrameCap, defaults.WindowMode),
            what);
        Assert.Equal(Key.W, loaded.Bindings.KeyOf(PlayerActions.Forward));
        Assert.Equal(PadButton.Start, loaded.Bindings.PadOf(loaded.Bindings.IndexOf(PlayerActions.Pause)));
    }
}
