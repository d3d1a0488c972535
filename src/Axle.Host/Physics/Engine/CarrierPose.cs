using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// A body's pose at the start of a physics step as its wheels read it: the node's origin, the orientation and its
/// axes, worked out once for all the body's wheels.
/// </summary>
internal readonly struct CarrierPose
{
    public CarrierPose(in JVector origin, in JQuaternion orientation)
    {
        Origin = origin;
        Orientation = orientation;
        Up = JVector.Transform(JVector.UnitY, orientation);
        Forward = JVector.Transform(JVector.UnitZ, orientation);
        Right = JVector.Transform(JVector.UnitX, orientation);
    }

    public JVector Origin { get; }
    public JQuaternion Orientation { get; }
    public JVector Up { get; }
    public JVector Forward { get; }
    public JVector Right { get; }
}
