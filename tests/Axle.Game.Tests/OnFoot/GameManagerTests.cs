/*
 * Checks how GameManager swaps between walking and driving when F is pressed, and how CarTrigger
 * tells it whether the player may get in. Zone events are sent by hand through LoopRig.Notify, so
 * their order is exact and does not depend on the physics. AtTheCar brings a rig to the point
 * where F will work, and PressF then runs one frame with the key down and one with it up. The
 * tests with something missing pin down how far a switch gets before the error stops it.
 */
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

public class GameManagerTests
{
    /// <summary>
    /// The player really stays 6 units from the car, beyond the zone's half width of 2.5, so the
    /// event sent here is what sets canEnter. The two frames before it let the components start.
    /// </summary>
    private static LoopRig AtTheCar(Vec3? exitPoint = null, bool secondZone = false)
    {
        var rig = new LoopRig(exitPoint, secondZone: secondZone);
        rig.Run(2);
        rig.Notify(rig.Zone!, rig.Capsule, entered: true);
        return rig;
    }

    [Fact]
    public void FAtTheCarGetsInAndHandsOverCarAndCamera()
    {
        LoopRig rig = AtTheCar();
        Assert.True(rig.Manager!.canEnter);
        // The first-person camera has depth 1 against 0 for the follow camera, so it is the active
        // one until the player's node is switched off.
        Assert.Same(rig.FirstPerson, Camera.Active(rig.Host.Scene));

        rig.PressF();

        Assert.True(rig.Manager.Entered);
        Assert.False(rig.Manager.canEnter);
        Assert.False(rig.Player.ActiveSelf);
        Assert.True(rig.Car!.Controller.canControl);
        Assert.True(rig.Car.Driver.ActiveSelf);
        Assert.Same(rig.Car.Node.Transform, rig.Follow.target);
        Assert.Equal((5f, 2f, 1f), (rig.Follow.distance, rig.Follow.height, rig.Follow.offset.Y));
        Assert.Same(rig.Follow.GetComponent<Camera>(), Camera.Active(rig.Host.Scene));
    }

