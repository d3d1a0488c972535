using System.Numerics;
using Axle.Host;

namespace Axle.Desktop.Rendering;

/// <summary>
/// A scene's still surfaces merged into world-space meshes (see <see cref="StaticBatcher"/>), and the watch that keeps
/// them true: each frame the scene walk claims every member it meets where it was merged. A member that has moved,
/// changed its mesh or look, or was not met at all (destroyed, switched off) is released: its batches are remade
/// without its triangles before they are drawn, and from then on it is drawn alone like any other mesh (when the walk
/// still meets it), in the same frame already.
/// </summary>
internal sealed class StaticBatchSet
{
    private readonly Dictionary<MeshRenderer, StaticMember> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> batches;
    private readonly List<StaticBatch> stale = [];
    private int frame;

    public StaticBatchSet(IEnumerable<StaticMember> members, List<StaticBatch> batches, List<StaticRegion> regions)
    {
        foreach (StaticMember m in members)
        {
            this.members.Add(m.Renderer, m);
        }
        this.batches = batches;
        Regions = regions;
    }

    /// <summary>Every batch; one whose members were all released is <see cref="StaticBatch.Empty"/>.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>The batches by region: its cells' own, and the region's as a whole.</summary>
    public IReadOnlyList<StaticRegion> Regions { get; }

    /// <summary>Whether <paramref name="renderer"/> was merged (whether or not it has been released since).</summary>
    public bool Contains(MeshRenderer renderer) => members.ContainsKey(renderer);

    public void BeginFrame() => frame++;

    /// <summary>
    /// The member a batch draws for <paramref name="renderer"/> at <paramref name="pose"/>, or null when the caller must
    /// draw it itself: never merged, released earlier, or changed since it was merged (which releases it now).
    /// </summary>
    public StaticMember? Claim(MeshRenderer renderer, Mesh mesh, in WorldPose pose)
    {
        if (!members.TryGetValue(renderer, out StaticMember? member) || member.Released)
        {
            return null;
        }
        if (!ReferenceEquals(member.Mesh, mesh) || member.MeshVersion != mesh.Version || !Same(member.Pose, pose)
            || member.Look != BatchLook.Of(renderer, Vector3.Abs(pose.Scale.ToNumerics())))
        {
            Release(member);
            return null;
        }
        member.Seen = frame;
        return member;
    }

    /// <summary>After the walk: releases the members it did not meet, and remakes the batches that lost members.</summary>
    public void EndWalk()
    {
        for (int b = 0; b < batches.Count; b++)
        {
            List<StaticBatch.Run> runs = batches[b].Runs;
            for (int i = 0; i < runs.Count; i++)
            {
                if (!runs[i].Member.Released && runs[i].Member.Seen != frame)
                {
                    Release(runs[i].Member);
                }
            }
        }
        for (int i = 0; i < stale.Count; i++)
        {
            stale[i].Remake();
        }
        stale.Clear();
    }

    private void Release(StaticMember member)
    {
        member.Released = true;
        for (int b = 0; b < member.Batches.Count; b++)
        {
            if (!stale.Contains(member.Batches[b]))
            {
                stale.Add(member.Batches[b]);
            }
        }
    }

    // Exact: the walk builds a pose from the same local values in the same order, so a still node matches to the bit.
    private static bool Same(in WorldPose a, in WorldPose b) =>
        a.Position.X == b.Position.X && a.Position.Y == b.Position.Y && a.Position.Z == b.Position.Z
        && a.Rotation.X == b.Rotation.X && a.Rotation.Y == b.Rotation.Y && a.Rotation.Z == b.Rotation.Z && a.Rotation.W == b.Rotation.W
        && a.Scale.X == b.Scale.X && a.Scale.Y == b.Scale.Y && a.Scale.Z == b.Scale.Z;
}

/// <summary>
/// A region of the world's cells: the batches of each of its cells (looks and shadow casters) and its looks merged for the
/// whole region; or, where cells would not pay, only its looks and casters merged whole. And its box.
/// </summary>
internal sealed class StaticRegion
{
    public List<StaticBatch> Near { get; } = [];
    public List<StaticBatch> Far { get; } = [];
    public Bounds Bounds { get; private set; } = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    /// <summary>Whether it is drawn whole from <paramref name="eye"/>: far away, or always where it was not cut into cells.</summary>
    public bool DrawnWhole(Vector3 eye) => Near.Count == 0 || Bounds.DistanceTo(eye) > StaticBatcher.FarFrom;

    public void Add(StaticBatch batch, bool far)
    {
        (far ? Far : Near).Add(batch);
        Bounds b = GpuMeshCache.LocalBounds(batch.Mesh);
        Bounds = new Bounds(Vector3.Min(Bounds.Min, b.Min), Vector3.Max(Bounds.Max, b.Max));
    }
}

/// <summary>A mesh renderer merged into batches, as it was when merged, with its whole mesh's box in world space.</summary>
internal sealed class StaticMember(MeshRenderer renderer, Mesh mesh, int meshVersion, WorldPose pose, BatchLook look, Bounds bounds)
{
    public MeshRenderer Renderer { get; } = renderer;
    public Mesh Mesh { get; } = mesh;
    public int MeshVersion { get; } = meshVersion;
    public WorldPose Pose { get; } = pose;
    public BatchLook Look { get; } = look;
    public Bounds Bounds { get; } = bounds;
    public List<StaticBatch> Batches { get; } = [];
    public int Seen { get; set; } = -1;
    public bool Released { get; set; }
}

/// <summary>
/// One merged world-space mesh: the surfaces of one look in one cell of the world, drawn as <paramref name="sample"/>
/// would be; or, with no sample, every shadow caster of a cell, drawn into the shadow map alone. Each member's
/// triangles lie in one run of the mesh's triangle list, so a released member's run can be left out.
/// </summary>
internal sealed class StaticBatch(Mesh mesh, MeshRenderer? sample, Vector3 sampleScale, List<StaticBatch.Run> runs)
{
    public Mesh Mesh { get; private set; } = mesh;
    public MeshRenderer? Sample { get; } = sample;
    public Vector3 SampleScale { get; } = sampleScale;
    public List<Run> Runs { get; } = runs;
    public bool CastersOnly => Sample is null;

    /// <summary>Every member released: nothing left to draw.</summary>
    public bool Empty { get; private set; }

    /// <summary>A new mesh of the same vertices with the runs of the members still held.</summary>
    public void Remake()
    {
        var kept = new List<int>(Source.Length);
        foreach (Run run in Runs)
        {
            if (!run.Member.Released)
            {
                kept.AddRange(Source.AsSpan(run.Start, run.Length));
            }
        }
        Empty = kept.Count == 0;
        if (!Empty)
        {
            Mesh = new Mesh(Mesh.Name, Mesh.Vertices, Mesh.Normals, [.. kept], Mesh.TexCoords);
        }
    }

    // The triangle list as merged, which the runs index.
    private int[] Source { get; } = mesh.Triangles;

    /// <summary>A member's triangles: <paramref name="Length"/> indices from <paramref name="Start"/> in the merged list.</summary>
    public readonly record struct Run(StaticMember Member, int Start, int Length);
}
