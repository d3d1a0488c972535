using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The GPU copies of host meshes with their bounds in the mesh's own axes: each mesh is uploaded once and again only
/// when its version changes; a big surface also as a grid of tiles. A copy is uploaded when it is first drawn, not when
/// it is first met, so a mesh the view and the shadow map leave out (most of a town behind the camera in the first
/// frame, which the player waits for) costs nothing until it comes into sight; the frames after the first upload the
/// rest ahead, a little at a time, so a mesh coming into sight mid-drive is already there. Copies not drawn for <see cref="IdleFrames"/>
/// frames are released, so meshes of destroyed nodes do not pile up.
/// </summary>
internal sealed class GpuMeshCache(ErrorLog log) : IDisposable
{
    /// <summary>Where problems with the scene's meshes are written.</summary>
    public ErrorLog Log => log;

    private const int IdleFrames = 600;

    // raylib indexes with 16 bits; a bigger mesh is uploaded as a plain triangle list instead.
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Mesh Mesh, int Columns, int Rows), TileSet> tiles = [];
    private readonly List<Mesh> released = [];
    private readonly List<(Mesh, int, int)> releasedTiles = [];
    private readonly Queue<GpuMesh> notUploaded = new();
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
                released.Add(mesh);
            }
        }
        foreach (Mesh mesh in released)
        {
            entries.Remove(mesh);
        }
        released.Clear();
        foreach ((var key, TileSet set) in tiles)
        {
            if (frame - set.LastUsed >= IdleFrames)
            {
                set.Release();
                releasedTiles.Add(key);
            }
        }
        foreach (var key in releasedTiles)
        {
            tiles.Remove(key);
        }
        releasedTiles.Clear();
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>, or null for a mesh with nothing to draw or broken data.</summary>
    public GpuMesh? Get(Mesh mesh)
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
            entry.Mesh = Upload(mesh);
        }
        return entry.Mesh;
    }

    /// <summary>
    /// <paramref name="mesh"/> cut into <paramref name="columns"/> × <paramref name="rows"/> tiles across its x and z,
    /// uploaded once (again when the mesh changes); empty when the mesh has nothing to draw.
    /// </summary>
    public IReadOnlyList<GpuMesh> Tiles(Mesh mesh, int columns, int rows)
    {
        var key = (mesh, columns, rows);
        if (!tiles.TryGetValue(key, out TileSet? set) || set.Version != mesh.Version)
        {
            set?.Release();
            set = new TileSet(mesh.Version);
            if (Get(mesh) is not null)
            {
                foreach (Mesh piece in TilePreparer.Take(mesh, columns, rows) ?? MeshTiler.Cut(mesh, columns, rows))
                {
                    if (Upload(piece) is { } gpu)
                    {
                        set.Pieces.Add(gpu);
                    }
                }
            }
            tiles[key] = set;
        }
        set.LastUsed = frame;
        return set.Pieces;
    }

    private GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.Triangles.Length == 0)
        {
            return null;
        }
        if (mesh.FindBadIndex() is { } bad)
        {
            log.Write($"error: mesh '{mesh.Name}' is not drawn: triangle index {mesh.Triangles[bad]} names no vertex");
            return null;
        }
        var gpu = new GpuMesh(mesh, LocalBounds(mesh));
        notUploaded.Enqueue(gpu);
        return gpu;
    }

    /// <summary>Uploads copies made but not drawn yet, for up to <paramref name="budget"/> of the main thread's time.</summary>
    public void UploadAhead(TimeSpan budget)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (notUploaded.TryDequeue(out GpuMesh? mesh))
        {
            if (mesh.UploadNow() && System.Diagnostics.Stopwatch.GetElapsedTime(started) >= budget)
            {
                return;
            }
        }
    }

    /// <summary>The box round the mesh's vertices in its own axes.</summary>
    internal static Bounds LocalBounds(Mesh mesh)
    {
        Vector3 min = mesh.Vertices[0].ToNumerics(), max = min;
        foreach (Vec3 v in mesh.Vertices)
        {
            min = Vector3.Min(min, v.ToNumerics());
            max = Vector3.Max(max, v.ToNumerics());
        }
        return new Bounds(min, max);
    }

    private static Raylib_cs.Mesh Indexed(Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        Allocate(ref gpu, mesh);
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoords is null ? default : gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            positions[i] = mesh.Vertices[i].ToNumerics();
            normals[i] = mesh.Normals[i].ToNumerics();
            if (mesh.TexCoords is { } t)
            {
                uvs[i] = new Vector2(t[i].X, t[i].Y);
            }
        }
        gpu.AllocIndices();
        Span<ushort> indices = gpu.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Triangles.Length; i++)
        {
            indices[i] = (ushort)mesh.Triangles[i];
        }
        return gpu;
    }

    /// <summary>
    /// The vertex arrays the renderer draws <paramref name="mesh"/> from, not yet uploaded: indexed while its vertices fit
    /// 16-bit indices, else a plain triangle list.
    /// </summary>
    internal static Raylib_cs.Mesh Arrays(Mesh mesh) => mesh.Vertices.Length <= MaxIndexedVertices ? Indexed(mesh) : Unrolled(mesh);

    private static Raylib_cs.Mesh Unrolled(Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.Triangles.Length, mesh.Triangles.Length / 3);
        Allocate(ref gpu, mesh);
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoords is null ? default : gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.Triangles.Length; i++)
        {
            int v = mesh.Triangles[i];
            positions[i] = mesh.Vertices[v].ToNumerics();
            normals[i] = mesh.Normals[v].ToNumerics();
            if (mesh.TexCoords is { } t)
            {
                uvs[i] = new Vector2(t[v].X, t[v].Y);
            }
        }
        return gpu;
    }

    private static void Allocate(ref Raylib_cs.Mesh gpu, Mesh mesh)
    {
        gpu.AllocVertices();
        gpu.AllocNormals();
        if (mesh.TexCoords is not null)
        {
            gpu.AllocTexCoords();
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            entry.Release();
        }
        entries.Clear();
        foreach (TileSet set in tiles.Values)
        {
            set.Release();
        }
        tiles.Clear();
        notUploaded.Clear();
    }

    private sealed class Entry
    {
        public GpuMesh? Mesh;
        public int Version;
        public int LastUsed;

        public void Release()
        {
            Mesh?.Release();
            Mesh = null;
        }
    }

    private sealed class TileSet(int version)
    {
        public readonly List<GpuMesh> Pieces = [];
        public readonly int Version = version;
        public int LastUsed;

        public void Release()
        {
            foreach (GpuMesh piece in Pieces)
            {
                piece.Release();
            }
            Pieces.Clear();
        }
    }
}

