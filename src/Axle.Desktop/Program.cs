using Axle.Desktop.Rendering;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        var host = new GameHost(new CodeSceneSource().Add(DemoScene.Name, DemoScene.Build), hasWindow: true);
        host.LoadScene(DemoScene.Name);
        return WindowRunner.Run(host, new WindowRunOptions());
    }
}
