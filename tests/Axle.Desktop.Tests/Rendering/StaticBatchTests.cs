using Axle.Desktop.CommandLine;
using Axle.Desktop.Rendering;
using Axle.Desktop.Tests.CommandLine;
using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class StaticBatchTests
{
    /// <summary>
    /// The same frame drawn with the still surfaces merged and drawn one by one looks the same: the town's start view
    /// at medium (shadows, textures, lamps), in far fewer draw calls, and a yard built to cross a cell's edge with
    /// textured boxes turned, mirrored and scaled, on a textured floor, lit by lamps on both sides of the edge (a few
    /// things in few cells: merging changes its draw calls, without making them fewer). Holding every root with a
    /// component that is not a still surface's keeps the scene from being merged.
    /// </summary>
    [WindowTheory]
    [InlineData("town", 0.6)]
    [InlineData("yard", 2.0)]
    public void MergedStillSurfaces_DrawTheSamePicture(string scene, double mostDrawsMerged)
    {
        (Frame merged, int mergedDraws) = Render(scene, hold: false);
        (Frame alone, int aloneDraws) = Render(scene, hold: true);
        Assert.Empty(merged.Log);

        int differing = 0;
        for (int y = 0; y < merged.Height; y++)
        {
            for (int x = 0; x < merged.Width; x++)
            {
                (byte r, byte g, byte b) = merged[x, y];
                (byte r2, byte g2, byte b2) = alone[x, y];
                if (Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2))) > 12)
                {
                    differing++;
                }
            }
        }
        double share = differing / (double)(merged.Width * merged.Height);
        Assert.True(share < 0.003, $"{share:P2} of the pixels differ by more than 12 levels");
        Assert.True(mergedDraws != aloneDraws && mergedDraws < aloneDraws * mostDrawsMerged, $"{mergedDraws} draw calls merged, {aloneDraws} one by one");
    }

    /// <summary>
    /// A still box the scene later moves, switches off, destroys or recolours is drawn as it is now from the next
    /// frame on, not where or how it was merged; the rest of its batch stays drawn (the blue box beside it).
    /// </summary>
    [WindowTheory]
    [InlineData("moved")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("recoloured")]
    public void AStillBoxThatChanges_IsDrawnAsItIsNow(string change)
    {
        SceneNode? box = null;
        bool merged = false;
        Frame before = Frame.Render(s =>
        {
            box = Yard(s);
            merged = StaticBatcher.Prepare(s).Contains(box.GetComponent<MeshRenderer>()!);
        }, frame: 3, width: 480, height: 270);
        Assert.True(merged, "the red box is merged to begin with");
        Frame after = Frame.Render(s =>
        {
            box = Yard(s);
            StaticBatcher.Prepare(s);
        }, frame: 4, width: 480, height: 270, afterFrame: h =>
        {
            if (h.Time.FrameCount != 3)
            {
                return;
            }
            switch (change)
            {
                case "moved":
                    box!.Transform.Position += new Vec3(-8f, 0f, 0f);
                    break;
                case "switched off":
                    box!.SetActive(false);
                    break;
                case "destroyed":
                    box!.Destroy();
                    break;
                default:
                    box!.GetComponent<MeshRenderer>()!.Material!.Color = Blue;
                    break;
            }
        });
        Assert.Empty(after.Log);

        (double redX, int red) = before.Centroid(IsRed);
        Assert.True(red > 300, $"{red} red pixels before the change");
        (double movedX, int redAfter) = after.Centroid(IsRed);
        if (change == "moved")
        {
            Assert.True(redAfter > red / 2 && movedX < redX - 20, $"red box from x = {redX:0} to {movedX:0} ({redAfter} pixels)");
        }
        else
        {
            Assert.True(redAfter < 20, $"{redAfter} red pixels stay after the box was {change}");
        }
        Assert.True(after.Centroid(IsBlue).Count > before.Centroid(IsBlue).Count / 2, "the blue box beside it is still drawn");
    }

    /// <summary>
    /// A yard across the cell edge at x = 48: a grass floor, boxes of brick and facade turned, mirrored and stretched,
    /// a red and a blue box of one material look each, three lamps. Returns the red box.
    /// </summary>
    private static SceneNode Yard(Scene scene)
    {
        scene.CreateNode("Sun").AddComponent<Atmosphere>().Transform.Rotation = Quat.Euler(40f, 120f, 0f);
        CameraAt(scene, new Vec3(48f, 7f, -14f), new Vec3(48f, 1f, 6f));
        Textured(Box(scene, "Floor", new Vec3(40f, -0.5f, 20f), new Vec3(160f, 1f, 120f), Grey), "grass");
        Textured(Box(scene, "Wall", new Vec3(44f, 2f, 14f), new Vec3(6f, 4f, 1f), Grey), "brick").Node.Transform.Rotation = Quat.Euler(0f, 25f, 0f);
        Textured(Box(scene, "Mirrored", new Vec3(53f, 1.5f, 12f), new Vec3(-4f, 3f, 2f), Grey), "facade");
        Textured(Box(scene, "Long", new Vec3(48f, 0.3f, 20f), new Vec3(30f, 0.6f, 1f), Grey), "concrete");
        SceneNode red = Box(scene, "Red", new Vec3(50f, 0.75f, 4f), new Vec3(1.5f, 1.5f, 1.5f), Grey);
        red.GetComponent<MeshRenderer>()!.Material = new Axle.Host.Material { Color = Red };
        Box(scene, "Blue", new Vec3(45f, 0.75f, 4f), new Vec3(1.5f, 1.5f, 1.5f), Blue);
        for (int i = 0; i < 3; i++)
        {
            SceneNode lamp = scene.CreateNode($"Lamp{i}");
            lamp.Transform.Position = new Vec3(40f + i * 8f, 3f, 8f);
            Light light = lamp.AddComponent<Light>();
            light.Color = new Color(1f, 0.8f, 0.5f, 1f);
            light.Intensity = 2f;
            light.Range = 9f;
        }
        return red;
    }

    private static MeshRenderer Textured(SceneNode node, string texture)
    {
        MeshRenderer renderer = node.GetComponent<MeshRenderer>()!;
        renderer.Material = new Axle.Host.Material(texture);
        return renderer;
    }

    /// <summary>Frame 5 of the town's start or of the yard at 640×360, medium quality, and its draw calls.</summary>
    private static (Frame Frame, int DrawCalls) Render(string scene, bool hold)
    {
        GameHost host = scene == "town"
            ? new GameHost(new SceneFileSource(Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes"), GameTypes.Registry, GameTypes.Assets),
                PreferenceStore.InMemory(new ErrorLog()), hasWindow: true)
            : new GameHost(new CodeSceneSource().Add("yard", s => Yard(s)), hasWindow: true);
        host.Application.ScreenWidth = 640;
        host.Application.ScreenHeight = 360;
        host.Application.TargetFrameRate = 0;
        // The town loads itself again on its first frame: each scene is held or merged as it is loaded.
        host.SceneLoaded += loaded =>
        {
            foreach (SceneNode root in loaded.Roots.ToList())
            {
                if (hold)
                {
                    root.AddComponent<Holder>();
                }
            }
            StaticBatcher.Prepare(loaded);
        };
        host.LoadScene(scene);
        string path = Path.Combine(Path.GetTempPath(), $"axle-batch-{Guid.NewGuid():N}.png");
        int draws = 0;
        try
        {
            int exit = WindowRunner.Run(host, new WindowRunOptions(
                FixedFrameTime: 1f / 60f, ScreenshotPath: path, ScreenshotFrame: 5, Quality: RenderQuality.Medium, Drawn: s => draws = s.DrawCalls));
            Assert.Equal(0, exit);
            return (Frame.Load(path), draws);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A component that does nothing, which no still surface carries.</summary>
    private sealed class Holder : Behaviour;
}
