using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// A box collider's shape where it stands in the world, bare or placed on its body by a wrapper that moves,
/// turns or scales it along its own axes, with an exact overlap test by separating axes: many times cheaper than
/// the engine's general test for convex shapes, with the same answer wherever the two boxes do not just touch.
/// </summary>
internal readonly struct OrientedBox
{
    // Added to the |cos| between the axes on the edge crosses, so nearly parallel edges, whose cross product is
    // noise, never make a separating axis.
    private const float ParallelSlack = 1e-6f;

    private readonly JVector centre;
    private readonly JVector x, y, z;
    private readonly JVector half;

    private OrientedBox(JVector centre, JVector x, JVector y, JVector z, JVector half)
    {
        this.centre = centre;
        this.x = x;
        this.y = y;
        this.z = z;
        this.half = half;
    }

    /// <summary>The box of <paramref name="shape"/> on a body at this pose; false when the shape is no box, or a sheared one.</summary>
    public static bool TryPlace(RigidBodyShape shape, in JVector position, in JQuaternion orientation, out OrientedBox box)
    {
        box = default;
        JVector offset = JVector.Zero;
        JMatrix frame = JMatrix.Identity;
        BoxShape? bare = shape as BoxShape;
        if (shape is TransformedShape { OriginalShape: BoxShape inner } placed)
        {
            bare = inner;
            offset = placed.Translation;
            frame = placed.Transformation;
        }
        if (bare is null)
        {
            return false;
        }
        JVector c0 = frame.GetColumn(0), c1 = frame.GetColumn(1), c2 = frame.GetColumn(2);
        float l0 = c0.Length(), l1 = c1.Length(), l2 = c2.Length();
        if (!(l0 > 0f && l1 > 0f && l2 > 0f) || !Square(c0, c1, l0 * l1) || !Square(c0, c2, l0 * l2) || !Square(c1, c2, l1 * l2))
        {
            return false;
        }
        JVector size = bare.Size;
        box = new OrientedBox(
            position + JVector.Transform(offset, orientation),
            JVector.Transform((1f / l0) * c0, orientation),
            JVector.Transform((1f / l1) * c1, orientation),
            JVector.Transform((1f / l2) * c2, orientation),
            new JVector(0.5f * size.X * l0, 0.5f * size.Y * l1, 0.5f * size.Z * l2));
        return true;
    }

    private static bool Square(in JVector a, in JVector b, float lengths) => MathF.Abs(a * b) <= 1e-5f * lengths;

    /// <summary>
    /// Whether the two boxes share more than their surfaces: no separating axis among the 3 + 3 face normals and 9
    /// edge crosses. Boxes that only touch face to face (a zone standing on the ground) do not overlap, as with the
    /// engine's test.
    /// </summary>
    public bool Overlaps(in OrientedBox other)
    {
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        ReadOnlySpan<JVector> mine = [x, y, z];
        ReadOnlySpan<JVector> theirs = [other.x, other.y, other.z];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[3 * i + j] = mine[i] * theirs[j];
                abs[3 * i + j] = MathF.Abs(r[3 * i + j]);
            }
        }
        JVector d = other.centre - centre;
        Span<float> t = [d * x, d * y, d * z];
        Span<float> a = [half.X, half.Y, half.Z];
        Span<float> b = [other.half.X, other.half.Y, other.half.Z];
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(t[i]) >= a[i] + b[0] * abs[3 * i] + b[1] * abs[3 * i + 1] + b[2] * abs[3 * i + 2])
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            float along = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(along) >= a[0] * abs[j] + a[1] * abs[3 + j] + a[2] * abs[6 + j] + b[j])
            {
                return false;
            }
        }
        for (int k = 0; k < 9; k++)
        {
            abs[k] += ParallelSlack;
        }
        // The axis mine[i] × theirs[j], in my axes: its parts along my other two axes, i1 and i2, against theirs j1 and j2.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float reachA = a[i1] * abs[3 * i2 + j] + a[i2] * abs[3 * i1 + j];
                float reachB = b[j1] * abs[3 * i + j2] + b[j2] * abs[3 * i + j1];
                if (MathF.Abs(t[i2] * r[3 * i1 + j] - t[i1] * r[3 * i2 + j]) > reachA + reachB)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
