/*
 * Renders one scene three times, with no pane, a see-through pane and an opaque one, and compares
 * the centre pixel of each picture. BoxBehindPane builds the scene from the opacity alone, so the
 * frames differ only by the pane. Camera, pane and box share the line x = 0, y = 1, which is why
 * the centre pixel looks through the pane at the box.
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class GlassTests
{
    /// <summary>A red box seen straight on, with a blue pane of the given opacity half way between it and the camera (or none).</summary>
    private static Action<Scene> BoxBehindPane(float? paneOpacity) => scene =>
    {
        scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        CameraAt(scene, new Vec3(0f, 1f, -6f), new Vec3(0f, 1f, 0f));
        Box(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(40f, 1f, 40f), Grey);
        Box(scene, "Box", new Vec3(0f, 1f, 2f), new Vec3(2f, 2f, 2f), Red);
        if (paneOpacity is { } opacity)
        {
            SceneNode pane = Box(scene, "Pane", new Vec3(0f, 1f, -2f), new Vec3(6f, 4f, 0.05f), Blue.WithAlpha(opacity));
            // The material stays "glass" at opacity 1 too, so the opaque case tests the alpha
            // value and not another material.
            pane.GetComponent<MeshRenderer>()!.Material = new Axle.Host.Material("glass");
        }
    };

    [Fact]
    public void ABoxBehindAGlassPane_ShowsThroughTinted_AndAnOpaquePaneHidesIt()
    {
        Frame bare = Frame.Render(BoxBehindPane(null));
        Frame glazed = Frame.Render(BoxBehindPane(0.35f));
        Frame opaque = Frame.Render(BoxBehindPane(1f));
        Assert.Empty(glazed.Log);

        (byte R, byte G, byte B) Middle(Frame f) => f[f.Width / 2, f.Height / 2];
        var (bareR, _, bareB) = Middle(bare);
        var (glassR, _, glassB) = Middle(glazed);
        var (opaqueR, _, _) = Middle(opaque);
        Assert.True(IsRed(bareR, Middle(bare).G, bareB), $"the bare box is red: {Middle(bare)}");
        // The opaque pane sets the floor for red: only light from the box can lift the glazed
        // pixel 40 steps above it.
        Assert.True(glassR > opaqueR + 40, $"red shows through the glass ({glassR}) and not through the opaque pane ({opaqueR})");
        Assert.True(glassR < bareR - 20 && glassB > bareB + 20, $"the glass tints it blue: {Middle(glazed)} against the bare {Middle(bare)}");
    }
}
