/*
 * Fills a scene supplied by the caller with nodes, meshes, a light and a camera, all from fixed
 * numbers, so each build asks for the same view. Build makes the solid things through Shape, which
 * hands back the node so that Build can go on to turn the box and make the lamp glow. Its
 * signature fits Action<Scene>, so tests pass it straight to Frame.Render or wrap it in a builder
 * of their own.
 */
using Axle.Host;

namespace Axle.Desktop.Tests.Window;

/// <summary>A small scene built in code: a ground plane under a sky, one box, a lamp lighting it, and a camera on them.</summary>
internal static class DemoScene
{
    public static void Build(Scene scene)
    {
        SceneNode sun = scene.CreateNode("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -35f, 0f);
        sun.AddComponent<Atmosphere>();

        Shape(scene, "Ground", Mesh.Primitive("plane"), new Vec3(0f, 0f, 0f), new Vec3(400f, 1f, 400f), new Color(0.36f, 0.5f, 0.3f, 1f));
        // The centre height of 0.75 is half the 1.5 scale, so change the two together to keep the
        // box standing on the ground at y 0.
        SceneNode box = Shape(scene, "Box", Mesh.Primitive("box"), new Vec3(0f, 0.75f, 0f), new Vec3(1.5f, 1.5f, 1.5f), new Color(0.85f, 0.45f, 0.22f, 1f));
        box.Transform.Rotation = Quat.Euler(0f, 30f, 0f);

        SceneNode lamp = Shape(scene, "Lamp", Mesh.Primitive("sphere"), new Vec3(-1.8f, 1.4f, -1.6f), new Vec3(0.2f, 0.2f, 0.2f), new Color(1f, 0.85f, 0.55f, 1f));
        // Shape has just added the renderer, so this lookup cannot come back null.
        lamp.GetComponent<MeshRenderer>()!.Emissive = true;
        Light light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.8f, 0.5f, 1f);
        light.Intensity = 1.5f;
        light.Range = 6f;

        SceneNode eye = scene.CreateNode("Camera");
        eye.Transform.Position = new Vec3(-2.5f, 2.2f, -6.5f);
        eye.Transform.LookAt(new Vec3(0f, 0.7f, 0f));
        Camera camera = eye.AddComponent<Camera>();
        camera.Background = new Color(0.33f, 0.55f, 0.86f, 1f);
    }

    private static SceneNode Shape(Scene scene, string name, Mesh mesh, Vec3 position, Vec3 scale, Color color)
    {
        SceneNode node = scene.CreateNode(name);
        node.Transform.Position = position;
        node.Transform.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return node;
    }
}
