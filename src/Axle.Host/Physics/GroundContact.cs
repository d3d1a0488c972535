namespace Axle.Host;

/// <summary>
/// What a wheel touches: contact point, ground normal, suspension force (the tyre's load, newtons), forward slip
/// (slip ratio: positive while the tread runs faster than the ground, as when driving; −1 for a locked wheel),
/// sideways slip (slip angle in radians, positive while the contact slides to the wheel's right) and the collider.
/// </summary>
public readonly record struct GroundContact(Vec3 Point, Vec3 Normal, float Force, float ForwardSlip, float SidewaysSlip, Collider Collider);
