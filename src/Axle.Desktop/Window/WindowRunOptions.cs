using Axle.Desktop.Rendering;
using Axle.Host;

namespace Axle.Desktop.Window;

/// <summary>
/// How a window run goes: how many frames (null: until the window is closed), a fixed frame time (null: the
/// measured one), a screenshot of frame <see cref="ScreenshotFrame"/> (counting from 1) after which the run
/// ends, a hook after each frame, the folder F12 saves screenshots in (null: the user's pictures folder), the
/// render quality for this run (null: the saved setting), where error lines go (null: standard error), a hook
/// given what the renderer drew each frame (benchmarks), whether to write when each start-up step finished
/// (<see cref="Window.StartupTimes"/>) after the first frame, and a token that ends the run after the frame in which it
/// is cancelled (a stop signal).
/// </summary>
internal sealed record WindowRunOptions(
    int? Frames = null,
    float? FixedFrameTime = null,
    string? ScreenshotPath = null,
    int ScreenshotFrame = 1,
    Action<GameHost>? AfterFrame = null,
    string? PicturesFolder = null,
    RenderQuality? Quality = null,
    TextWriter? Errors = null,
    Action<RenderStats>? Drawn = null,
    bool StartupTimes = false,
    CancellationToken Stop = default);
