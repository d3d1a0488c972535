using System.Runtime.CompilerServices;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Faults;

public sealed class ReloadStormTests
{
    private const int Reloads = 100;

    [Fact]
    public void HundredReloadsOfTheTown_LeaveNoOldSceneAlive()
    {
        var host = new GameHost(new SceneFileSource(Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes"), GameTypes.Registry, GameTypes.Assets));
        var oldScenes = new List<WeakReference>();

        Storm(host, Reloads, oldScenes);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.True(host.LoadCount >= Reloads, $"{host.LoadCount} loads");
        Assert.Empty(host.Log.Lines);
        Assert.DoesNotContain(oldScenes, scene => scene.IsAlive);
    }

    /// <summary>Reloads the scene from inside a frame, as the game does, and runs a few frames of each; keeps only weak handles on the old scenes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Storm(GameHost host, int reloads, List<WeakReference> oldScenes)
    {
        for (int i = 0; i < reloads; i++)
        {
            oldScenes.Add(new WeakReference(host.Scene));
            host.Application.LoadScene("town");
            host.Run(3, 0.02f);
        }
    }
}
