using Axle.Host;

namespace Axle.Desktop.Headless;

/// <summary>
/// Runs the host's frame loop with no window and no sound device: every frame lasts the given frame time, so
/// a run repeats exactly. Stops after <c>frames</c> frames (never, when null) or when asked to.
/// </summary>
internal static class HeadlessRunner
{
    public const float DefaultFrameTime = 0.02f;

    public static void Run(GameHost host, int? frames, float frameTime, Action<GameHost> afterFrame, CancellationToken stop)
    {
        for (int frame = 0; (frames is not { } n || frame < n) && !stop.IsCancellationRequested; frame++)
        {
            host.Frame(frameTime);
            afterFrame(host);
        }
    }
}
