/*
 * Pins down the showcase camera's orbit, its fixed modes and its mode buttons, frame by frame,
 * through CameraControllerRig. The orbit starts from yaw 45, pitch 30 and distance 4, and eases by
 * a share of the way that grows with frame time, so tests use one-second frames to settle it at
 * once and short ones to see the easing. Axes set on the rig stay set until changed. Select needs
 * a frame to have drawn the buttons, and the frame it runs itself still acts in the old mode.
 */
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

public class CameraControllerTests
{
    /// <summary>
    /// In drawing order, which the grid test compares; the first is the mode the camera starts in.
    /// </summary>
    private static readonly string[] Labels =
        ["Free cam", "Front fixed cam", "Rear fixed cam", "Front wheel cam", "Rear wheel cam", "Fixed cam"];

    /// <summary>
    /// Steps back from the car along the view direction. Yaw 45, pitch 30 and distance 4 give an
    /// offset of about (-2.45, 2, -2.45), so a positive pitch puts the camera above the car.
    /// </summary>
    private static Vec3 OrbitPosition(CameraControllerRig rig, float yaw, float pitch, float distance) =>
        rig.Car.Position + Quat.Euler(pitch, yaw, 0f) * new Vec3(0f, 0f, -distance);

    private static void AssertLooksAtCar(CameraControllerRig rig) =>
        Assert.Equal((rig.Car.Position - rig.View.Position).Normalized, rig.View.Forward);

    [Fact]
    public void TheFirstOrbitFrameStandsCloseAndEasesOutTowardYaw45Pitch30AtDistance4()
    {
        var rig = new CameraControllerRig();
        Quat sceneRotation = rig.View.Rotation;
        rig.Frames(1, 1f / 60f);
        // The distance eases from 0 by 7 × dt of the way: 7/60 of 4 is about 0.47. The rotation
        // eases from the scene's by 6 × dt, here 0.1.
        Assert.Equal(4f * 7f / 60f, rig.DistanceToCar, 4);
        Assert.True(rig.View.Rotation == Quat.Slerp(sceneRotation, Quat.Euler(30f, 45f, 0f), 0.1f));
        AssertLooksAtCar(rig);

        // Five seconds of frames leave no measurable rest of either easing.
        rig.Frames(300, 1f / 60f);
        Assert.Equal(OrbitPosition(rig, 45f, 30f, 4f), rig.View.Position);
        AssertLooksAtCar(rig);
    }

