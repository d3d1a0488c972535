namespace Axle.Host;

/// <summary>
/// One cross-section of a loft: a closed outline standing at <see cref="At"/> along the loft's axis. The outline's
/// two coordinates are the other two axes in order (for a loft along z: x and y; along x: z and y; along y: x and z).
/// </summary>
public readonly record struct LoftSection(float At, Vec2[] Outline);
