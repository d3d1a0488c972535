using Axle.Desktop.Rendering;
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class DepthAndEdgeTests
{
    private static readonly Color Paint = new(0.91f, 0.89f, 0.85f, 1f);

    /// <summary>
    /// The town's layering: grass with its top at 0, an asphalt road 2 cm thick on it and a painted line 5 mm
    /// above the road, 550 m long, seen from a follow camera's height at the start of the straight with a near plane
    /// of 2 cm (which leaves an ordinary depth buffer too coarse for 5 mm at a few hundred metres), the camera moved
    /// <paramref name="sideways"/> metres (a camera held still never is, to the last millimetre).
    /// </summary>
    private static Action<Scene> LongStraight(float sideways) => scene =>
    {
        scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(50f, -35f, 0f);
        Box(scene, "Ground", new Vec3(75f, -0.5f, 0f), new Vec3(800f, 1f, 800f), new Color(0.36f, 0.5f, 0.29f, 1f)).GetComponent<MeshRenderer>()!.Material = new("grass");
        Box(scene, "Road", new Vec3(0f, 0.01f, 0f), new Vec3(12f, 0.02f, 552f), new Color(0.23f, 0.24f, 0.26f, 1f)).GetComponent<MeshRenderer>()!.Material = new("asphalt");
        Box(scene, "Line", new Vec3(0f, 0.022f, 0f), new Vec3(0.25f, 0.005f, 528f), Paint);
        CameraAt(scene, new Vec3(sideways - 2f, 3.5f, -268f), new Vec3(-2f, 0f, 200f)).NearPlane = 0.005f;
    };

    [WindowFact]
    public void FarRoad_HardlyChangesBetweenFramesOfAStillCamera()
    {
        Frame first = Frame.Render(LongStraight(0f), width: 640, height: 360);
        Frame next = Frame.Render(LongStraight(0.002f), width: 640, height: 360);

        // The far road: the band of rows just below the horizon, where it lies 60 to 500 m away.
        int horizon = Horizon(first);
        int changed = 0, pixels = 0;
        for (int y = horizon + 1; y < horizon + 16; y++)
        {
            for (int x = 0; x < first.Width; x++)
            {
                (byte r1, byte g1, byte b1) = first[x, y];
                (byte r2, byte g2, byte b2) = next[x, y];
                changed += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 40 ? 1 : 0;
                pixels++;
            }
        }
        Assert.True(changed < pixels / 200, $"{changed} of {pixels} far pixels changed between the frames (horizon at row {horizon})");

        // And the far road is road: the grass beneath it never shows through, down the middle of the view where
        // it runs (the camera stands 2 m left of its centre line, looking along it).
        int grassy = 0, samples = 0;
        for (int y = horizon + 3; y < horizon + 16; y++)
        {
            for (int x = first.Width / 2 - 2; x <= first.Width / 2 + 6; x++)
            {
                (byte r, byte g, byte b) = first[x, y];
                grassy += g > r + 15 && g > b + 15 ? 1 : 0;
                samples++;
            }
        }
        Assert.True(grassy == 0, $"{grassy} of {samples} pixels of the far road show grass");
    }

    /// <summary>The first row from the top whose middle pixel is green (the ground) rather than sky.</summary>
    private static int Horizon(Frame frame)
    {
        for (int y = 0; y < frame.Height; y++)
        {
            (byte r, byte g, byte b) = frame[frame.Width / 4, y];
            if (g > b + 10 && g > r)
            {
                return y;
            }
        }
        throw new Xunit.Sdk.XunitException("no ground in view");
    }

    /// <summary>A self-lit red slab tilted across the view in front of a self-lit blue wall.</summary>
    private static void TiltedSlab(Scene scene)
    {
        scene.CreateNode("Camera").AddComponent<Camera>();
        Box(scene, "Wall", new Vec3(0f, 0f, 10f), new Vec3(30f, 30f, 0.1f), Blue).GetComponent<MeshRenderer>()!.Emissive = true;
        SceneNode slab = Box(scene, "Slab", new Vec3(0f, 0f, 6f), new Vec3(3f, 3f, 0.1f), Red);
        slab.Transform.Rotation = Quat.Euler(0f, 0f, 20f);
        slab.GetComponent<MeshRenderer>()!.Emissive = true;
    }

    [WindowFact]
    public void Screenshot_HasSmoothedEdges_WhereTheQualityMultisamples()
    {
        Frame smooth = Frame.Render(TiltedSlab, quality: RenderQuality.Medium);
        Frame jagged = Frame.Render(TiltedSlab, quality: RenderQuality.Low);

        int Blended(Frame f)
        {
            int n = 0;
            // Above the controls hint in the bottom corner.
            for (int y = 0; y < f.Height - 30; y++)
            {
                for (int x = 0; x < f.Width; x++)
                {
                    (byte r, byte g, byte b) = f[x, y];
                    bool red = IsRed(r, g, b) && r > 200, blue = IsBlue(r, g, b) && b > 200 && r < 40;
                    n += !red && !blue ? 1 : 0;
                }
            }
            return n;
        }
        // The slab's edges run about 300 pixels; two samples a pixel blend a good part of the pixels they cross.
        int blended = Blended(smooth), plain = Blended(jagged);
        Assert.True(blended > 120, $"{blended} blended edge pixels with multisampling");
        Assert.True(plain < blended / 10, $"{plain} without it, {blended} with it");
    }
}
