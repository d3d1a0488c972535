using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class CameraTests
{
    /// <summary>
    /// A unit cube 5 ahead, its front face 4.5 away, seen in a 320×180 window: its face spans
    /// 1 / 4.5 / (2 tan(fov / 2)) of the view's height, and of its width divided by the aspect ratio used.
    /// </summary>
    [WindowTheory]
    [InlineData(60f, 0f, 34.6, 34.6)]
    [InlineData(60f, 1f, 61.6, 34.6)]
    [InlineData(30f, 0f, 74.7, 74.7)]
    public void FieldOfViewAndAspect_SizeTheImage(float fieldOfView, float aspect, double width, double height)
    {
        Frame frame = Frame.Render(scene =>
        {
            Camera camera = scene.CreateNode("Camera").AddComponent<Camera>();
            camera.FieldOfView = fieldOfView;
            camera.Aspect = aspect;
            Box(scene, "Cube", new Vec3(0f, 0f, 5f), Vec3.One, Red).GetComponent<MeshRenderer>()!.Emissive = true;
        });

        (int w, int h) = frame.Extent(IsRed);
        Assert.InRange(w, width - 2, width + 2);
        Assert.InRange(h, height - 2, height + 2);
    }
}
