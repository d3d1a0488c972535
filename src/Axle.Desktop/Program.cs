using Axle.Host;

namespace Axle.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        var host = new GameHost(new CodeSceneSource().Add("town", _ => { }));
        host.LoadScene("town");
        host.Run(1, 0.02f);
        return 0;
    }
}
