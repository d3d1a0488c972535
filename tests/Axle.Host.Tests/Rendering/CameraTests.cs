/*
 * Checks how Camera.Active picks a camera: it compares depths among cameras whose nodes are
 * active, and falls back to scene order on a tie.
 */
using Axle.Host;

namespace Axle.Host.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Active_IsTheDeepestOfTheActiveCameras_OrNone()
    {
        var host = TestHost.Create(scene =>
        {
            SceneNode off = scene.CreateNode("Off");
            // Depth 5 beats both other cameras, so this one would win if inactive nodes were
            // counted.
            off.AddComponent<Camera>().Depth = 5;
            off.SetActive(false);
            SceneNode parent = scene.CreateNode("Parent");
            scene.CreateNode("Low", parent).AddComponent<Camera>().Depth = -1;
            scene.CreateNode("High", parent).AddComponent<Camera>().Depth = 2;
        });

        Assert.Equal("Parent/High", Camera.Active(host.Scene)!.Node.Path);
        host.Scene.FindByPath("Parent")!.SetActive(false);
        Assert.Null(Camera.Active(host.Scene));
    }

    [Fact]
    public void Active_OnATie_IsTheFirstInSceneOrder_AndARemovedCameraNeverAnswers()
    {
        Camera? first = null, second = null;
        var host = TestHost.Create(scene =>
        {
            SceneNode a = scene.CreateNode("A");
            SceneNode b = scene.CreateNode("B");
            // B's camera is added before A's, so the tie tells node order (A first) from the order
            // in which components were added.
            second = b.AddComponent<Camera>();
            first = a.AddComponent<Camera>();
        });

        Assert.Same(first, Camera.Active(host.Scene));
        first!.Destroy();
        Assert.Same(second, Camera.Active(host.Scene));
        second!.Node.Destroy();
        Assert.Null(Camera.Active(host.Scene));
    }
}
