using System.Runtime.InteropServices;

namespace Axle.Host;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> are its current look.</summary>
/// <remarks>
/// The emitter advances a particle four floats at a time and relies on this order: the velocity with the age right
/// after it, the position with the velocity right after it, the colour's four channels last.
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
