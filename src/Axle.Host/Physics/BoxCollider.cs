/*
 * Turns a size and centre into one engine box: the setters ask for a rebuild through SetShape, and
 * BuildShapes then adds the shape or returns an error text.
 */
using Jitter2.Collision.Shapes;

namespace Axle.Host;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the node's own axes (scaled by the node).</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 size = Vec3.One;
    private Vec3 center;

    public Vec3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    public Vec3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    internal override string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes)
    {
        Vec3 extent = Vec3.Scale(size, frame.Scale);
        extent = new Vec3(MathF.Abs(extent.X), MathF.Abs(extent.Y), MathF.Abs(extent.Z));
        // Written as a negated test so that NaN, which fails every comparison, is refused along
        // with zero; the squared length also catches infinite extents.
        if (!(extent.X > 0f && extent.Y > 0f && extent.Z > 0f) || !float.IsFinite(extent.SqrLength))
        {
            return $"box size {size} (scaled {extent}) must be positive on every axis";
        }
        shapes.Add(new TransformedShape(new BoxShape(extent.ToJitter()), frame.Point(center), frame.RotationMatrix));
        return null;
    }
}
