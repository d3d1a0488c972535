using Axle.Host;

namespace Axle.Desktop.Window;

/// <summary>
/// How a window run goes: how many frames (null: until the window is closed), a fixed frame time (null: the
/// measured one), a screenshot of frame <see cref="ScreenshotFrame"/> (counting from 1) after which the run
/// ends, and a hook after each frame.
/// </summary>
internal sealed record WindowRunOptions(
    int? Frames = null,
    float? FixedFrameTime = null,
    string? ScreenshotPath = null,
    int ScreenshotFrame = 1,
    Action<GameHost>? AfterFrame = null);
