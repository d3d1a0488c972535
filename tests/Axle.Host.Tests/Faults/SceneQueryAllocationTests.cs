/*
 * Builds ten chains of ten nested nodes under their roots, then checks that searching them by tag
 * and by type allocates no managed memory.
 */
namespace Axle.Host.Tests.Faults;

/// <summary>Scene-wide searches run during play (a player input looking for the car, a behaviour finding its controller).</summary>
public sealed class SceneQueryAllocationTests
{
    [Fact]
    public void FindWithTagAndFindFirst_OverADeepScene_AllocateNothing()
    {
        var host = TestHost.Create(scene =>
        {
            for (int r = 0; r < 10; r++)
            {
                SceneNode parent = scene.CreateNode($"Root{r}");
                for (int depth = 0; depth < 10; depth++)
                {
                    parent = scene.CreateNode($"Child{depth}", parent);
                    parent.AddComponent<Light>();
                }
            }
            scene.CreateNode("Last").AddComponent<Camera>().Node.Tag = "Wanted";
        });
        Scene scene = host.Scene;
        // These calls show that both searches have a hit, and they run each search once before the
        // measurement, which has no warm-up of its own.
        Assert.NotNull(scene.FindWithTag("Wanted"));
        Assert.NotNull(scene.FindFirst<Camera>());

        Assert.Equal(0, Allocation.During(
            () =>
            {
                scene.FindWithTag("Wanted");
                // A tag that no node has makes the search go through the whole scene.
                scene.FindWithTag("Nowhere");
                scene.FindFirst<Camera>();
            },
            times: 100,
            warmUpTimes: 0));
    }
}
