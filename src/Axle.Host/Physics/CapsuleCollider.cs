/*
 * Turns a radius, total height and centre into one engine capsule, rebuilt after each setter and
 * scaled by the node when BuildShapes runs.
 */
using Jitter2.Collision.Shapes;

namespace Axle.Host;

/// <summary>A capsule along the node's own y axis: total <see cref="Height"/> including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vec3 center;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, PhysicalLimits.Size(value, "a capsule's radius"));
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, PhysicalLimits.Size(value, "a capsule's height"));
    }

    public Vec3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    internal override string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes)
    {
        // The cross-section must stay round, so the larger sideways scale wins: scale (2, 1, 1)
        // turns radius 0.5 into 1.
        float r = radius * MathF.Max(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Z));
        float h = height * MathF.Abs(frame.Scale.Y);
        if (!(r > 0f) || !float.IsFinite(r) || !float.IsFinite(h))
        {
            return $"capsule radius {radius} must be positive";
        }
        // The engine takes the length without caps: height 2 and radius 0.5 leave 1. A height
        // below two radii gives 0, a sphere taller than asked.
        float cylinder = MathF.Max(0f, h - 2f * r);
        shapes.Add(new TransformedShape(new CapsuleShape(r, cylinder), frame.Point(center), frame.RotationMatrix));
        return null;
    }
}
