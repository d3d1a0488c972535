namespace Axle.Host;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> are its current look.</summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
