using Axle.Host;

namespace Axle.Desktop.Settings;

/// <summary>
/// Puts the player's settings into effect: the window's mode and size as a request to the window, and, every
/// frame, the sound's volumes and the field of view of the camera that draws. A camera's own field of view is remembered and given back
/// when the setting returns to "not set".
/// </summary>
public sealed class SettingsApplier(PlayerSettings settings)
{
    private readonly Dictionary<Camera, float> ownFieldOfView = [];
    private Scene? scene;

    public PlayerSettings Settings => settings;

    /// <summary>Asks the window for the mode and size the settings name; nothing when neither is set.</summary>
    public void RequestWindow(Application app)
    {
        if (settings.WindowMode == WindowMode.NotSet && settings.WindowWidth == 0)
        {
            return;
        }
        bool fullScreen = settings.WindowMode switch
        {
            WindowMode.FullScreen => true,
            WindowMode.Windowed => false,
            _ => app.FullScreen,
        };
        app.SetResolution(settings.WindowWidth, settings.WindowHeight, fullScreen);
    }

    /// <summary>The frame rate the window should aim for: the player's cap, or the one the game asks for; 0 for none.</summary>
    public int FrameRate(Application app) =>
        settings.FrameCap == PlayerSettings.GameFrameCap ? Math.Max(app.TargetFrameRate, 0) : settings.FrameCap;

    public void ApplyVolumes(SoundSystem sound)
    {
        sound.MasterVolume = settings.MasterVolume;
        sound.EffectsVolume = settings.EffectsVolume;
    }

    public void ApplyFieldOfView(Scene current)
    {
        if (current != scene)
        {
            scene = current;
            ownFieldOfView.Clear();
        }
        if (Camera.Active(current) is not { } camera)
        {
            return;
        }
        if (settings.FieldOfView > 0)
        {
            ownFieldOfView.TryAdd(camera, camera.FieldOfView);
            camera.FieldOfView = settings.FieldOfView;
        }
        else if (ownFieldOfView.Remove(camera, out float own))
        {
            camera.FieldOfView = own;
        }
    }
}
