/*
 * Renders meshes that strain the upload to the graphics card: one with more vertices than 16-bit
 * indices can name, and one whose indices become invalid after it was first drawn. Both tests
 * replace or edit the mesh of a box made by Box, then count red and blue pixels. The second also
 * reads the frame's log to see how the failure was reported.
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;
using static Axle.Desktop.Tests.Rendering.TestScenes;

namespace Axle.Desktop.Tests.Rendering;

[Collection(WindowTests.Name)]
public class MeshUploadTests
{
    /// <summary>
    /// A mesh of 70 000 vertices whose only triangles use the last four: 16-bit indices cannot name them, so the
    /// quad shows only if the mesh is uploaded another way.
    /// </summary>
    private static Mesh QuadBeyond16BitIndices()
    {
        const int count = 70_000;
        var vertices = new Vec3[count];
        var normals = new Vec3[count];
        Array.Fill(normals, Vec3.Back);
        // All other vertices stay at zero. Cut to 16 bits, index 69 996 would become 4 460, and
        // both triangles would collapse to a point.
        vertices[count - 4] = new Vec3(-1f, -1f, 0f);
        vertices[count - 3] = new Vec3(-1f, 1f, 0f);
        vertices[count - 2] = new Vec3(1f, 1f, 0f);
        vertices[count - 1] = new Vec3(1f, -1f, 0f);
        return new Mesh("big", vertices, normals, [count - 4, count - 3, count - 2, count - 4, count - 2, count - 1]);
    }

    [WindowFact]
    public void MeshBeyond16BitIndices_IsDrawn()
    {
        Frame frame = Frame.Render(scene =>
        {
            scene.CreateNode("Camera").AddComponent<Camera>();
            SceneNode node = Box(scene, "Big", new Vec3(0f, 0f, 4f), Vec3.One, Red);
            node.GetComponent<MeshRenderer>()!.Mesh = QuadBeyond16BitIndices();
            // Emissive, so the colour test does not depend on lighting.
            node.GetComponent<MeshRenderer>()!.Emissive = true;
        });

        (double x, int count) = frame.Centroid(IsRed);
        Assert.True(count > 1000, $"{count} red pixels");
        Assert.InRange(x, 150, 170);
    }

    [WindowFact]
    public void MeshChangedToBrokenData_IsSkippedWithOneErrorLine_AndTheRestDrawn()
    {
        Mesh? broken = null;
        Frame frame = Frame.Render(
            scene =>
            {
                scene.CreateNode("Camera").AddComponent<Camera>();
                broken = Box(scene, "Broken", new Vec3(-1f, 0f, 5f), Vec3.One, Blue).GetComponent<MeshRenderer>()!.Mesh;
                Box(scene, "Fine", new Vec3(1f, 0f, 5f), Vec3.One, Red);
            },
            frame: 4,
            afterFrame: host =>
            {
                if (host.Time.FrameCount == 1)
                {
                    // Valid indices end at Vertices.Length − 1, so this is the first one out of
                    // range. MarkChanged has to follow, as it announces the edit.
                    broken!.Triangles[0] = broken.Vertices.Length;
                    broken.MarkChanged();
                }
            });

        string line = Assert.Single(frame.Log);
        Assert.Contains("mesh 'box' is not drawn", line, StringComparison.Ordinal);
        // No blue at all means that the earlier, valid upload is not drawn in its place.
        Assert.Equal(0, frame.Centroid(IsBlue).Count);
        Assert.True(frame.Centroid(IsRed).Count > 100);
    }
}
