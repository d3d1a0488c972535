/*
 * Builds the settings page as rows of closures over one PlayerSettings, so each row reads and
 * writes the live object. A step computes the new value with Tenths, Next or Wrap, or flips a
 * switch, and passes the write to Set, which then runs the caller's change callback. MenuRow makes
 * its text again after the step, so it shows the stored value.
 */
using System.Globalization;
using Axle.Desktop.Rendering;
using Axle.Desktop.Settings;

namespace Axle.Desktop.Menu;

/// <summary>The rows of the settings page, each stepping one of the player's settings through its choices.</summary>
internal static class SettingsRows
{
    /// <summary>
    /// The pair (0, 0) is shown as "not set"; stepping left from it goes round to the largest size.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes = [(0, 0), (800, 450), (1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    private static readonly int[] FieldsOfView = [0, 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100, 105, 110];

    /// <summary>
    /// MenuRow reads its value on construction, so the settings must already be usable here.
    /// </summary>
    public static List<MenuRow> Build(PlayerSettings s, QualitySetting? quality, Action changed, Action back)
    {
        var rows = new List<MenuRow>
        {
            new("Master volume", () => Percent(s.MasterVolume), d => Set(() => s.MasterVolume = Tenths(s.MasterVolume, d), changed)),
            new("Effects volume", () => Percent(s.EffectsVolume), d => Set(() => s.EffectsVolume = Tenths(s.EffectsVolume, d), changed)),
            new("Mouse sensitivity", () => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
                d => Set(() => s.MouseSensitivity = MathF.Round(Math.Clamp(s.MouseSensitivity + d * 0.1f, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity), 1), changed)),
            new("Invert mouse Y", () => s.InvertY ? "on" : "off", _ => Set(() => s.InvertY = !s.InvertY, changed)),
            new("Field of view", () => s.FieldOfView == 0 ? "each camera's own" : s.FieldOfView.ToString(CultureInfo.InvariantCulture) + " degrees",
                d => Set(() => s.FieldOfView = Next(FieldsOfView, s.FieldOfView, d), changed)),
            new("Window", () => s.WindowMode switch
            {
                WindowMode.Windowed => "windowed",
                WindowMode.FullScreen => "full screen",
                _ => "not set",
            }, d => Set(() => s.WindowMode = (WindowMode)Wrap((int)s.WindowMode + d, 3), changed)),
            new("Window size", () => s.WindowWidth == 0 ? "not set" : $"{s.WindowWidth} x {s.WindowHeight}",
                d => Set(() => (s.WindowWidth, s.WindowHeight) = Next(WindowSizes, (s.WindowWidth, s.WindowHeight), d), changed)),
            new("Vsync", () => s.Vsync ? "on" : "off", _ => Set(() => s.Vsync = !s.Vsync, changed)),
            new("Frame cap", () => s.FrameCap switch
            {
                PlayerSettings.GameFrameCap => "the game's",
                0 => "none",
                int fps => fps.ToString(CultureInfo.InvariantCulture) + " fps",
            }, d => Set(() => s.FrameCap = Next(PlayerSettings.FrameCaps, s.FrameCap, d), changed)),
        };
        if (quality is not null)
        {
            // This row calls the quality setting directly, so stepping it does not run the changed
            // callback.
            rows.Add(new("Quality", () => quality.Level.Name(), d => quality.Set(Next(RenderQualityNames.All, quality.Level, d))));
        }
        rows.Add(new("Back", activate: back));
        return rows;
    }

    /// <summary>
    /// The write must come first: PauseMenu's callback saves the settings, and would otherwise save
    /// the old value.
    /// </summary>
    private static void Set(Action set, Action changed)
    {
        set();
        changed();
    }

    /// <summary>
    /// Rounds before the cast, which would cut the fraction off: 0.296 gives 30, not 29.
    /// </summary>
    private static string Percent(float fraction) => ((int)MathF.Round(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Stops at 0 and 1 rather than going round; rounding to one decimal keeps float errors from
    /// building up over repeated steps.
    /// </summary>
    private static float Tenths(float value, int direction) => MathF.Round(Math.Clamp(value + direction * 0.1f, 0f, 1f), 1);

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the added count: -1 of 3 gives
    /// -1, then 2.
    /// </summary>
    private static int Wrap(int i, int count) => (i % count + count) % count;

    /// <summary>The choice after (or before) <paramref name="current"/>, going round; a current value that is no choice starts from the first.</summary>
    private static T Next<T>(IReadOnlyList<T> choices, T current, int direction)
    {
        int at = -1;
        for (int i = 0; i < choices.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(choices[i], current))
            {
                at = i;
            }
        }
        // With no match the direction is ignored. From field of view 0, a step of -1 wraps to
        // index 13, which is 110. The list must not be empty.
        return choices[at < 0 ? 0 : Wrap(at + direction, choices.Count)];
    }
}
