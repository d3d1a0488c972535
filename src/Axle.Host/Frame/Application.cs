namespace Axle.Host;

/// <summary>Application-wide settings and requests: target frame rate, screen, scene loading.</summary>
public sealed class Application
{
    private readonly GameHost host;

    internal Application(GameHost host) => this.host = host;

    /// <summary>The frame rate the window loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The size of the drawing area in pixels, kept current by the window (headless: the requested size).</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool FullScreen { get; set; }

    /// <summary>Set by <see cref="SetResolution"/>; the window applies it and clears it.</summary>
    public (int Width, int Height, bool FullScreen)? ResolutionRequest { get; set; }

    /// <summary>The name of the scene now loaded.</summary>
    public string SceneName => host.Scene.Name;

    /// <summary>Asks for a screen resolution. Headless runs take it as the new screen size at once.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ResolutionRequest = (width, height, fullScreen);
        if (!host.HasWindow)
        {
            ScreenWidth = width;
            ScreenHeight = height;
            FullScreen = fullScreen;
            ResolutionRequest = null;
        }
    }

    /// <summary>Loads the scene by name at the end of the current frame, replacing every node.</summary>
    public void LoadScene(string name) => host.RequestLoad(name);
}
