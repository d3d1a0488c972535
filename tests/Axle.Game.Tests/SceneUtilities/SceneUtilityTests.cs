/*
 * Runs small scene components for a few frames of a chosen length and checks what they change:
 * Movement the position, Framerate the target frame rate, and ParticleRandomizer and Test nothing.
 * Each test passes Build a callback that sets up one node, then steps the returned host itself.
 */
using Axle.Game.SceneUtilities;
using Axle.Host;

namespace Axle.Game.Tests.SceneUtilities;

public class SceneUtilityTests
{
    /// <summary>
    /// The node is created inside the scene callback and carried out through a captured variable,
    /// so it is set only once that callback has run.
    /// </summary>
    private static (GameHost Host, SceneNode Node) Build(Action<SceneNode> configure)
    {
        SceneNode? node = null;
        var host = TestHost.Create(s =>
        {
            node = s.CreateNode("n");
            configure(node);
        });
        return (host, node!);
    }

    /// <summary>
    /// Two frames of half a second make one second, so the expected position equals the movement
    /// vector. The parent's 45 degrees and the node's own 90 would turn the result if either were
    /// applied.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 2, 0, 0, 2)]
    [InlineData(1, -1, 0, 1, -1, 0)]
    public void Movement_MovesAlongWorldAxesIgnoringRotationAndParent(float vx, float vy, float vz, float ex, float ey, float ez)
    {
        (GameHost host, SceneNode node) = Build(n =>
        {
            SceneNode parent = n.Scene.CreateNode("parent");
            parent.Transform.Rotation = Quat.Euler(0, 45, 0);
            n.SetParent(parent);
            n.Transform.Rotation = Quat.Euler(0, 90, 0);
            n.AddComponent<Movement>().movementVector = new Vec3(vx, vy, vz);
        });
        host.Run(2, 0.5f);
        Assert.True(node.Transform.Position == new Vec3(ex, ey, ez), node.Transform.Position.ToString());
    }

    [Fact]
    public void Movement_ALongFrameMovesACorrespondinglyLongStep()
    {
        (GameHost host, SceneNode node) = Build(n => n.AddComponent<Movement>().movementVector = new Vec3(1, 0, 0));
        // One frame of 3 seconds at 1 unit per second must give 3, so the step is neither capped
        // nor counted per frame.
        host.Frame(3f);
        Assert.True(node.Transform.Position == new Vec3(3, 0, 0));
    }

    [Fact]
    public void Framerate_SetsTargetFrameRate45ForEveryInstance()
    {
        (GameHost host, _) = Build(n =>
        {
            n.AddComponent<Framerate>();
            n.Scene.CreateNode("second").AddComponent<Framerate>();
        });
        // Written after the scene is built and before its first frame, so the 45 read afterwards
        // was set during that frame.
        host.Application.TargetFrameRate = 120;
        host.Frame(0.02f);
        Assert.Equal(45, host.Application.TargetFrameRate);
    }

    [Fact]
    public void ParticleRandomizerAndTest_ChangeNothing()
    {
        (GameHost host, SceneNode node) = Build(n =>
        {
            n.Transform.Position = new Vec3(1, 2, 3);
            n.AddComponent<ParticleRandomizer>();
            n.AddComponent<Test>().testStr = "hello";
        });
        host.Run(3, 0.02f);
        Assert.True(node.Transform.Position == new Vec3(1, 2, 3));
        Assert.Equal("hello", node.GetComponent<Test>()!.testStr);
        Assert.Empty(host.Log.Lines);
    }
}
