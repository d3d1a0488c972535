using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// The player's settings, kept in the preference file under keys that start with <c>settings.</c>, beside the
/// gameplay's own entries, which they never touch. A value missing from the file, or out of range there, reads
/// as its default; a default is not written back, so "not set" stays distinguishable from a choice.
/// </summary>
public sealed class PlayerSettings
{
    public const float DefaultSensitivity = 0.5f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 3f;
    public const int MinFieldOfView = 50;
    public const int MaxFieldOfView = 110;
    public const int MinWindowWidth = 800;
    public const int MinWindowHeight = 450;
    public const int MaxWindowSide = 16384;

    /// <summary>Frame caps a player can pick; 0 means none, <see cref="GameFrameCap"/> the rate the game asks for.</summary>
    public static readonly int[] FrameCaps = [GameFrameCap, 30, 60, 120, 144, 0];

    public const int GameFrameCap = -1;

    private const string Prefix = "settings.";

    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Pointer movement is scaled by this before the game sees it.</summary>
    public float MouseSensitivity { get; set; } = DefaultSensitivity;

    public bool InvertY { get; set; }

    /// <summary>Vertical field of view in degrees for every camera; 0: each camera's own.</summary>
    public int FieldOfView { get; set; }

    public WindowMode WindowMode { get; set; }

    /// <summary>The windowed size; 0 × 0: not set.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>One of <see cref="FrameCaps"/>.</summary>
    public int FrameCap { get; set; } = GameFrameCap;

    public KeyBindings Bindings { get; } = new();

    /// <summary>Reads what <paramref name="store"/> holds; a value it does not hold, or holds out of range, keeps its default.</summary>
    public static PlayerSettings Load(PreferenceStore store)
    {
        var s = new PlayerSettings
        {
            MasterVolume = Fraction(store, "volume.master", 1f),
            EffectsVolume = Fraction(store, "volume.effects", 1f),
            MouseSensitivity = Ranged(store.GetFloat(Prefix + "mouse.sensitivity", DefaultSensitivity), MinSensitivity, MaxSensitivity, DefaultSensitivity),
            InvertY = store.GetInt(Prefix + "mouse.invertY") == 1,
            FieldOfView = (int)Ranged(store.GetInt(Prefix + "view.fieldOfView"), MinFieldOfView, MaxFieldOfView, 0),
            WindowMode = store.GetString(Prefix + "window.mode") switch
            {
                "windowed" => WindowMode.Windowed,
                "fullscreen" => WindowMode.FullScreen,
                _ => WindowMode.NotSet,
            },
            Vsync = store.GetInt(Prefix + "display.vsync", 1) != 0,
            FrameCap = FrameCaps.Contains(store.GetInt(Prefix + "display.frameCap", GameFrameCap)) ? store.GetInt(Prefix + "display.frameCap", GameFrameCap) : GameFrameCap,
        };
        int width = store.GetInt(Prefix + "window.width");
        int height = store.GetInt(Prefix + "window.height");
        if (width is >= MinWindowWidth and <= MaxWindowSide && height is >= MinWindowHeight and <= MaxWindowSide)
        {
            (s.WindowWidth, s.WindowHeight) = (width, height);
        }
        s.Bindings.Load(store);
        return s;
    }

    /// <summary>Writes every setting into <paramref name="store"/>; defaults are left out (and removed), so they read as not set.</summary>
    public void Save(PreferenceStore store)
    {
        Keep(store, "volume.master", MasterVolume, 1f);
        Keep(store, "volume.effects", EffectsVolume, 1f);
        Keep(store, "mouse.sensitivity", MouseSensitivity, DefaultSensitivity);
        Keep(store, "mouse.invertY", InvertY ? 1 : 0, 0);
        Keep(store, "view.fieldOfView", FieldOfView, 0);
        KeepText(store, "window.mode", WindowMode switch
        {
            WindowMode.Windowed => "windowed",
            WindowMode.FullScreen => "fullscreen",
            _ => "",
        });
        Keep(store, "window.width", WindowWidth, 0);
        Keep(store, "window.height", WindowHeight, 0);
        Keep(store, "display.vsync", Vsync ? 1 : 0, 1);
        Keep(store, "display.frameCap", FrameCap, GameFrameCap);
        Bindings.Save(store);
    }

    private static float Fraction(PreferenceStore store, string key, float fallback) =>
        Ranged(store.GetFloat(Prefix + key, fallback), 0f, 1f, fallback);

    private static float Ranged(float value, float min, float max, float fallback) =>
        value >= min && value <= max ? value : fallback;

    private static void Keep(PreferenceStore store, string key, float value, float fallback)
    {
        if (value == fallback)
        {
            store.DeleteKey(Prefix + key);
        }
        else
        {
            store.SetFloat(Prefix + key, value);
        }
    }

    private static void Keep(PreferenceStore store, string key, int value, int fallback)
    {
        if (value == fallback)
        {
            store.DeleteKey(Prefix + key);
        }
        else
        {
            store.SetInt(Prefix + key, value);
        }
    }

    private static void KeepText(PreferenceStore store, string key, string value)
    {
        if (value.Length == 0)
        {
            store.DeleteKey(Prefix + key);
        }
        else
        {
            store.SetString(Prefix + key, value);
        }
    }
}
