namespace Axle.Host;

/// <summary>Plane polygon arithmetic for the mesh shapes: orientation, perimeter, triangulation and inset.</summary>
internal static class Polygon
{
    /// <summary>Twice the signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float DoubleArea(IReadOnlyList<Vec2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vec2 a = points[i], b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>The distance along the outline to each point from the first, and the whole closed length as the last entry.</summary>
    public static float[] Distances(IReadOnlyList<Vec2> points)
    {
        var along = new float[points.Count + 1];
        for (int i = 1; i <= points.Count; i++)
        {
            along[i] = along[i - 1] + (points[i % points.Count] - points[i - 1]).Length;
        }
        return along;
    }

    /// <summary>
    /// Triangles (index triples, counter-clockwise) covering a simple counter-clockwise polygon, by clipping ears.
    /// Concave outlines such as a car's side with its wheel arches are fine; repeated points are passed over.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vec2> points)
    {
        var left = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            if (left.Count == 0 || points[i] != points[left[^1]])
            {
                left.Add(i);
            }
        }
        while (left.Count > 1 && points[left[^1]] == points[left[0]])
        {
            left.RemoveAt(left.Count - 1);
        }
        if (left.Count < 3)
        {
            return [];
        }
        var triangles = new List<int>((points.Count - 2) * 3);
        int at = 0;
        int tried = 0;
        while (left.Count > 3)
        {
            int n = left.Count;
            int prev = left[(at + n - 1) % n], cur = left[at % n], next = left[(at + 1) % n];
            // After a whole round without an ear (an outline that touches or nearly crosses itself) the next
            // corner is cut anyway, so a near-degenerate outline still fills instead of failing the load.
            if (tried > n || IsEar(points, left, prev, cur, next))
            {
                triangles.Add(prev);
                triangles.Add(cur);
                triangles.Add(next);
                left.RemoveAt(at % n);
                at = Math.Max(0, at - 1);
                tried = 0;
            }
            else
            {
                at = (at + 1) % n;
                tried++;
            }
        }
        triangles.AddRange(left);
        return triangles;
    }

    private static bool IsEar(IReadOnlyList<Vec2> p, List<int> left, int prev, int cur, int next)
    {
        Vec2 a = p[prev], b = p[cur], c = p[next];
        float turn = Cross(b - a, c - b);
        if (turn < 0f)
        {
            return false;
        }
        if (turn == 0f)
        {
            // A straight run: cut it off only if it encloses nothing, which any other point would show.
            return true;
        }
        foreach (int i in left)
        {
            if (i != prev && i != cur && i != next && p[i] != a && p[i] != b && p[i] != c && Inside(p[i], a, b, c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Inside(Vec2 q, Vec2 a, Vec2 b, Vec2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The counter-clockwise outline moved inwards by <paramref name="distance"/>: each point along the bisector of its
    /// corner, as far as keeps both edges that distance in (bounded at sharp corners so a spike does not shoot out).
    /// </summary>
    public static Vec2[] Inset(IReadOnlyList<Vec2> points, float distance)
    {
        int n = points.Count;
        var inset = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            Vec2 inA = InwardNormal(points[(i + n - 1) % n], points[i]);
            Vec2 inB = InwardNormal(points[i], points[(i + 1) % n]);
            Vec2 sum = inA + inB;
            float len = sum.Length;
            if (len < 1e-6f)
            {
                inset[i] = points[i] + inA * distance;
                continue;
            }
            Vec2 bisector = sum * (1f / len);
            float cos = MathF.Max(bisector.X * inA.X + bisector.Y * inA.Y, 0.35f);
            inset[i] = points[i] + bisector * (distance / cos);
        }
        return inset;
    }

    private static Vec2 InwardNormal(Vec2 from, Vec2 to)
    {
        Vec2 d = to - from;
        float len = d.Length;
        return len < 1e-9f ? Vec2.Zero : new Vec2(-d.Y / len, d.X / len);
    }

    /// <summary>A rectangle of <paramref name="width"/> by <paramref name="height"/> about the origin, its corners rounded by <paramref name="radius"/>, counter-clockwise.</summary>
    public static Vec2[] RoundedRectangle(float width, float height, float radius, int cornerSteps)
    {
        float r = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        if (r <= 0f || cornerSteps < 1)
        {
            float w = width * 0.5f, h = height * 0.5f;
            return [new(-w, -h), new(w, -h), new(w, h), new(-w, h)];
        }
        var points = new List<Vec2>(4 * (cornerSteps + 1));
        Vec2[] centres =
        [
            new(width * 0.5f - r, -height * 0.5f + r),
            new(width * 0.5f - r, height * 0.5f - r),
            new(-width * 0.5f + r, height * 0.5f - r),
            new(-width * 0.5f + r, -height * 0.5f + r),
        ];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            for (int s = 0; s <= cornerSteps; s++)
            {
                float angle = start + MathF.PI * 0.5f * s / cornerSteps;
                points.Add(centres[corner] + new Vec2(MathF.Cos(angle) * r, MathF.Sin(angle) * r));
            }
        }
        return [.. points];
    }
}
