/*
 * Checks the free-flight camera's turning, flying, climbing and pointer capture with frames of 0.1
 * s. Rig hangs the camera under a turned parent, so results are compared with the parent's axes
 * and a mix-up with world axes would show. Pointer movement turns the view in the frame it
 * arrives, but the movement axes are smoothed, so tests of flying speed call Settle first and
 * measure the single frame after it. Axes and keys on the rig's input stay set until changed.
 */
using Axle.Game.Cameras;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

public class CameraMoveTests
{
    private const float Dt = 0.1f;

    /// <summary>A free-flight camera under a parent turned 30 degrees to the right, the camera itself turned askew by the scene.</summary>
    private sealed class Rig
    {
        public Rig(bool showCursor = true)
        {
            Host = TestHost.Create(scene =>
            {
                SceneNode parent = scene.CreateNode("Rig");
                parent.Transform.Rotation = Quat.AngleAxis(30f, Vec3.Up);
                SceneNode camera = scene.CreateNode("Fly Camera", parent);
                camera.Transform.Position = new Vec3(1f, 2f, 3f);
                // Yaw, pitch and roll are all nonzero, so any part of the scene's rotation that
                // survived the first frame would be noticed.
                camera.Transform.LocalRotation = Quat.Euler(20f, 70f, 15f);
                Move = camera.AddComponent<CameraMove>();
                // Set while the scene is being built, before any frame runs, because the pointer's
                // starting state depends on it.
                Move.showCursor = showCursor;
                Parent = parent.Transform;
            });
            Input = HeldInput.On(Host);
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public CameraMove Move { get; private set; } = null!;
        public Transform Parent { get; private set; } = null!;
        public Transform View => Move.Transform;

        public void Frames(int count) => Host.Run(count, Dt);

        /// <summary>Runs frames until the smoothed direction axes stand at their held value, then returns the position.</summary>
        public Vec3 Settle()
        {
            Frames(5);
            return View.Position;
        }

        /// <summary>The view direction relative to the parent, as yaw (right positive) and pitch (up positive) in degrees.</summary>
        public (float Yaw, float Pitch) Facing
        {
            get
            {
                Vec3 f = Parent.InverseTransformDirection(View.Forward);
                // Atan2 folds the yaw into -180 to 180, so 450 degrees reads as 90. The clamp is
                // needed because rounding can push Y just past 1, where Asin returns NaN.
                return (MathF.Atan2(f.X, f.Z) * Scalar.Rad2Deg, MathF.Asin(Scalar.Clamp(f.Y, -1f, 1f)) * Scalar.Rad2Deg);
            }
        }
    }

    [Fact]
    public void TheFirstFrameFacesAlongTheParentLevelWhateverTheSceneRotation()
    {
        var rig = new Rig();
        rig.Frames(1);
        Assert.Equal(rig.Parent.Forward, rig.View.Forward);
        // With forward already equal, this also rules out any roll left from the scene.
        Assert.Equal(rig.Parent.Up, rig.View.Up);
    }

    [Fact]
    public void TheFirstFrameTurnsOnlyByThatFrameSPointerMovementRightTurningRightAndUpLookingUp()
    {
        var rig = new Rig();
        rig.Input.Axis("Mouse X", 1f).Axis("Mouse Y", 0.5f);
        rig.Frames(1);
        (float yaw, float pitch) = rig.Facing;
        // 90 degrees per second for a full unit: 9 degrees in this frame, and 4.5 for the half
        // unit upwards. Any larger turn would mean that the scene's rotation or a jump got in.
        Assert.Equal(90f * Dt, yaw, 3);
        Assert.Equal(45f * Dt, pitch, 3);
        Assert.Equal(0f, Vec3.Dot(rig.View.Right, rig.Parent.Up), 5);
    }

    /// <summary>
    /// A push of 100 asks for 900 degrees a frame and stops at 90. One unit back is 9 degrees and
    /// gives 81 at once, which works only if the stored angle is limited and not just the view.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, -1f, 81f)]
    [InlineData(-100f, -90f, 1f, -81f)]
    public void PitchStopsAtStraightUpOrDownAndTurnsBackAtOnce(float push, float stop, float back, float after)
    {
        var rig = new Rig();
        rig.Input.Axis("Mouse Y", push);
        rig.Frames(10);
        Assert.Equal(stop, rig.Facing.Pitch, 2);
        rig.Input.Axis("Mouse Y", back);
        rig.Frames(1);
        Assert.Equal(after, rig.Facing.Pitch, 2);
    }

    [Fact]
    public void YawGrowsWithoutBoundPastFullTurns()
    {
        var rig = new Rig();
        // 10 units turn 90 degrees a frame: 450 after five frames and 810 after nine, both read as
        // 90. A yaw stopped at 360 would read 0.
        rig.Input.Axis("Mouse X", 10f);
        rig.Frames(5);
        Assert.Equal(90f, rig.Facing.Yaw, 2);
        rig.Frames(4);
        Assert.Equal(90f, rig.Facing.Yaw, 2);
        // -10/9 units are -10 degrees, so 810 becomes 800, which reads as 80.
        rig.Input.Axis("Mouse X", -10f / 9f);
        rig.Frames(1);
        Assert.Equal(80f, rig.Facing.Yaw, 2);
        Assert.Equal(0f, Vec3.Dot(rig.View.Right, rig.Parent.Up), 5);
    }

