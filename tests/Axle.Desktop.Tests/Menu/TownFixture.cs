using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Menu;

/// <summary>The real town, headless, over a preference store, and an input source that plays a script of frames.</summary>
internal static class TownFixture
{
    public static GameHost Town(PreferenceStore? preferences = null)
    {
        var host = new GameHost(
            new SceneFileSource(Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes"), GameTypes.Registry, GameTypes.Assets), preferences);
        host.LoadScene("town");
        return host;
    }
}

/// <summary>Input for tests: what to do on each frame, by the frame's number (from 1).</summary>
internal sealed class FrameScript(Action<InputFrame, int> perFrame) : IInputSource
{
    public void Read(InputFrame frame, int frameIndex) => perFrame(frame, frameIndex);
}
