/*
 * Builds one engine sphere from a radius and centre, passing changes to either through SetShape.
 */
using Jitter2.Collision.Shapes;

namespace Axle.Host;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the node's largest scale grows it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vec3 center;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, PhysicalLimits.Size(value, "a sphere's radius"));
    }

    public Vec3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    internal override string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<RigidBodyShape> shapes)
    {
        float r = radius * frame.UniformScale;
        // The negated test also refuses NaN, which fails every comparison. Radius 0.5 at scale 2
        // gives 1; scale 0 gives 0 and an error.
        if (!(r > 0f) || !float.IsFinite(r))
        {
            return $"sphere radius {radius} must be positive";
        }
        // The wrapper carries the centre, which lets PhysicsWorld shift it on a body.
        shapes.Add(new TransformedShape(new SphereShape(r), frame.Point(center)));
        return null;
    }
}