    /// <summary>
    /// Shift triples the base speed of 10 and control quarters it. With both held the result is 30,
    /// not 7.5, so shift wins and the factors are not combined.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 10f)]
    [InlineData(new[] { Key.LeftShift }, 30f)]
    [InlineData(new[] { Key.RightShift }, 30f)]
    [InlineData(new[] { Key.LeftControl }, 2.5f)]
    [InlineData(new[] { Key.RightControl }, 2.5f)]
    [InlineData(new[] { Key.LeftShift, Key.RightControl }, 30f)]
    public void SpeedFollowsTheKeysWithShiftBeforeControl(Key[] held, float speed)
    {
        var rig = new Rig();
        foreach (Key key in held)
        {
            rig.Input.Hold(key);
        }
        rig.Input.Axis("Vertical", 1f);
        Vec3 start = rig.Settle();
        rig.Frames(1);
        // One frame after settling covers speed × 0.1, for example 3 units with shift.
        Assert.Equal(rig.Parent.Forward * (speed * Dt), rig.View.Position - start);
    }

    [Fact]
    public void TheCameraFliesWhereItLooksPitchIncluded()
    {
        var rig = new Rig();
        // 5 units × 9 degrees pitch the view up by 45. The axis then returns to 0 so that the view
        // holds still while the movement settles.
        rig.Input.Axis("Mouse Y", 5f);
        rig.Frames(1);
        rig.Input.Axis("Mouse Y", 0f).Axis("Vertical", 1f);
        Vec3 start = rig.Settle();
        rig.Frames(1);
        Vec3 step = rig.View.Position - start;
        Assert.Equal(rig.View.Forward * (10f * Dt), step);
        // Of the 1 unit flown, sin 45 or about 0.71 goes upwards.
        Assert.Equal(10f * Dt * MathF.Sin(45f * Scalar.Deg2Rad), step.Y, 4);
    }

    [Fact]
    public void FullVerticalAndHorizontalTogetherMoveRootTwoTimesFaster()
    {
        var rig = new Rig();
        rig.Input.Axis("Vertical", 1f).Axis("Horizontal", 1f);
        Vec3 start = rig.Settle();
        rig.Frames(1);
        Vec3 step = rig.View.Position - start;
        // The two directions add without being normalised, so the step is about 1.41 units instead
        // of 1.
        Assert.Equal(10f * Dt * MathF.Sqrt(2f), step.Length, 4);
        Assert.Equal((rig.Parent.Forward + rig.Parent.Right) * (10f * Dt), step);
    }

    [Theory]
    [InlineData(new[] { Key.Q }, 1f)]
    [InlineData(new[] { Key.E }, -1f)]
    [InlineData(new[] { Key.Q, Key.E }, 0f)]
    [InlineData(new[] { Key.Q, Key.LeftShift }, 1f)]
    [InlineData(new[] { Key.E, Key.LeftControl }, -1f)]
    public void QAndEClimbAlongTheCameraSOwnUpAtASpeedShiftAndControlLeaveAlone(Key[] held, float direction)
    {
        var rig = new Rig();
        // Pitches the view down by 27 degrees, so that the camera's own up differs from the
        // parent's and the test can tell them apart.
        rig.Input.Axis("Mouse Y", -3f);
        rig.Frames(1);
        rig.Input.Axis("Mouse Y", 0f);
        foreach (Key key in held)
        {
            rig.Input.Hold(key);
        }
        // No settling here: the keys must act at full speed in their first frame, 4 × 0.1 = 0.4
        // units. Q and E together cancel out.
        Vec3 start = rig.View.Position;
        rig.Frames(1);
        Assert.Equal(rig.View.Up * (direction * 4f * Dt), rig.View.Position - start);
    }

    [Fact]
    public void ByDefaultThePointerIsCapturedAtStart()
    {
        // The rig passes true for showCursor, and that value locks and hides the pointer; false
        // leaves it free and visible, as the next test shows.
        var rig = new Rig();
        rig.Frames(1);
        Assert.Equal(PointerLock.Locked, rig.Host.Input.LockMode);
        Assert.False(rig.Host.Input.PointerVisible);
    }

    [Fact]
    public void WithShowCursorFalseThePointerStartsFreeAndEachPressOfEndTogglesItOnce()
    {
        var rig = new Rig(showCursor: false);
        rig.Frames(1);
        Assert.Equal(PointerLock.None, rig.Host.Input.LockMode);
        Assert.True(rig.Host.Input.PointerVisible);

        rig.Input.Hold(Key.End);
        rig.Frames(1);
        Assert.Equal(PointerLock.Locked, rig.Host.Input.LockMode);
        Assert.False(rig.Host.Input.PointerVisible);

        // End stays down for five more frames, and the lock must not flip again.
        rig.Frames(5);
        Assert.Equal(PointerLock.Locked, rig.Host.Input.LockMode);

        // A frame with the key up is needed before the next hold can count as a new press.
        rig.Input.Release(Key.End);
        rig.Frames(1);
        rig.Input.Hold(Key.End);
        rig.Frames(1);
        Assert.Equal(PointerLock.None, rig.Host.Input.LockMode);
        Assert.True(rig.Host.Input.PointerVisible);
    }
}
