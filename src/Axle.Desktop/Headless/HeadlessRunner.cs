using Axle.Desktop.Menu;
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Headless;

/// <summary>
/// Runs the host's frame loop with no window and no sound device: every frame lasts the given frame time, so
/// a run repeats exactly. Stops after <c>frames</c> frames (never, when null), when asked to, or when Quit is
/// chosen in the pause menu, which runs as in a window: a script (or a recording) that presses Escape pauses
/// the game here too, so it replays as it was played.
/// </summary>
internal static class HeadlessRunner
{
    public const float DefaultFrameTime = 0.02f;

    public static void Run(GameHost host, int? frames, float frameTime, Action<GameHost> afterFrame, CancellationToken stop)
    {
        var menu = new PauseMenu(PlayerSettings.Load(host.Preferences), bound: null, quality: null);
        for (int frame = 0; (frames is not { } n || frame < n) && !stop.IsCancellationRequested && !menu.QuitRequested; frame++)
        {
            host.Frame(frameTime);
            menu.Update(host);
            afterFrame(host);
        }
    }
}