    [Fact]
    public void ThePressThatGetsInDoesNotGetOutAndTheNextPressDoes()
    {
        LoopRig rig = AtTheCar();
        rig.Input.Hold(Key.F);
        rig.Run(1);
        Assert.True(rig.Manager!.Entered);
        // F stays down for twenty more frames, which shows that only the key going down counts and
        // not the key being held.
        rig.Run(20);
        Assert.True(rig.Manager.Entered);
        rig.Input.Release(Key.F);
        // A frame with F up is needed before the next press, or the key would never be seen going
        // down again.
        rig.Run(1);

        rig.PressF();

        Assert.False(rig.Manager.Entered);
        Assert.True(rig.Player.ActiveSelf);
        // The car still settles on its suspension after the player was put at its exit point.
        Assert.True(Vec3.Distance(rig.Zone!.Exit.Position, rig.Player.Transform.Position) < 0.01f);
        Assert.False(rig.Car!.Controller.canControl);
        Assert.False(rig.Car.Driver.ActiveSelf);
        Assert.All(rig.Car.BrakeLights, light => Assert.Equal(1f, light.Intensity));
        // Getting out leaves the car braked: the wheel at index 2 carries the controller's whole
        // brakePower.
        Assert.Equal(rig.Car.Controller.brakePower, rig.Car.Wheels[2].BrakeTorque);
        Assert.Same(rig.Player.Transform, rig.Follow.target);
        Assert.Equal((3f, 2f, 1.44f), (rig.Follow.distance, rig.Follow.height, rig.Follow.offset.Y));
        Assert.Same(rig.FirstPerson, Camera.Active(rig.Host.Scene));
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void FAwayFromTheCarDoesNothing()
    {
        var rig = new LoopRig();
        rig.Run(2);
        rig.PressF();
        Assert.False(rig.Manager!.Entered);
        Assert.True(rig.Player.ActiveSelf);
        Assert.False(rig.Car!.Controller.canControl);
        Assert.NotSame(rig.Car.Node.Transform, rig.Follow.target);
    }

    [Fact]
    public void LeavingTheZoneTakesTheChanceAway()
    {
        LoopRig rig = AtTheCar();
        rig.Notify(rig.Zone!, rig.Capsule, entered: false);
        rig.PressF();
        Assert.False(rig.Manager!.Entered);
        // Leaving clears canEnter but still stores the zone's exit, so a set exitPoint does not
        // mean the player may get in.
        Assert.Same(rig.Zone!.Exit, rig.Manager.exitPoint);
    }

    /// <summary>
    /// The manager holds one flag and one exit, not a count of zones. Entering the first, entering
    /// the second and leaving the first ends with canEnter false and the first zone's exit,
    /// although the second was never left.
    /// </summary>
    [Fact]
    public void OverlappingZonesLeavingEitherClearsTheChanceAndTheLastEventNamesTheExit()
    {
        LoopRig rig = AtTheCar(secondZone: true);
        rig.Notify(rig.SecondZone!, rig.Capsule, entered: true);
        Assert.Same(rig.SecondZone!.Exit, rig.Manager!.exitPoint);

        rig.Notify(rig.Zone!, rig.Capsule, entered: false);
        Assert.False(rig.Manager.canEnter);
        Assert.Same(rig.Zone!.Exit, rig.Manager.exitPoint);
    }

    /// <summary>
    /// The tag must match "Player" exactly, including case. An ignored collider changes neither the
    /// flag nor the exit.
    /// </summary>
    [Theory]
    [InlineData("player")]
    [InlineData("Car")]
    [InlineData("")]
    public void ZonesIgnoreCollidersNotTaggedPlayer(string tag)
    {
        var rig = new LoopRig();
        rig.Run(2);
        SceneNode other = rig.Host.Scene.CreateNode("Other");
        other.Tag = tag;
        BoxCollider box = other.AddComponent<BoxCollider>();
        rig.Notify(rig.Zone!, box, entered: true);
        Assert.False(rig.Manager!.canEnter);
        Assert.Null(rig.Manager.exitPoint);
    }

    [Fact]
    public void WithoutAnExitPointGettingOutStopsHalfWay()
    {
        LoopRig rig = AtTheCar();
        rig.PressF();
        // Removed only after getting in, so that the failure falls in the middle of getting out.
        rig.Manager!.exitPoint = null;
        Vec3 gotInAt = rig.Player.Transform.Position;

        rig.PressF();

        Assert.False(rig.Manager.Entered);
        Assert.True(rig.Player.ActiveSelf);
        Assert.Equal(gotInAt, rig.Player.Transform.Position);
        // Entered and the player's node are changed before the exit point is read, control of the
        // car and the camera target after it. The error therefore leaves the player active while
        // the car still has control.
        Assert.True(rig.Car!.Controller.canControl);
        Assert.Same(rig.Car.Node.Transform, rig.Follow.target);
        string error = Assert.Single(rig.Host.Log.Lines);
        Assert.StartsWith("missing-reference error in GameManager#GameManager.Update", error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutACarTheStartFindsNothingAndGettingInFailsAfterSettingEntered()
    {
        var rig = new LoopRig(withCar: false);
        rig.Run(2);
        Assert.StartsWith("missing-reference error in GameManager#GameManager.Start", Assert.Single(rig.Host.Log.Lines), StringComparison.Ordinal);
        // Set by hand, because without a car there is no zone to set it.
        rig.Manager!.canEnter = true;

        rig.PressF();

        Assert.True(rig.Manager.Entered);
        // Entered is already true while canEnter and the player are untouched, so the flag is set
        // before the car is first used.
        Assert.True(rig.Manager.canEnter);
        Assert.True(rig.Player.ActiveSelf);
        // One line comes from Start and one from the press; the frame with F released adds none.
        Assert.Equal(2, rig.Host.Log.Lines.Count);
    }

    [Fact]
    public void AZoneWithoutAManagerLogsOnlyForThePlayer()
    {
        var rig = new LoopRig(withManager: false);
        rig.Run(2);
        SceneNode other = rig.Host.Scene.CreateNode("Other");
        // The tag is checked before the manager is needed, so an untagged collider causes no error
        // even with no manager in the scene.
        rig.Notify(rig.Zone!, other.AddComponent<BoxCollider>(), entered: true);
        Assert.Empty(rig.Host.Log.Lines);
        rig.Notify(rig.Zone!, rig.Capsule, entered: true);
        Assert.StartsWith("missing-reference error in Car/EntryZone#CarTrigger.TriggerEntered", Assert.Single(rig.Host.Log.Lines), StringComparison.Ordinal);
    }
}
