using Axle.Host;

namespace Axle.Game.SceneUtilities;

/// <summary>Moves its node at a constant velocity along the world axes, ignoring its rotation and parent.</summary>
public sealed class Movement : Behaviour
{
    public Vec3 movementVector = Vec3.Zero;

    protected override void Update()
    {
        float dt = Time.FrameTime;
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.X + movementVector.X * dt, p.Y + movementVector.Y * dt, p.Z + movementVector.Z * dt);
    }
}
