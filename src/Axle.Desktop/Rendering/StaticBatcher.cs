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
        List<Candidate> found = Still(scene);
        return Task.Run(() => Merge(found));
    }

    private static List<Candidate> Still(Scene scene)
    {
        var found = new List<Candidate>();
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root, false, found);
        }
        return found;
    }

    private static StaticBatchSet Merge(List<Candidate> found)
    {
        var merger = new Merger();
        foreach (Candidate c in found)
        {
            merger.Add(c);
        }
        return merger.Finish();
    }

    /// <summary>A still surface as found: its renderer, mesh, world pose and look.</summary>
    private readonly record struct Candidate(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, WorldPose Pose, BatchLook Look);

    private static void Walk(SceneNode node, in WorldPose parent, bool held, List<Candidate> found)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        WorldPose pose = parent.Child(node.Transform);
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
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
                    found.Add(new Candidate(renderer, mesh, mesh.Version, pose, BatchLook.Of(renderer, Vector3.Abs(pose.Scale.ToNumerics()))));
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), pose, held, found);
        }
    }

    /// <summary>Gathers members' triangles into the batches of their cells.</summary>
    private sealed class Merger
    {
        private readonly Dictionary<(bool Far, int X, int Z, int Look), Group> groups = [];
        private readonly Dictionary<BatchLook, int> looks = [];
        private readonly List<StaticMember> members = [];
        private readonly List<MeshTiler.Corner> polygon = new(8), scratch = new(8);

        public void Add(in Candidate found)
        {
            (MeshRenderer renderer, Mesh mesh, int version, WorldPose pose, BatchLook look) = found;
            Vector3 scale = Vector3.Abs(pose.Scale.ToNumerics());
            if (!looks.TryGetValue(look, out int lookIndex))
            {
                looks.Add(look, lookIndex = looks.Count);
            }
            Matrix4x4 model = RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale);
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Bounds local = GpuMeshCache.LocalBounds(mesh);
            Bounds whole = Bounds.Transform(local, model);
            var member = new StaticMember(renderer, mesh, version, pose, look, whole);
            members.Add(member);
            (int columns, int rows) = TilePreparer.Grid(local.Size, scale);
            // As when drawn alone: a big flat piece shadows nothing worth a pass over the whole map.
            bool casts = columns * rows == 1 || whole.Size.Y > 1f;
            bool textured = look.Texture is not null;
            bool mirrored = pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f;

            var corners = new MeshTiler.Corner[mesh.Vertices.Length];
            for (int v = 0; v < corners.Length; v++)
            {
                Vector3 p = Vector3.Transform(mesh.Vertices[v].ToNumerics(), model);
                Vector3 n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v].ToNumerics(), normalMatrix));
                Vec2 uv = textured ? SurfaceUV(mesh, v, scale) : Vec2.Zero;
                corners[v] = new MeshTiler.Corner(new Vec3(p.X, p.Y, p.Z), new Vec3(n.X, n.Y, n.Z), uv);
            }
            int[] t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                int a = t[i], b = mirrored ? t[i + 2] : t[i + 1], c = mirrored ? t[i + 1] : t[i + 2];
                Vec3 pa = corners[a].Position, pb = corners[b].Position, pc = corners[c].Position;
                float left = MathF.Min(pa.X, MathF.Min(pb.X, pc.X)), right = MathF.Max(pa.X, MathF.Max(pb.X, pc.X));
                float near = MathF.Min(pa.Z, MathF.Min(pb.Z, pc.Z)), far = MathF.Max(pa.Z, MathF.Max(pb.Z, pc.Z));
                int x0 = Cell(left), x1 = Cell(right), z0 = Cell(near), z1 = Cell(far);
                if ((x0 == x1 && z0 == z1) || MathF.Max(right - left, far - near) <= CutFrom)
                {
                    int x = Cell((pa.X + pb.X + pc.X) / 3f), z = Cell((pa.Z + pb.Z + pc.Z) / 3f);
                    foreach (bool region in Levels)
                    {
                        GroupAt(region, x, z, lookIndex, textured).AddTriangle(member, corners, a, b, c);
                        if (casts)
                        {
                            GroupAt(region, x, z, -1, false).AddTriangle(member, corners, a, b, c);
                        }
                    }
                    continue;
                }
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        polygon.Clear();
                        polygon.Add(corners[a]);
                        polygon.Add(corners[b]);
                        polygon.Add(corners[c]);
                        float cx0 = x * CellSize, cx1 = cx0 + CellSize, cz0 = z * CellSize, cz1 = cz0 + CellSize;
                        MeshTiler.Clip(polygon, scratch, k => k.Position.X - cx0, x > x0);
                        MeshTiler.Clip(polygon, scratch, k => cx1 - k.Position.X, x < x1);
                        MeshTiler.Clip(polygon, scratch, k => k.Position.Z - cz0, z > z0);
                        MeshTiler.Clip(polygon, scratch, k => cz1 - k.Position.Z, z < z1);
                        if (polygon.Count < 3)
                        {
                            continue;
                        }
                        foreach (bool region in Levels)
                        {
                            GroupAt(region, x, z, lookIndex, textured).AddFan(member, polygon);
                            if (casts)
                            {
                                GroupAt(region, x, z, -1, false).AddFan(member, polygon);
                            }
                        }
                    }
                }
            }
        }

        public StaticBatchSet Finish()
        {
            var batches = new List<StaticBatch>();
            var regions = new Dictionary<(int, int), StaticRegion>();
            foreach (((bool far, int x, int z, int look), Group group) in groups)
            {
                group.Close();
                (int, int) key = far ? (x, z) : (x >> RegionShift, z >> RegionShift);
                if (!regions.TryGetValue(key, out StaticRegion? region))
                {
                    regions.Add(key, region = new StaticRegion());
                }
                foreach ((Mesh mesh, List<StaticBatch.Run> runs) in group.Chunks)
                {
                    StaticMember first = runs[0].Member;
                    MeshRenderer? sample = look < 0 ? null : first.Renderer;
                    var batch = new StaticBatch(mesh, sample, Vector3.Abs(first.Pose.Scale.ToNumerics()), runs);
                    batches.Add(batch);
                    region.Add(batch, far);
                    foreach (StaticBatch.Run run in runs)
                    {
                        run.Member.Batches.Add(batch);
                    }
                }
            }
            return new StaticBatchSet(members, batches, [.. regions.Values]);
        }

        private static readonly bool[] Levels = [false, true];

        /// <summary>The group of a look (-1: the casters) in cell <paramref name="x"/>, <paramref name="z"/>, or in its region.</summary>
        private Group GroupAt(bool far, int x, int z, int look, bool textured)
        {
            if (far)
            {
                x >>= RegionShift;
                z >>= RegionShift;
            }
            if (!groups.TryGetValue((far, x, z, look), out Group? group))
            {
                string what = look < 0 ? "casters" : $"look {look}";
                groups.Add((far, x, z, look), group = new Group($"still {(far ? "region" : "cell")} {x},{z} {what}", textured));
            }
            return group;
        }

        private static int Cell(float at) => (int)MathF.Floor(at / CellSize);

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

    /// <summary>The triangles of one look (or the casters) in one cell, closed into meshes of at most <see cref="MaxVertices"/>.</summary>
    private sealed class Group(string name, bool textured)
    {
        private readonly Dictionary<int, int> shared = [];
        private List<Vec3> positions = [], normals = [];
        private List<Vec2> uvs = [];
        private List<int> triangles = [];
        private List<StaticBatch.Run> runs = [];
        private StaticMember? current;
        private int runStart;

        public List<(Mesh Mesh, List<StaticBatch.Run> Runs)> Chunks { get; } = [];

        /// <summary>A whole triangle of the member's vertices, shared with its other triangles in this batch.</summary>
        public void AddTriangle(StaticMember member, MeshTiler.Corner[] corners, int a, int b, int c)
        {
            Enter(member, 3);
            triangles.Add(Vertex(corners, a));
            triangles.Add(Vertex(corners, b));
            triangles.Add(Vertex(corners, c));
        }

        /// <summary>A clipped piece of a triangle, as a fan of new vertices.</summary>
        public void AddFan(StaticMember member, List<MeshTiler.Corner> polygon)
        {
            Enter(member, polygon.Count);
            int first = positions.Count;
            foreach (MeshTiler.Corner k in polygon)
            {
                Append(k);
            }
            for (int i = 1; i < polygon.Count - 1; i++)
            {
                triangles.Add(first);
                triangles.Add(first + i);
                triangles.Add(first + i + 1);
            }
        }

        public void Close()
        {
            EndRun();
            if (triangles.Count > 0)
            {
                Chunks.Add((new Mesh($"{name} #{Chunks.Count}", [.. positions], [.. normals], [.. triangles], textured ? [.. uvs] : null), runs));
            }
            positions = [];
            normals = [];
            uvs = [];
            triangles = [];
            runs = [];
            shared.Clear();
            current = null;
        }

        private void Enter(StaticMember member, int vertices)
        {
            if (positions.Count + vertices > MaxVertices)
            {
                Close();
            }
            if (!ReferenceEquals(member, current))
            {
                EndRun();
                current = member;
                runStart = triangles.Count;
                shared.Clear();
            }
        }

        // A member's triangles arrive together (members are merged one after another), so each is one run.
        private void EndRun()
        {
            if (current is not null && triangles.Count > runStart)
            {
                runs.Add(new StaticBatch.Run(current, runStart, triangles.Count - runStart));
            }
            current = null;
        }

        private int Vertex(MeshTiler.Corner[] corners, int v)
        {
            if (!shared.TryGetValue(v, out int index))
            {
                index = positions.Count;
                Append(corners[v]);
                shared.Add(v, index);
            }
            return index;
        }

        private void Append(in MeshTiler.Corner k)
        {
            positions.Add(k.Position);
            normals.Add(k.Normal);
            uvs.Add(k.TexCoord);
        }
    }
}
