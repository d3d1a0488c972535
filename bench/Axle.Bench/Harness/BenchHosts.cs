using Axle.Desktop.CommandLine;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Bench;

/// <summary>Hosts the scenarios share: the game's own scene files, loaded as the game loads them, with the car ready to drive.</summary>
internal static class BenchHosts
{
    /// <summary>The frame time of the timed runs: a 60 Hz display.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The budget of one frame at 60 Hz, in microseconds.</summary>
    public const double FrameBudget = 16_700;

    public static GameHost SceneFile(string name, int seed = 0)
    {
        var host = new GameHost(new SceneFileSource(Repository.ScenesFolder, GameTypes.Registry, GameTypes.Assets));
        host.Seed(seed);
        host.LoadScene(name);
        return host;
    }

    /// <summary>Hands every car in the scene to a driver, as getting in does.</summary>
    public static void TakeTheWheel(Scene scene)
    {
        var cars = new List<Car_Controller>();
        foreach (SceneNode root in scene.Roots)
        {
            root.GetComponentsInChildren(cars);
        }
        foreach (Car_Controller car in cars)
        {
            car.canControl = true;
            car.driverModel.SetActive(true);
        }
    }
}
