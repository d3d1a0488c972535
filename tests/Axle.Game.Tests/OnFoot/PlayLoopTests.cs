/*
 * Plays the loop from walking to driving and back with the physics raising the zone events, so
 * positions, sizes and frame counts decide the outcome. WalkedToTheCar does the approach, after
 * which one PressF gets in and the next gets out. Whether a third press works depends on where the
 * exit point puts the player relative to the zone.
 */
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

/// <summary>The loop on the real physics: walking into the car's zone, getting in and out, the zone seeing the character again.</summary>
public class PlayLoopTests
{
    /// <summary>The player turned to face the car and walked until the car's side stops it.</summary>
    private static LoopRig WalkedToTheCar(Vec3? exitPoint = null)
    {
        var rig = new LoopRig(exitPoint);
        // Turns the player's forward from +Z to +X, toward the car, so that the vertical axis
        // walks straight at it.
        rig.Player.Transform.Rotation = Quat.AngleAxis(90f, Vec3.Up);
        rig.Run(2);
        rig.Input.Axis("Vertical", 1f);
        // At about 10 units per second these frames would cover some 12 units, twice the starting
        // distance, so the car's side ends the walk and not the frame count.
        rig.Run(60);
        rig.Input.Axis("Vertical", 0f);
        rig.Run(30);
        return rig;
    }

    [Fact]
    public void WalkingIntoTheZoneLetsFGetIn()
    {
        LoopRig rig = WalkedToTheCar();
        Assert.True(rig.Manager!.canEnter, $"player at {rig.Player.Transform.Position}");
        Assert.Same(rig.Zone!.Exit, rig.Manager.exitPoint);
        rig.PressF();
        Assert.True(rig.Manager.Entered);
        Assert.Same(rig.Follow.GetComponent<Camera>(), Camera.Active(rig.Host.Scene));
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void WalkingMovesThePlayerAndItsBodyReportsTheWalkingSpeed()
    {
        var rig = new LoopRig();
        rig.Run(2);
        rig.Input.Axis("Vertical", 1f);
        rig.Run(60);
        Vec3 before = rig.Player.Transform.Position;
        // The first 60 frames bring the player to full speed. These 50 last one second, so the
        // distance walked equals the speed, 10.
        rig.Run(50);
        Vec3 walked = rig.Player.Transform.Position - before;
        Assert.Equal(10f, new Vec3(walked.X, 0f, walked.Z).Length, 0);
        Body body = rig.Player.GetComponent<Body>()!;
        Assert.Equal(10f, new Vec3(body.Velocity.X, 0f, body.Velocity.Z).Length, 1);

        rig.Input.Axis("Vertical", 0f);
        rig.Run(30);
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    [Fact]
    public void ExitPointOutsideTheZoneNeedsAWalkBackBeforeTheNextGetIn()
    {
        LoopRig rig = WalkedToTheCar(LoopRig.OutsideExit);
        rig.PressF();
        rig.PressF();
        // Gives the physics steps in which to report that the player has left the zone, which
        // clears canEnter.
        rig.Run(5);
        Assert.False(rig.Manager!.Entered);
        Assert.False(rig.Manager.canEnter);
        Assert.Equal(LoopRig.OutsideExit.X, rig.Player.Transform.Position.X, 2);

        rig.PressF();
        Assert.False(rig.Manager.Entered);

        // The player still faces the car, so walking forward leads back into the zone.
        rig.Input.Axis("Vertical", 1f);
        rig.Run(30);
        rig.Input.Axis("Vertical", 0f);
        Assert.True(rig.Manager.canEnter);
        rig.PressF();
        Assert.True(rig.Manager.Entered);
    }

    [Fact]
    public void ExitPointInsideTheZoneLetsTheNextFGetBackInWithoutMoving()
    {
        LoopRig rig = WalkedToTheCar(LoopRig.InsideExit);
        rig.PressF();
        rig.PressF();
        // The exit at -1.5 lies inside the zone's half width of 2.5, so a few frames are enough
        // for the physics to report the player there again.
        rig.Run(3);
        Assert.False(rig.Manager!.Entered);
        Assert.True(rig.Manager.canEnter);

        rig.PressF();
        Assert.True(rig.Manager.Entered);
    }

    [Fact]
    public void AfterGettingOutTheCarRollsOnUnderItsRearBrakesAndIgnoresTheDriverInput()
    {
        LoopRig rig = WalkedToTheCar();
        // Passes the axes on to the car. It stays attached and the throttle stays held after
        // getting out, so a car that slows down shows the input is being ignored.
        rig.Car!.Node.AddComponent<InputSystem>();
        rig.PressF();
        rig.Input.Axis("Vertical", 1f);
        rig.Run(100);
        float driving = rig.Car.Body.Velocity.Length;
        Assert.True(driving > 5f, $"car speed {driving} after 2 s of throttle");

        rig.PressF();
        rig.Run(1);
        // Checked one frame after getting out: the brakes slow the car over time and do not zero
        // its velocity.
        Assert.True(rig.Car.Body.Velocity.Length > 1f, "the car does not stop dead");
        rig.Run(400);
        Assert.True(rig.Car.Body.Velocity.Length < 0.2f, $"car still at {rig.Car.Body.Velocity.Length} m/s with throttle held");
        Assert.All(rig.Car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
    }
}
