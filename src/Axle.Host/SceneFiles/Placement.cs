namespace Axle.Host;

/// <summary>Where an include puts the top-level nodes of the file it splices: a position and rotation applied on top of their own.</summary>
internal readonly record struct Placement(Vec3 Position, Quat Rotation)
{
    public static Placement None => new(Vec3.Zero, Quat.Identity);

    /// <summary>This placement followed by an inner one, as nested includes combine.</summary>
    public Placement Then(Placement inner) => new(Position + Rotation * inner.Position, Rotation * inner.Rotation);

    public void Apply(Transform transform)
    {
        transform.LocalPosition = Position + Rotation * transform.LocalPosition;
        transform.LocalRotation = Rotation * transform.LocalRotation;
    }
}
