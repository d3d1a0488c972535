/*
 * Builds a scene whose follow camera causes a second load, and colours a wall by the load's
 * number, so the first frame drawn shows which load it came from.
 */
using Axle.Desktop.Tests.Window;
using Axle.Game.Cameras;
using Axle.Host;

namespace Axle.Desktop.Tests.PlayLoop;

[Collection(WindowTests.Name)]
public class ReloadFlashTests
{
    [WindowFact]
    public void TheLoadThatTheFollowCameraReplacesIsNeverDrawn()
    {
        int loads = 0;
        Frame first = Frame.Render(scene =>
        {
            // The builder runs once per load and the counter lives outside it, so the count
            // carries over from the replaced scene to the new one.
            loads++;
            // A wall filling the view: red in the load that gets replaced, green in the reloaded one.
            SceneNode wall = scene.CreateNode("Wall");
            wall.Transform.Position = new Vec3(0f, 0f, 5f);
            wall.Transform.LocalScale = new Vec3(40f, 40f, 1f);
            MeshRenderer renderer = wall.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Primitive("box");
            renderer.Color = loads == 1 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f);
            // The scene adds no light, so the wall lights itself to keep its colour readable.
            renderer.Emissive = true;
            SceneNode view = scene.CreateNode("Main Camera");
            view.AddComponent<Camera>();
            view.AddComponent<SmoothFollow>();
            SceneNode player = scene.CreateNode("Player");
            player.Tag = "Player";
            player.AddComponent<Body>().IsKinematic = true;
        }, frame: 1);

        // Two loads show that the replacement really happened, and happened once.
        Assert.Equal(2, loads);
        (byte r, byte g, _) = first[first.Width / 2, first.Height / 2];
        Assert.True(g > 200 && r < 60, $"centre pixel ({r}, {g}) in the first frame drawn");
    }
}
