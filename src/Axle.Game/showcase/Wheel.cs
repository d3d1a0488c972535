using Axle.Host;

namespace Axle.Game.Showcase;

/// <summary>One wheel of a <see cref="SimpleCarController"/> rig and what it does: steer, drive, hold on the handbrake.</summary>
public sealed class Wheel
{
    public PhysicsWheel? wheelCollider;
    public bool Steering;
    public bool Motor;
    public bool Handbrake;

    /// <summary>The wheel's normal sideways stiffness; replaced at start by the stiffness the wheel has then.</summary>
    public float DefSidewaysStiffness;
}
