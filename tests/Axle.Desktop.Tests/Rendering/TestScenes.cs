/*
 * Places cameras, coloured boxes and the game's car in a scene under construction, and classifies
 * rendered pixels by colour. The colour constants and the pixel tests work as a pair: a box drawn
 * in Red or Blue is later found again in the frame through IsRed or IsBlue.
 */
using Axle.Desktop.CommandLine;
using Axle.Desktop.Tests.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Tests.Rendering;

/// <summary>Small builders for render tests.</summary>
internal static class TestScenes
{
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f);
    public static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);
    public static readonly Color Grey = new(0.6f, 0.6f, 0.6f, 1f);

    public static Camera CameraAt(Scene scene, Vec3 position, Vec3 lookAt)
    {
        SceneNode node = scene.CreateNode("Camera");
        node.Transform.Position = position;
        node.Transform.LookAt(lookAt);
        return node.AddComponent<Camera>();
    }

    /// <summary>
    /// Position and scale are local, so under a parent they are relative to it; without one they
    /// are world values.
    /// </summary>
    public static SceneNode Box(Scene scene, string name, Vec3 position, Vec3 scale, Color color, SceneNode? parent = null)
    {
        SceneNode node = scene.CreateNode(name, parent);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive("box");
        renderer.Color = color;
        return node;
    }

    /// <summary>Adds the game's town car from its scene file (parts/car.json), standing where that file puts it.</summary>
    public static void GameCar(Scene scene)
    {
        string scenes = Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes");
        new SceneFileSource(scenes, GameTypes.Registry, GameTypes.Assets).AddFile(scene.Name, Path.Combine(scenes, "parts", "car.json")).Populate(scene);
    }

    /// <summary>
    /// Compares channels as ratios, so a shaded red such as (130, 40, 40) still counts, while a
    /// grey never does.
    /// </summary>
    public static bool IsRed(byte r, byte g, byte b) => r > 120 && r > 2 * g && r > 2 * b;

    /// <summary>
    /// Green is not looked at: (20, 200, 120) counts as blue too.
    /// </summary>
    public static bool IsBlue(byte r, byte g, byte b) => b > 100 && b > 2 * r;
}
