namespace Axle.Desktop.Settings;

public enum WindowMode
{
    /// <summary>The window as the game or the scene leaves it.</summary>
    NotSet,
    Windowed,
    FullScreen,
}
