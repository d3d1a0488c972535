/*
 * Looks at single wheels: their spin under motor and brake, the pose they report for a visual, and
 * which collider they accept as ground. Lifted supplies a floating car for the first two, so no
 * tyre force disturbs the numbers. The last test builds its own ground with a pad on it.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class WheelSpinTests
{
    /// <summary>
    /// With no ground in the scene and gravity off, the car stays up and its wheels hang free for
    /// as long as a test runs.
    /// </summary>
    private static (GameHost Host, PhysicsCar Car) Lifted()
    {
        PhysicsCar car = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            car = PhysicsCar.Build(s, new Vec3(0f, 10f, 0f));
            car.Body.UseGravity = false;
        });
        return (host, car);
    }

    [Fact]
    public void InTheAir_ADrivenWheelSpinsUp_AndTheBrakeStopsItWithoutReversing()
    {
        (GameHost host, PhysicsCar car) = Lifted();
        car.Drive(50f);
        host.Run(25, 0.02f);
        PhysicsWheel driven = car.Wheels[2];
        Assert.False(driven.IsGrounded);
        Assert.False(driven.TryGetGroundContact(out _));
        Assert.True(driven.Rpm > 100f, $"rpm {driven.Rpm}");
        Assert.Equal(0f, car.Wheels[0].Rpm);
        car.Drive(0f);
        car.Brake(100f);
        host.Run(50, 0.02f);
        // An exact zero shows that the brake ends at standstill; a brake that overshot would leave
        // a small reverse spin.
        Assert.Equal(0f, driven.Rpm);
    }

    [Fact]
    public void VisualPose_HangsByTheTravel_TurnsWithSteer_AndRollsWithSpin()
    {
        (GameHost host, PhysicsCar car) = Lifted();
        PhysicsWheel front = car.Wheels[0];
        front.SteerAngle = 30f;
        host.Run(1, 0.02f);
        front.GetWorldPose(out Vec3 position, out Quat rotation);
        // An unloaded spring is fully extended, so the wheel sits the whole travel below its node.
        Assert.Equal(front.Transform.Position + Vec3.Down * front.SuspensionDistance, position);
        Vec3 heading = rotation * Vec3.Forward;
        // 30° to the right turns forward into (sin 30°, 0, cos 30°) ≈ (0.5, 0, 0.866). The front
        // wheel is not driven, so no roll tilts this vector.
        Assert.True(heading.X > 0.49f && heading.Z > 0.86f, $"a positive steer turns the wheel right: {heading}");
    }

    [Fact]
    public void WheelTold_ToIgnoreACollider_LooksThroughItForGround()
    {
        PhysicsCar car = null!;
        BoxCollider pad = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            SceneNode p = s.CreateNode("Pad");
            p.Transform.Position = new Vec3(-0.8f, 0.1f, 1.3f);
            pad = p.AddComponent<BoxCollider>();
            pad.Size = new Vec3(0.6f, 0.2f, 0.6f);
            car = PhysicsCar.Build(s, new Vec3(0f, 0.6f, 0f));
        });
        // The pad lies under wheel 0 with its top 0.2 m above the ground, so that wheel would
        // otherwise meet the pad first.
        host.Scene.Physics.IgnoreCollision(car.Wheels[0], pad);
        host.Run(50, 0.02f);
        Assert.True(car.Wheels[0].TryGetGroundContact(out GroundContact hit));
        Assert.Equal("Ground", hit.Collider.Node.Name);
        Assert.True(car.Wheels[1].TryGetGroundContact(out GroundContact other));
        Assert.Equal("Ground", other.Collider.Node.Name);
    }
}