/// <summary>A mesh for the GPU, its bounds in its own axes and its triangle count; uploaded the first time <see cref="Gpu"/> is read, for drawing.</summary>
internal sealed class GpuMesh(Mesh source, Bounds localBounds)
{
    private Mesh? waiting = source;
    private Raylib_cs.Mesh gpu;
    private bool uploaded;

    public Bounds LocalBounds { get; } = localBounds;

    public int Triangles { get; } = source.Triangles.Length / 3;

    /// <summary>The uploaded mesh (uploading it now, the first time).</summary>
    public Raylib_cs.Mesh Gpu
    {
        get
        {
            if (waiting is not null)
            {
                gpu = GpuMeshCache.Arrays(waiting);
                Raylib_cs.Raylib.UploadMesh(ref gpu, false);
                (waiting, uploaded) = (null, true);
            }
            return gpu;
        }
    }

    /// <summary>Uploads the copy unless it was already (or released); whether this call uploaded it.</summary>
    public bool UploadNow()
    {
        bool waited = waiting is not null;
        _ = Gpu;
        return waited;
    }

    /// <summary>Frees the GPU copy, when there is one.</summary>
    public void Release()
    {
        if (uploaded)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
        }
        (waiting, uploaded, gpu) = (null, false, default);
    }
}
