using System.Numerics;
using System.Runtime.CompilerServices;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Merges a scene's still surfaces into few meshes, so the window draws a few hundred of them rather than a thousand:
/// per square cell of the world, one mesh per look (in world space, texture coordinates as the shader would make them)
/// and one of every shadow caster. Cells stay small enough that the view still skips those behind it and each is lit
/// by the lights that reach it; the same surfaces are also merged per region of 4 × 4 cells, drawn in place of its
/// cells' batches while the whole region lies far from the eye, where a cell covers few pixels. Still means: the node and its parents hold only mesh renderers, lights and colliders
/// that never give way, and no body; glass (drawn blended, after the rest), a lens glowing with its light, and a node that carries a light (lamps are
/// switched on and off with their nodes), are left to draw alone. Done on the worker that
/// builds the scene (<see cref="Prepare"/>), where the renderer takes the result with its first frame; a scene not
/// merged ahead (one loaded later) is merged on a worker from what its first frame finds (<see cref="MergeLater"/>).
/// </summary>
internal static class StaticBatcher
{
    /// <summary>The side of a cell, in metres.</summary>
    public const float CellSize = 48f;

    /// <summary>How far from the eye a region's nearest point must lie for it to be drawn as a whole.</summary>
    public const float FarFrom = 2f * CellSize;

    // Cells per side of a region, as a shift: 4.
    private const int RegionShift = 2;

    // A region with fewer triangles than this, and no light, is only merged whole: its cells would not pay.
    private const int DenseFrom = 2000;

    // A triangle spanning more than this is cut at the cells' edges; a smaller one goes whole to the cell of its centre.
    private const float CutFrom = CellSize * 0.25f;

    // raylib indexes with 16 bits; a batch is closed before it holds more vertices.
    private const int MaxVertices = ushort.MaxValue;

    private static readonly ConditionalWeakTable<Scene, StaticBatchSet> prepared = [];

    /// <summary>Merges <paramref name="scene"/>'s still surfaces ahead, for <see cref="Take"/>.</summary>
    public static StaticBatchSet Prepare(Scene scene)
    {
        StaticBatchSet set = Build(scene);
        prepared.AddOrUpdate(scene, set);
        return set;
    }

    /// <summary>The batches merged ahead for <paramref name="scene"/>, removed from the store; or null.</summary>
    public static StaticBatchSet? Take(Scene scene)
    {
        if (!prepared.TryGetValue(scene, out StaticBatchSet? set))
        {
            return null;
        }
        prepared.Remove(scene);
        return set;
    }

    public static StaticBatchSet Build(Scene scene) => Merge(Still(scene));

    /// <summary>
    /// Finds the still surfaces here, on the thread that runs the scene, and merges them on a worker: the merge reads
    /// only their meshes and what was found, and a member that changes meanwhile is released on its first claim.
    /// </summary>
    public static Task<StaticBatchSet> MergeLater(Scene scene)
    {
        Found found = Still(scene);
        return Task.Run(() => Merge(found));
    }

