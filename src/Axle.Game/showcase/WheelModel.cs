using Axle.Host;

namespace Axle.Game.Showcase;

/// <summary>
/// Puts its node at the pose of the nearest physics wheel on it or above it every frame, so the drawn tyre rides the
/// suspension, steers and rolls.
/// </summary>
public sealed class WheelModel : Behaviour
{
    private PhysicsWheel? wheel;

    protected override void Start() => wheel = Node.GetComponentInParent<PhysicsWheel>();

    protected override void Update()
    {
        wheel.OrMissing("A physics wheel on this node or above it").GetWorldPose(out Vec3 position, out Quat rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
