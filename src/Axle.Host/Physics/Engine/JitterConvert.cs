using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>The one place where host math meets the physics library's math.</summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vec3 v) => new(v.X, v.Y, v.Z);

    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quat q) => q.ToNumerics();

    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quat q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
