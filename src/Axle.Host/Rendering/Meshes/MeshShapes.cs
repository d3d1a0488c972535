namespace Axle.Host;

/// <summary>
/// Meshes built from outlines: lofts between cross-sections, extrusions (optionally with bevelled edges), bevelled
/// boxes, revolved shapes and merges of placed meshes. Every shape is closed with its fronts outside; normals are
/// smooth across edges bending less than the crease angle; texture coordinates are metres along the surface.
/// Shapes are built while a scene loads, never per frame.
/// </summary>
public static class MeshShapes
{
    /// <summary>Edges that bend more than this many degrees stay sharp unless a shape is told otherwise.</summary>
    public const float DefaultCrease = 40f;

    /// <summary>
    /// A solid through the <paramref name="sections"/> (at least two, each outline with the same number of points,
    /// point i of one joined to point i of the next), closed by flat caps at both ends.
    /// </summary>
    public static Mesh Loft(string name, IReadOnlyList<LoftSection> sections, ShapeAxis axis = ShapeAxis.Z, float crease = DefaultCrease)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sections.Count, 2, nameof(sections));
        int points = sections[0].Outline.Length;
        if (points < 3 || sections.Any(s => s.Outline.Length != points))
        {
            throw new ArgumentException("Every section of a loft needs the same number of points, at least three.", nameof(sections));
        }
        if (sections.Any(s => MathF.Abs(Polygon.DoubleArea(s.Outline)) < 1e-8f))
        {
            throw new ArgumentException("Every section of a loft needs an outline that encloses some area.", nameof(sections));
        }
        List<LoftSection> ordered = [.. sections];
        if (ordered[^1].At < ordered[0].At)
        {
            ordered.Reverse();
        }
        if (Polygon.DoubleArea(ordered[0].Outline) < 0f)
        {
            ordered = ordered.ConvertAll(s => new LoftSection(s.At, [.. s.Outline.Reverse()]));
        }
        var surface = new Surface();
        float along = 0f;
        for (int s = 0; s + 1 < ordered.Count; s++)
        {
            along = Band(surface, ordered[s], ordered[s + 1], along);
        }
        Cap(surface, ordered[^1], front: true);
        Cap(surface, ordered[0], front: false);
        surface.SwapAxes((int)ShapeAxis.Z, (int)axis);
        return surface.Build(name, crease);
    }

    /// <summary>
    /// The <paramref name="outline"/> pushed <paramref name="depth"/> along the axis, centred on the origin. A
    /// <paramref name="bevel"/> cuts each end's edge back by that much at 45°.
    /// </summary>
    public static Mesh Extrusion(string name, Vec2[] outline, float depth, float bevel = 0f, ShapeAxis axis = ShapeAxis.Z, float crease = DefaultCrease)
    {
        if (!(depth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "An extrusion needs a positive depth.");
        }
        if (MathF.Abs(Polygon.DoubleArea(outline)) < 1e-8f)
        {
            throw new ArgumentException("An extruded outline needs to enclose some area.", nameof(outline));
        }
        Vec2[] ccw = Polygon.DoubleArea(outline) < 0f ? [.. outline.Reverse()] : outline;
        float half = depth * 0.5f;
        float b = Math.Clamp(bevel, 0f, half * 0.99f);
        LoftSection[] sections = b > 0f
            ?
            [
                new(-half, Polygon.Inset(ccw, b)),
                new(-half + b, ccw),
                new(half - b, ccw),
                new(half, Polygon.Inset(ccw, b)),
            ]
            : [new(-half, ccw), new(half, ccw)];
        return Loft(name, sections, axis, crease);
    }

    /// <summary>A box of <paramref name="size"/> about the origin, its edges along z rounded and its end edges cut back by <paramref name="bevel"/>.</summary>
    public static Mesh BevelledBox(string name, Vec3 size, float bevel)
    {
        float b = Math.Clamp(bevel, 0f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.49f);
        if (b <= 0f)
        {
            return Extrusion(name, Polygon.RoundedRectangle(size.X, size.Y, 0f, 0), size.Z);
        }
        Vec2[] outline = Polygon.RoundedRectangle(size.X, size.Y, b, 3);
        Vec2[] end = Polygon.RoundedRectangle(size.X - 2f * b, size.Y - 2f * b, 0f, 0);
        // The ends are the outline with each rounded corner drawn in to one point, so the end faces stay rectangles.
        Vec2[] drawnIn = [.. Enumerable.Range(0, outline.Length).Select(i => end[(i / 4 + 1) % 4])];
        float half = size.Z * 0.5f;
        return Loft(name, [new(-half, drawnIn), new(-half + b, outline), new(half - b, outline), new(half, drawnIn)]);
    }

    /// <summary>
    /// The <paramref name="profile"/> (radius, height along the axis) turned a full circle about the axis in
    /// <paramref name="segments"/> steps. A profile whose two ends lie on the axis is a solid; otherwise its last
    /// point joins its first, so a ring cross-section makes a tyre.
    /// </summary>
    public static Mesh Revolution(string name, Vec2[] profile, int segments = 24, ShapeAxis axis = ShapeAxis.Y, float crease = DefaultCrease)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (profile.Length < 2 || profile.Any(p => p.X < 0f))
        {
            throw new ArgumentException("A revolved profile needs at least two points, none at a negative radius.", nameof(profile));
        }
        bool throughAxis = profile[0].X == 0f && profile[^1].X == 0f;
        Vec2[] p = Polygon.DoubleArea(profile) < 0f ? [.. profile.Reverse()] : profile;
        int edges = throughAxis ? p.Length - 1 : p.Length;
        float[] along = Polygon.Distances(p);
        float outer = p.Max(q => q.X);
        var surface = new Surface();
        for (int k = 0; k < segments; k++)
        {
            float t0 = 2f * MathF.PI * k / segments, t1 = 2f * MathF.PI * (k + 1) / segments;
            for (int j = 0; j < edges; j++)
            {
                Vec2 lower = p[j], upper = p[(j + 1) % p.Length];
                surface.Quad(
                    Around(lower, t0), Around(lower, t1), Around(upper, t1), Around(upper, t0),
                    new Vec2(t0 * outer, along[j]), new Vec2(t1 * outer, along[j]), new Vec2(t1 * outer, along[j + 1]), new Vec2(t0 * outer, along[j + 1]));
            }
        }
        surface.SwapAxes((int)ShapeAxis.Y, (int)axis);
        return surface.Build(name, crease);
    }

    /// <summary>One mesh holding every part at its place, rotation and scale, so many pieces draw as one.</summary>
    public static Mesh Merge(string name, IReadOnlyList<MeshPart> parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (MeshPart part in parts)
        {
            vertexCount += part.Mesh.Vertices.Length;
            indexCount += part.Mesh.Triangles.Length;
        }
        var vertices = new Vec3[vertexCount];
        var normals = new Vec3[vertexCount];
        var uvs = new Vec2[vertexCount];
        var triangles = new int[indexCount];
        int first = 0, index = 0;
        foreach (MeshPart part in parts)
        {
            Mesh m = part.Mesh;
            Vec3 inverse = new(1f / part.Scale.X, 1f / part.Scale.Y, 1f / part.Scale.Z);
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                vertices[first + i] = part.Position + part.Rotation * Vec3.Scale(m.Vertices[i], part.Scale);
                normals[first + i] = (part.Rotation * Vec3.Scale(m.Normals[i], inverse)).Normalized;
                uvs[first + i] = m.TexCoords is { } t ? t[i] : Vec2.Zero;
            }
            bool mirrored = part.Scale.X * part.Scale.Y * part.Scale.Z < 0f;
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                triangles[index++] = first + m.Triangles[t];
                triangles[index++] = first + m.Triangles[t + (mirrored ? 2 : 1)];
                triangles[index++] = first + m.Triangles[t + (mirrored ? 1 : 2)];
            }
            first += m.Vertices.Length;
        }
        return new Mesh(name, vertices, normals, triangles, uvs);
    }

    private static float Band(Surface surface, LoftSection from, LoftSection to, float along)
    {
        Vec2[] a = from.Outline, b = to.Outline;
        float[] ua = Polygon.Distances(a), ub = Polygon.Distances(b);
        float step = 0f;
        for (int i = 0; i < a.Length; i++)
        {
            step += (Point(b[i], to.At) - Point(a[i], from.At)).Length;
        }
        float next = along + step / a.Length;
        for (int i = 0; i < a.Length; i++)
        {
            int j = (i + 1) % a.Length;
            surface.Quad(
                Point(a[i], from.At), Point(a[j], from.At), Point(b[j], to.At), Point(b[i], to.At),
                new Vec2(ua[i], along), new Vec2(ua[i + 1], along), new Vec2(ub[i + 1], next), new Vec2(ub[i], next));
        }
        return next;
    }

    private static void Cap(Surface surface, LoftSection section, bool front)
    {
        Vec2[] o = section.Outline;
        List<int> triangles = Polygon.Triangulate(o);
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vec2 a = o[triangles[t]], b = o[triangles[t + 1]], c = o[triangles[t + 2]];
            if (front)
            {
                surface.Triangle(Point(a, section.At), Point(b, section.At), Point(c, section.At), a, b, c);
            }
            else
            {
                surface.Triangle(Point(a, section.At), Point(c, section.At), Point(b, section.At), a, c, b);
            }
        }
    }

    private static Vec3 Point(Vec2 outline, float at) => new(outline.X, outline.Y, at);

    private static Vec3 Around(Vec2 profile, float angle) =>
        new(profile.X * MathF.Sin(angle), profile.Y, profile.X * MathF.Cos(angle));
}
