namespace Axle.Host;

/// <summary>A keyframe: the node's local position and rotation at a time in seconds from the start of the clip.</summary>
public readonly record struct AnimationKey(float Time, Vec3 Position, Quat Rotation);
