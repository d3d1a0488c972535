using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The GPU copies of host meshes: each mesh is uploaded once and again only when its version changes.
/// Copies not drawn for <see cref="IdleFrames"/> frames are released, so meshes of destroyed nodes do not pile up.
/// </summary>
internal sealed class GpuMeshCache(ErrorLog log) : IDisposable
{
    private const int IdleFrames = 600;

    // raylib indexes with 16 bits; a bigger mesh is uploaded as a plain triangle list instead.
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>Counts a frame and releases copies that have gone unused.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % IdleFrames != 0)
        {
            return;
        }
        foreach ((Mesh mesh, Entry entry) in entries)
        {
            if (frame - entry.LastUsed >= IdleFrames)
            {
                entry.Release();
                entries.Remove(mesh);
            }
        }
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>, or false for a mesh with nothing to draw or broken data.</summary>
    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!entries.TryGetValue(mesh, out Entry? entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            entries.Add(mesh, entry);
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            entry.Release();
            entry.Version = mesh.Version;
            entry.Uploaded = Upload(mesh, out entry.Gpu);
        }
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    private bool Upload(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (mesh.Triangles.Length == 0)
        {
            return false;
        }
        if (mesh.FindBadIndex() is { } bad)
        {
            log.Write($"error: mesh '{mesh.Name}' is not drawn: triangle index {mesh.Triangles[bad]} names no vertex");
            return false;
        }
        gpu = mesh.Vertices.Length <= MaxIndexedVertices ? Indexed(mesh) : Unrolled(mesh);
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    private static Raylib_cs.Mesh Indexed(Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocIndices();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            positions[i] = mesh.Vertices[i].ToNumerics();
            normals[i] = mesh.Normals[i].ToNumerics();
        }
        Span<ushort> indices = gpu.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Triangles.Length; i++)
        {
            indices[i] = (ushort)mesh.Triangles[i];
        }
        return gpu;
    }

    private static Raylib_cs.Mesh Unrolled(Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.Triangles.Length, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        for (int i = 0; i < mesh.Triangles.Length; i++)
        {
            positions[i] = mesh.Vertices[mesh.Triangles[i]].ToNumerics();
            normals[i] = mesh.Normals[mesh.Triangles[i]].ToNumerics();
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            entry.Release();
        }
        entries.Clear();
    }

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
        public bool Uploaded;

        public void Release()
        {
            if (Uploaded)
            {
                Raylib_cs.Raylib.UnloadMesh(Gpu);
                Uploaded = false;
            }
        }
    }
}