    private static Found Still(Scene scene)
    {
        var found = new Found();
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root, false, found);
        }
        return found;
    }

    /// <summary>
    /// Places every member in world space (in parallel), then fills four sets of batches at once: each cell's looks,
    /// each cell's shadow casters, each region's looks and each quiet region's casters; each set goes over the members
    /// twice, counting and then storing (see <see cref="Group"/>).
    /// </summary>
    private static StaticBatchSet Merge(Found scene)
    {
        List<Candidate> found = scene.Surfaces;
        var looks = new Dictionary<BatchLook, int>();
        var lookOf = new int[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            if (!looks.TryGetValue(found[i].Look, out lookOf[i]))
            {
                looks.Add(found[i].Look, lookOf[i] = looks.Count);
            }
        }
        var placed = new Placed[found.Count];
        Parallel.For(0, found.Count, i => placed[i] = Placed.Of(found[i], lookOf[i]));
        HashSet<(int, int)> dense = Dense(placed, scene.Lights);
        Merger[] parts =
        [
            new(region: false, casters: false, dense.Contains, dense.Contains),
            new(region: false, casters: true, dense.Contains, dense.Contains),
            new(region: true, casters: false, _ => true, dense.Contains),
            new(region: true, casters: true, key => !dense.Contains(key), dense.Contains),
        ];
        Parallel.ForEach(parts, part =>
        {
            foreach (Placed p in placed)
            {
                part.Add(p);
            }
            part.StartFilling();
            foreach (Placed p in placed)
            {
                part.Add(p);
            }
        });
        var batches = new List<StaticBatch>();
        var regions = new Dictionary<(int, int), StaticRegion>();
        foreach (Merger part in parts)
        {
            part.Finish(batches, regions);
        }
        return new StaticBatchSet(placed.Select(p => p.Member), batches, [.. regions.Values]);
    }

    /// <summary>The regions worth cutting into cells: those with many triangles (by their centres) or reached by a light.</summary>
    private static HashSet<(int, int)> Dense(Placed[] placed, List<(Vector3 Position, float Range)> lights)
    {
        var triangles = new Dictionary<(int, int), int>();
        foreach (Placed p in placed)
        {
            for (int i = 0; i < p.Triangles.Length; i += 3)
            {
                Vec3 centre = (p.Corners[p.Triangles[i]].Position + p.Corners[p.Triangles[i + 1]].Position + p.Corners[p.Triangles[i + 2]].Position) / 3f;
                (int, int) key = (Cell(centre.X) >> RegionShift, Cell(centre.Z) >> RegionShift);
                triangles[key] = triangles.GetValueOrDefault(key) + 1;
            }
        }
        var dense = new HashSet<(int, int)>(triangles.Where(t => t.Value >= DenseFrom).Select(t => t.Key));
        foreach ((Vector3 at, float range) in lights)
        {
            for (int z = Cell(at.Z - range) >> RegionShift; z <= Cell(at.Z + range) >> RegionShift; z++)
            {
                for (int x = Cell(at.X - range) >> RegionShift; x <= Cell(at.X + range) >> RegionShift; x++)
                {
                    dense.Add((x, z));
                }
            }
        }
        return dense;
    }

    private static int Cell(float at) => (int)MathF.Floor(at / CellSize);

    /// <summary>What the walk found: the still surfaces, and every light that is on (where it stands, how far it reaches).</summary>
    private sealed class Found
    {
        public List<Candidate> Surfaces { get; } = [];
        public List<(Vector3 Position, float Range)> Lights { get; } = [];
    }

    /// <summary>A still surface as found: its renderer, mesh, world pose and look.</summary>
    private readonly record struct Candidate(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, WorldPose Pose, BatchLook Look);

    private static void Walk(SceneNode node, in WorldPose parent, bool held, Found found)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        WorldPose pose = parent.Child(node.Transform);
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light { Intensity: > 0f, Range: > 0f } light)
            {
                found.Lights.Add((pose.Position.ToNumerics(), light.Range));
            }
            held |= components[i] switch
            {
                MeshRenderer or Light => false,
                Collider c => float.IsFinite(c.BreakSpeed),
                _ => true,
            };
        }
        if (!held && node.GetComponent<Light>() is null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is MeshRenderer { Mesh: { Triangles.Length: > 0 } mesh, Material.GlowWith: null } renderer
                    && renderer.BaseColor.A >= SurfaceLook.OpaqueFrom && mesh.FindBadIndex() is null)
                {
                    found.Surfaces.Add(new Candidate(renderer, mesh, mesh.Version, pose, BatchLook.Of(renderer, Vector3.Abs(pose.Scale.ToNumerics()))));
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), pose, held, found);
        }
    }

    /// <summary>
    /// A member in world space: its corners (texture coordinates as the shader would make them from its own axes), its
    /// triangles wound the usual way (a mirrored one turned round), its look's number and whether it casts shadows.
    /// </summary>
    private sealed record Placed(StaticMember Member, MeshTiler.Corner[] Corners, int[] Triangles, int Look, bool Textured, bool Casts)
    {
        public static Placed Of(in Candidate found, int look)
        {
            (MeshRenderer renderer, Mesh mesh, int version, WorldPose pose, BatchLook batchLook) = found;
            Vector3 scale = Vector3.Abs(pose.Scale.ToNumerics());
            Matrix4x4 model = RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale);
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Bounds local = GpuMeshCache.LocalBounds(mesh);
            Bounds whole = Bounds.Transform(local, model);
            (int columns, int rows) = TilePreparer.Grid(local.Size, scale);
            bool textured = batchLook.Texture is not null;
            var corners = new MeshTiler.Corner[mesh.Vertices.Length];
            for (int v = 0; v < corners.Length; v++)
            {
                Vector3 p = Vector3.Transform(mesh.Vertices[v].ToNumerics(), model);
                Vector3 n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v].ToNumerics(), normalMatrix));
                corners[v] = new MeshTiler.Corner(new Vec3(p.X, p.Y, p.Z), new Vec3(n.X, n.Y, n.Z), textured ? SurfaceUV(mesh, v, scale) : Vec2.Zero);
            }
            int[] triangles = mesh.Triangles;
            if (pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f)
            {
                triangles = (int[])triangles.Clone();
                for (int i = 0; i < triangles.Length; i += 3)
                {
                    (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
                }
            }
            // As when drawn alone: a big flat piece shadows nothing worth a pass over the whole map.
            bool casts = columns * rows == 1 || whole.Size.Y > 1f;
            return new Placed(new StaticMember(renderer, mesh, version, pose, batchLook, whole), corners, triangles, look, textured, casts);
        }

        /// <summary>
        /// The texture coordinates, in metres, the lit shader gives a vertex of a mesh without its own: from the
        /// mesh's lowest corner, along the face's axis (level faces: u along, v up; faces up or down: u across the narrower side).
        /// </summary>
        private static Vec2 SurfaceUV(Mesh mesh, int v, Vector3 scale)
        {
            if (mesh.TexCoords is { } uv)
            {
                return uv[v];
            }
            Vector3 p = (mesh.Vertices[v].ToNumerics() + new Vector3(0.5f)) * scale;
            Vector3 n = Vector3.Abs(mesh.Normals[v].ToNumerics());
            if (n.Y >= n.X && n.Y >= n.Z)
            {
                return scale.X <= scale.Z ? new Vec2(p.X, p.Z) : new Vec2(p.Z, p.X);
            }
            return n.X >= n.Z ? new Vec2(p.Z, p.Y) : new Vec2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Gathers members' triangles into batches: per cell or per region, of each look or of the casters, in the regions
    /// it keeps. A quiet region is only ever drawn whole, so a triangle that lies in quiet regions alone is cut at the
    /// regions' edges and not at every cell's: a hill on the horizon keeps its few big triangles.
    /// </summary>
    private sealed class Merger(bool region, bool casters, Func<(int, int), bool> keeps, Func<(int, int), bool> dense)
    {
        private readonly Dictionary<(int X, int Z, int Look), Group> groups = [];
        private readonly List<MeshTiler.Corner> polygon = new(8), scratch = new(8);
        private readonly SharedVertices shared = new();

        // Neighbouring triangles mostly fall in the same cell: the last answers are kept.
        private (int X, int Z, int Look) lastKey = (int.MinValue, 0, 0);
        private Group? lastGroup;
        private (int X, int Z) lastRegion = (int.MinValue, 0);
        private bool lastKept;
        private bool filling;

        public void Add(Placed placed)
        {
            if (casters && !placed.Casts)
            {
                return;
            }
            shared.Begin(placed.Corners.Length);
            StaticMember member = placed.Member;
            MeshTiler.Corner[] corners = placed.Corners;
            int[] t = placed.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                Vec3 pa = corners[a].Position, pb = corners[b].Position, pc = corners[c].Position;
                float left = MathF.Min(pa.X, MathF.Min(pb.X, pc.X)), right = MathF.Max(pa.X, MathF.Max(pb.X, pc.X));
                float near = MathF.Min(pa.Z, MathF.Min(pb.Z, pc.Z)), far = MathF.Max(pa.Z, MathF.Max(pb.Z, pc.Z));
                int x0 = Cell(left), x1 = Cell(right), z0 = Cell(near), z1 = Cell(far);
                if ((x0 == x1 && z0 == z1) || MathF.Max(right - left, far - near) <= CutFrom)
                {
                    int cx = Cell((pa.X + pb.X + pc.X) / 3f), cz = Cell((pa.Z + pb.Z + pc.Z) / 3f);
                    if (Keeps(cx, cz))
                    {
                        GroupAt(cx, cz, placed).AddTriangle(member, corners, a, b, c, shared);
                    }
                    continue;
                }
                // Cut at the cells' edges (regions are made of whole cells, so their pieces are the same), or at the
                // regions' edges where only quiet regions hold the triangle.
                int shift = region && Quiet(x0 >> RegionShift, x1 >> RegionShift, z0 >> RegionShift, z1 >> RegionShift) ? RegionShift : 0;
                float size = CellSize * (1 << shift);
                int sx0 = x0 >> shift, sx1 = x1 >> shift, sz0 = z0 >> shift, sz1 = z1 >> shift;
                for (int z = sz0; z <= sz1; z++)
                {
                    for (int x = sx0; x <= sx1; x++)
                    {
                        int cellX = x << shift, cellZ = z << shift;
                        if (!Keeps(cellX, cellZ))
                        {
                            continue;
                        }
                        polygon.Clear();
                        polygon.Add(corners[a]);
                        polygon.Add(corners[b]);
                        polygon.Add(corners[c]);
                        float cx0 = x * size, cx1 = cx0 + size, cz0 = z * size, cz1 = cz0 + size;
                        MeshTiler.ClipToCell(polygon, scratch, cx0, cx1, cz0, cz1, x > sx0, x < sx1, z > sz0, z < sz1);
                        if (polygon.Count >= 3)
                        {
                            GroupAt(cellX, cellZ, placed).AddFan(member, polygon);
                        }
                    }
                }
            }
        }

        /// <summary>Whether every region from <paramref name="x0"/>, <paramref name="z0"/> to <paramref name="x1"/>, <paramref name="z1"/> is quiet.</summary>
        private bool Quiet(int x0, int x1, int z0, int z1)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (dense((x, z)))
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        /// <summary>Ends the pass that counts what each group holds; the members are then added again, in the same order, to be stored.</summary>
        public void StartFilling()
        {
            foreach (Group group in groups.Values)
            {
                group.StartFilling();
            }
            (lastKey, lastGroup) = ((int.MinValue, 0, 0), null);
            filling = true;
        }

        /// <summary>Closes every group into batches, links them to their members and files them under their regions.</summary>
        public void Finish(List<StaticBatch> batches, Dictionary<(int, int), StaticRegion> regions)
        {
            foreach (((int x, int z, int _), Group group) in groups)
            {
                group.Close();
                (int, int) key = region ? (x, z) : (x >> RegionShift, z >> RegionShift);
                if (!regions.TryGetValue(key, out StaticRegion? into))
                {
                    regions.Add(key, into = new StaticRegion());
                }
                foreach ((Mesh mesh, List<StaticBatch.Run> runs) in group.Chunks)
                {
                    StaticMember first = runs[0].Member;
                    var batch = new StaticBatch(mesh, casters ? null : first.Renderer, Vector3.Abs(first.Pose.Scale.ToNumerics()), runs);
                    batches.Add(batch);
                    into.Add(batch, region);
                    foreach (StaticBatch.Run run in runs)
                    {
                        run.Member.Batches.Add(batch);
                    }
                }
            }
        }

        /// <summary>The group of the member's look (or of the casters) in cell <paramref name="x"/>, <paramref name="z"/>, or in its region.</summary>
        private Group GroupAt(int x, int z, Placed placed)
        {
            if (region)
            {
                x >>= RegionShift;
                z >>= RegionShift;
            }
            int look = casters ? -1 : placed.Look;
            if (lastGroup is not null && lastKey == (x, z, look))
            {
                return lastGroup;
            }
            if (!groups.TryGetValue((x, z, look), out Group? group))
            {
                if (filling)
                {
                    throw new InvalidOperationException($"The filling pass met cell {x},{z} look {look}, which counting did not.");
                }
                string what = casters ? "casters" : $"look {look}";
                groups.Add((x, z, look), group = new Group($"still {(region ? "region" : "cell")} {x},{z} {what}", placed.Textured && !casters));
            }
            (lastKey, lastGroup) = ((x, z, look), group);
            return group;
        }

        /// <summary>Whether this merger keeps triangles in cell <paramref name="x"/>, <paramref name="z"/> (by its region).</summary>
        private bool Keeps(int x, int z)
        {
            (int, int) key = (x >> RegionShift, z >> RegionShift);
            if (key != lastRegion)
            {
                (lastRegion, lastKept) = (key, keeps(key));
            }
            return lastKept;
        }
    }

    /// <summary>Where each vertex of the member being merged went last: into which group, which of its meshes, at what index.</summary>
    private sealed class SharedVertices
    {
        private Group?[] groups = [];
        private int[] generations = [], indices = [];

        public void Begin(int vertices)
        {
            if (groups.Length < vertices)
            {
                groups = new Group?[vertices];
                generations = new int[vertices];
                indices = new int[vertices];
            }
            Array.Clear(groups, 0, vertices);
        }

        public bool TryGet(int v, Group group, int generation, out int index)
        {
            index = indices[v];
            return ReferenceEquals(groups[v], group) && generations[v] == generation;
        }

        public void Set(int v, Group group, int generation, int index) => (groups[v], generations[v], indices[v]) = (group, generation, index);
    }

    /// <summary>
    /// The triangles of one look (or the casters) in one cell, closed into meshes of at most <see cref="MaxVertices"/>.
    /// Every member passes through twice: the first pass only counts what each mesh will hold, the second fills
    /// arrays of exactly that size, so merging a town allocates its meshes once instead of growing lists and copying them.
    /// </summary>
    private sealed class Group(string name, bool textured)
    {
        // Each mesh's vertex and index counts, found by the counting pass; the filling pass opens them in turn.
        private readonly List<(int Vertices, int Indices)> sizes = [];
        private bool filling;
        private int generation;
        private int vertexCount, indexCount;
        private Vec3[]? positions, normals;
        private Vec2[]? uvs;
        private int[]? triangles;
        private List<StaticBatch.Run> runs = [];
        private StaticMember? current;
        private int runStart;

        public List<(Mesh Mesh, List<StaticBatch.Run> Runs)> Chunks { get; } = [];

        /// <summary>Ends the counting pass: from here on the same triangles, added again in the same order, are stored.</summary>
        public void StartFilling()
        {
            Close();
            filling = true;
        }

        /// <summary>A whole triangle of the member's vertices, shared with its other triangles in this batch.</summary>
        public void AddTriangle(StaticMember member, MeshTiler.Corner[] corners, int a, int b, int c, SharedVertices shared)
        {
            Enter(member, 3);
            Index(Vertex(corners, a, shared));
            Index(Vertex(corners, b, shared));
            Index(Vertex(corners, c, shared));
        }

        /// <summary>A clipped piece of a triangle, as a fan of new vertices.</summary>
        public void AddFan(StaticMember member, List<MeshTiler.Corner> polygon)
        {
            Enter(member, polygon.Count);
            int first = vertexCount;
            foreach (MeshTiler.Corner k in polygon)
            {
                Append(k);
            }
            for (int i = 1; i < polygon.Count - 1; i++)
            {
                Index(first);
                Index(first + i);
                Index(first + i + 1);
            }
        }

        public void Close()
        {
            EndRun();
            if (indexCount > 0)
            {
                if (!filling)
                {
                    sizes.Add((vertexCount, indexCount));
                }
                else
                {
                    (int vertices, int indices) = sizes[Chunks.Count];
                    if (vertices != vertexCount || indices != indexCount)
                    {
                        throw new InvalidOperationException($"{name}: the filling pass stored {vertexCount} vertices and {indexCount} indices where counting found {vertices} and {indices}.");
                    }
                    Chunks.Add((new Mesh($"{name} #{Chunks.Count}", positions!, normals!, triangles!, textured ? uvs : null), runs));
                    runs = [];
                }
            }
            (positions, normals, uvs, triangles) = (null, null, null, null);
            vertexCount = indexCount = 0;
            generation++;
            current = null;
        }

        private void Enter(StaticMember member, int vertices)
        {
            if (vertexCount + vertices > MaxVertices)
            {
                Close();
            }
            if (filling && triangles is null)
            {
                (int count, int indices) = sizes[Chunks.Count];
                (positions, normals, triangles) = (new Vec3[count], new Vec3[count], new int[indices]);
                uvs = textured ? new Vec2[count] : null;
            }
            if (!ReferenceEquals(member, current))
            {
                EndRun();
                current = member;
                runStart = indexCount;
            }
        }

        // A member's triangles arrive together (members are merged one after another), so each is one run.
        private void EndRun()
        {
            if (filling && current is not null && indexCount > runStart)
            {
                runs.Add(new StaticBatch.Run(current, runStart, indexCount - runStart));
            }
            current = null;
        }

        private int Vertex(MeshTiler.Corner[] corners, int v, SharedVertices shared)
        {
            if (!shared.TryGet(v, this, generation, out int index))
            {
                index = vertexCount;
                Append(corners[v]);
                shared.Set(v, this, generation, index);
            }
            return index;
        }

        private void Append(in MeshTiler.Corner k)
        {
            if (filling)
            {
                positions![vertexCount] = k.Position;
                normals![vertexCount] = k.Normal;
                if (uvs is not null)
                {
                    uvs[vertexCount] = k.TexCoord;
                }
            }
            vertexCount++;
        }

        private void Index(int vertex)
        {
            if (filling)
            {
                triangles![indexCount] = vertex;
            }
            indexCount++;
        }
    }
}
