namespace Axle.Host;

/// <summary>
/// A camera on a node: it looks along the node's forward axis. The window draws through the active camera: of
/// the cameras that are active in the scene, the one with the highest <see cref="Depth"/> (the first found on a tie).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 1000f;
    public int Depth { get; set; }

    /// <summary>Width over height; 0 means the window's own aspect ratio.</summary>
    public float Aspect { get; set; }

    public Color Background { get; set; } = new(0.55f, 0.72f, 0.9f, 1f);

    /// <summary>The camera the window draws through, or null when none is active.</summary>
    /// <remarks>
    /// Asked every frame by the window and the sound mix, so it looks through the scene's list of cameras rather
    /// than the whole tree; only a tie on the highest depth walks the tree, to take the first in scene order.
    /// </remarks>
    public static Camera? Active(Scene scene)
    {
        Camera? best = null;
        bool tie = false;
        IReadOnlyList<Camera> cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (!c.Node.ActiveInHierarchy)
            {
                continue;
            }
            if (best is null || c.Depth > best.Depth)
            {
                best = c;
                tie = false;
            }
            else if (c.Depth == best.Depth)
            {
                tie = true;
            }
        }
        return tie ? FirstInSceneOrder(scene) : best;
    }

    private static Camera? FirstInSceneOrder(Scene scene)
    {
        Camera? best = null;
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            best = Best(roots[i], best);
        }
        return best;
    }

    private static Camera? Best(SceneNode node, Camera? best)
    {
        if (!node.ActiveSelf)
        {
            return best;
        }
        if (node.GetComponent<Camera>() is { } c && (best is null || c.Depth > best.Depth))
        {
            best = c;
        }
        // Indexed loops: the window asks every frame, and enumerating an IReadOnlyList allocates.
        for (int i = 0; i < node.ChildCount; i++)
        {
            best = Best(node.GetChild(i), best);
        }
        return best;
    }
}