    /// <summary>
    /// The shares 7 × dt are 1, 3.5 and 21. They must be capped at 1, or the half-second frame
    /// would land at 14 instead of 4.
    /// </summary>
    [Theory]
    [InlineData(1f / 7f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void AFrameOfASeventhOfASecondOrMoreReachesTheWantedDistanceAtOnceWithoutOvershoot(float dt)
    {
        var rig = new CameraControllerRig();
        rig.Frames(1, dt);
        Assert.Equal(4f, rig.DistanceToCar, 4);
    }

    [Fact]
    public void AFrameLongerThanASixthOfASecondTurnsExactlyToTheGoal()
    {
        var rig = new CameraControllerRig();
        // 6 × 0.5 is 3, capped at 1, so the slerp ends on the goal itself.
        rig.Frames(1, 0.5f);
        Assert.True(rig.View.Rotation == Quat.Euler(30f, 45f, 0f), rig.View.Rotation.ToString());
    }

    /// <summary>
    /// In a one-second frame a scroll of 0.25 takes 0.5 off the distance, giving 3.5. A scroll of 5
    /// would give -6 and stops at 3, while negative scrolls cannot go beyond 4.
    /// </summary>
    [Theory]
    [InlineData(-5f, 4f)]
    [InlineData(-0.1f, 4f)]
    [InlineData(0.25f, 3.5f)]
    [InlineData(5f, 3f)]
    public void ScrollingKeepsTheWantedDistanceWithin3To4AndAPositiveScrollBringsTheCameraNearer(float scroll, float distance)
    {
        var rig = new CameraControllerRig();
        rig.Axis("Mouse ScrollWheel", scroll).Frames(1, 1f);
        // The axis is cleared first, since it would otherwise scroll again in this frame.
        rig.Axis("Mouse ScrollWheel", 0f).Frames(1, 1f);
        Assert.Equal(distance, rig.DistanceToCar, 4);
    }

    /// <summary>
    /// One unit of drag turns the pitch by 4 degrees against its sign, so a step back from 0 gives
    /// 4 and from 70 gives 66. The stored pitch itself has to be limited: if 30 - 1200 were kept,
    /// one step back would not show.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -1f, 4f)]
    [InlineData(-100f, 70f, 1f, 66f)]
    public void DraggingStopsThePitchAt0Or70AndReversingTurnsBackAtOnce(float drag, float stop, float back, float after)
    {
        var rig = new CameraControllerRig();
        rig.HoldRight(true);
        rig.Axis("Mouse Y", drag).Frames(3, 1f);
        Assert.Equal(OrbitPosition(rig, 45f, stop, 4f), rig.View.Position);
        rig.Axis("Mouse Y", back).Frames(1, 1f);
        Assert.Equal(OrbitPosition(rig, 45f, after, 4f), rig.View.Position);
        AssertLooksAtCar(rig);
    }

    [Fact]
    public void DraggingRightRaisesTheYawByMouseSpeedPerFrameAndWithoutTheButtonThePointerDoesNothing()
    {
        var rig = new CameraControllerRig();
        rig.Axis("Mouse X", 1f).Axis("Mouse Y", 1f).Frames(2, 1f);
        Assert.Equal(OrbitPosition(rig, 45f, 30f, 4f), rig.View.Position);

        rig.HoldRight(true);
        rig.Frames(2, 1f);
        // Two frames at 4 degrees each: yaw 45 + 8 and pitch 30 - 8. The two frames before,
        // without the button, added nothing.
        Assert.Equal(OrbitPosition(rig, 53f, 22f, 4f), rig.View.Position);
    }

    /// <summary>
    /// The 400 wide grid starts at half the width - 200 - 25, so 1280 gives 415. The half is a
    /// whole number: 1001 gives 500 and the same 275 as 1000.
    /// </summary>
    [Theory]
    [InlineData(1000, 275f)]
    [InlineData(1001, 275f)]
    [InlineData(1280, 415f)]
    public void TheModeGridSits25PixelsLeftOfCentreInTwoRowsOfThree(int width, float left)
    {
        var rig = new CameraControllerRig();
        rig.Host.Application.ScreenWidth = width;
        rig.Frames(1, 0.02f);
        Assert.Equal(Labels, rig.Buttons.Select(b => b.Text));
        Assert.Equal(new Rect(left, 10f, 400f / 3f, 30f), rig.Buttons[0].Area);
        // The last button is in the third column, two widths of 400/3 to the right, and one 30
        // pixel row down.
        Assert.Equal(new Rect(left + 800f / 3f, 40f, 400f / 3f, 30f), rig.Buttons[5].Area);
        Assert.Equal([true, false, false, false, false, false], rig.Buttons.Select(b => b.Selected));
    }

    [Theory]
    [InlineData("Front fixed cam", "Front")]
    [InlineData("Rear fixed cam", "Rear")]
    [InlineData("Front wheel cam", "Front wheel")]
    [InlineData("Rear wheel cam", "Rear wheel")]
    public void AFixedPointModeTakesThePointSPoseEveryFrameFollowingTheCar(string label, string point)
    {
        var rig = new CameraControllerRig();
        rig.Frames(1, 0.02f);
        rig.Select(label);
        Transform fixedPoint = rig.Car.Node.FindChild(point)!.Transform;
        for (int i = 1; i <= 3; i++)
        {
            // The point is a child of the car, so moving and turning the car moves the point too,
            // and the camera must match it within the same frame.
            rig.Car.Position += new Vec3(0.5f, 0f, 1f);
            rig.Car.Rotation = Quat.Euler(0f, 20f * i, 0f);
            rig.Frames(1, 0.02f);
            Assert.Equal(fixedPoint.Position, rig.View.Position);
            Assert.True(fixedPoint.Rotation == rig.View.Rotation);
        }
        Assert.Equal(label, rig.Buttons.Single(b => b.Selected).Text);
    }

    [Fact]
    public void FixedCamAfterTheOrbitStaysAtTheOrbitPositionAndTurnsToFollowTheCar()
    {
        var rig = new CameraControllerRig();
        rig.Frames(2, 1f);
        rig.Select("Fixed cam");
        Vec3 stand = rig.View.Position;
        rig.Car.Position += new Vec3(3f, 0f, 2f);
        rig.Frames(1, 0.02f);
        Assert.Equal(stand, rig.View.Position);
        AssertLooksAtCar(rig);
        // A level right axis shows that turning to the car adds no roll.
        Assert.Equal(0f, Vec3.Dot(rig.View.Right, Vec3.Up), 5);
    }

    [Fact]
    public void BackToTheOrbitTheCameraJumpsToTheOrbitDistanceAndEasesItsRotationFromTheFixedPointS()
    {
        var rig = new CameraControllerRig();
        rig.Frames(2, 1f);
        rig.Select("Rear fixed cam");
        rig.Frames(1, 0.02f);
        Quat fixedRotation = rig.View.Rotation;

        rig.Select("Free cam");
        // The orbit picks up from the fixed point's rotation with a share of 6 × 0.02 = 0.12. The
        // distance was fully eased before the switch and is kept, so it is 4 at once.
        Quat expected = Quat.Slerp(fixedRotation, Quat.Euler(30f, 45f, 0f), 6f * 0.02f);
        Assert.True(rig.View.Rotation == fixedRotation, "the selecting frame still ran the fixed mode");
        rig.Frames(1, 0.02f);
        Assert.True(rig.View.Rotation == expected, rig.View.Rotation.ToString());
        Assert.Equal(4f, rig.DistanceToCar, 4);
        AssertLooksAtCar(rig);
    }

    [Fact]
    public void ScrollAndDragOutsideTheOrbitAreIgnored()
    {
        var rig = new CameraControllerRig();
        rig.Frames(2, 1f);
        rig.Select("Front fixed cam");
        rig.HoldRight(true);
        rig.Axis("Mouse ScrollWheel", 5f).Axis("Mouse X", 10f).Frames(3, 1f);
        // Input is cleared before the orbit returns, so only changes stored during the fixed mode
        // could show. Leaked input would have brought the distance to 3 and moved the yaw.
        rig.HoldRight(false);
        rig.Axis("Mouse ScrollWheel", 0f).Axis("Mouse X", 0f);
        rig.Select("Free cam");
        rig.Frames(1, 1f);
        Assert.Equal(OrbitPosition(rig, 45f, 30f, 4f), rig.View.Position);
    }

    [Fact]
    public void WithoutReferencesEveryModeLeavesTheCameraWhereItIsAndReportsNothing()
    {
        var rig = new CameraControllerRig(withTarget: false, withFixedPoints: false);
        Vec3 position = rig.View.Position;
        Quat rotation = rig.View.Rotation;
        rig.HoldRight(true);
        rig.Axis("Mouse ScrollWheel", 5f).Axis("Mouse X", 3f).Axis("Mouse Y", 3f);
        rig.Frames(2, 0.5f);
        // The first label is skipped because the frames above already ran that mode.
        foreach (string label in Labels.Skip(1))
        {
            rig.Select(label);
            rig.Frames(2, 0.5f);
        }
        Assert.Equal(position, rig.View.Position);
        Assert.True(rig.View.Rotation == rotation);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void AMissingTargetChangesNoOrbitStateSoATargetGivenLaterStartsFromTheInitialValues()
    {
        var rig = new CameraControllerRig(withTarget: false);
        rig.HoldRight(true);
        rig.Axis("Mouse ScrollWheel", 5f).Axis("Mouse X", 3f).Axis("Mouse Y", 3f).Frames(5, 0.5f);
        rig.HoldRight(false);
        // Mouse X and Mouse Y may stay at 3, as they count only while the right button is held;
        // the scroll needs no button.
        rig.Axis("Mouse ScrollWheel", 0f);
        rig.Controller.target = rig.Car;
        rig.Frames(1, 1f / 60f);
        // Had the distance eased during the five frames without a target, this frame would not
        // start again from 0.
        Assert.Equal(4f * 7f / 60f, rig.DistanceToCar, 4);
        rig.Frames(1, 1f);
        Assert.Equal(OrbitPosition(rig, 45f, 30f, 4f), rig.View.Position);
    }

    [Theory]
    [InlineData("Free cam", "Car")]
    [InlineData("Fixed cam", "Car")]
    [InlineData("Rear wheel cam", "Car/Rear wheel")]
    public void AReferenceDestroyedWhileRunningLeavesTheCameraWhereItIs(string label, string destroyed)
    {
        var rig = new CameraControllerRig();
        rig.Frames(2, 1f);
        rig.Select(label);
        rig.Frames(1, 0.02f);
        Vec3 position = rig.View.Position;
        Quat rotation = rig.View.Rotation;
        // The rig does not clear the controller's reference, so this is a target or point that was
        // set and then destroyed, unlike one never given.
        rig.Host.Scene.FindByPath(destroyed)!.Destroy();
        rig.Frames(3, 0.02f);
        Assert.Equal(position, rig.View.Position);
        Assert.True(rig.View.Rotation == rotation);
        Assert.Empty(rig.Host.Log.Lines);
    }
}
