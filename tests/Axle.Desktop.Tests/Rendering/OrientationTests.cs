/*
 * Pins down the handedness of the picture: +x is on the right, a positive yaw turns right, and a
 * mirrored node still shows its outside. The tests place coloured boxes and compare where their
 * pixels end up on screen, using the centroid of a colour or the extent of the lit area. A sign
 * error in the view, the rotation or the culling would move or change those pixels.
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class OrientationTests
{
    [WindowFact]
    public void BoxOnPlusX_AppearsRightOfCentre_AndATurnRightTurnsTheViewRight()
    {
        Frame ahead = Frame.Render(scene =>
        {
            scene.CreateNode("Camera").AddComponent<Camera>();
            Box(scene, "Right", new Vec3(2f, 0f, 8f), Vec3.One, Red);
        });
        Frame turned = Frame.Render(scene =>
        {
            // Turned right by 90°, the camera looks along +x and its right-hand side is −z.
            SceneNode eye = scene.CreateNode("Camera");
            eye.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            eye.AddComponent<Camera>();
            Box(scene, "RightOfView", new Vec3(8f, 0f, -2f), Vec3.One, Red);
        });

        // Both boxes lie 8 ahead and 2 to the right of their camera, so one check fits both
        // frames.
        foreach (Frame frame in new[] { ahead, turned })
        {
            (double x, int count) = frame.Centroid(IsRed);
            Assert.True(count > 50, $"{count} red pixels");
            Assert.True(x > frame.Width * 0.6, $"red at x = {x:0} of {frame.Width}");
        }
    }

    [WindowFact]
    public void CarYawedRight_PointsItsNoseRightOnScreen()
    {
        Frame frame = Frame.Render(scene =>
        {
            CameraAt(scene, new Vec3(0f, 5f, 0f), new Vec3(0f, 0f, 7f));
            SceneNode car = scene.CreateNode("Car");
            car.Transform.Position = new Vec3(0f, 0f, 7f);
            car.Transform.Rotation = Quat.Euler(0f, 30f, 0f);
            Box(scene, "Hull", Vec3.Zero, new Vec3(0.8f, 0.4f, 3f), Blue, car);
            // Yawed by 30°, the nose moves from straight ahead to 1.5 × sin 30° = 0.75 right of
            // the car's centre.
            Box(scene, "Nose", new Vec3(0f, 0f, 1.5f), new Vec3(0.6f, 0.6f, 0.6f), Red, car);
        });

        (double nose, int red) = frame.Centroid(IsRed);
        (double hull, int blue) = frame.Centroid(IsBlue);
        Assert.True(red > 20 && blue > 20, $"{red} red, {blue} blue pixels");
        Assert.True(nose > hull + 5, $"nose at x = {nose:0}, hull at x = {hull:0}");
    }

    [WindowFact]
    public void MirroredNode_ShowsItsOuterFaces()
    {
        // A cube is its own mirror image, so mirroring it must change nothing on screen.
        static Action<Scene> Cube(Vec3 scale) => scene =>
        {
            CameraAt(scene, new Vec3(-2f, 2f, -3f), new Vec3(0f, 0f, 2f));
            Box(scene, "Cube", new Vec3(0f, 0f, 2f), scale, Grey).Transform.Rotation = Quat.Euler(0f, 20f, 0f);
        };

        Frame plain = Frame.Render(Cube(Vec3.One));
        // A negative scale on one axis reverses the winding of the triangles. Unless culling
        // allows for that, the near faces vanish and the inner side of the far ones shows.
        Frame mirrored = Frame.Render(Cube(new Vec3(-1f, 1f, 1f)));

        Assert.Equal(plain.Brightness(120, 50, 80, 80), mirrored.Brightness(120, 50, 80, 80), 1.0);
        // Brightness alone could match by chance, so the outline has to be the same as well.
        Assert.Equal(plain.Extent(IsLit), mirrored.Extent(IsLit));
    }

    /// <summary>
    /// Only pure grey pixels count, which picks out the cube by its colour.
    /// </summary>
    private static bool IsLit(byte r, byte g, byte b) => r > 40 && r == g && g == b;
}
