/*
 * Checks the first-person walker: CharacterControl reads held input, turns the body by yaw and the
 * camera child by pitch, and drives the capsule's velocity. A test builds a Walker, sets axes and
 * keys through HeldInput, runs frames and reads the resulting angles or speed. Movement tests
 * first run SettleFrames because the movement axes ramp up, while pointer axes act in full from
 * the first frame. Input stays held until it is set again, so successive runs within a test build
 * on each other.
 */
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

public class CharacterControlTests
{
    private const float Dt = 0.02f;

    // Long enough for the smoothed axes to reach any held value.
    private const int SettleFrames = 60;

    private sealed class Walker
    {
        /// <summary>
        /// The scene callback fills Body, Capsule and Camera when the scene is built.
        /// CharacterControl is added last, once the capsule and camera child are in place, and the
        /// input is attached before the scene loads.
        /// </summary>
        public Walker(bool withCamera = true, bool withCapsule = true, Quat? bodyRotation = null, Quat? cameraRotation = null)
        {
            Host = new GameHost(new CodeSceneSource().Add("t", scene =>
            {
                SceneNode player = scene.CreateNode("Player");
                player.Tag = "Player";
                player.Transform.Rotation = bodyRotation ?? Quat.Identity;
                if (withCapsule)
                {
                    Capsule = player.AddComponent<CharacterCapsule>();
                }
                if (withCamera)
                {
                    Camera = scene.CreateNode("Camera", player).Transform;
                    Camera.LocalRotation = cameraRotation ?? Quat.Identity;
                }
                Body = player.Transform;
                player.AddComponent<CharacterControl>();
            }));
            Input = HeldInput.On(Host);
            Host.LoadScene("t");
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public CharacterCapsule? Capsule { get; private set; }
        public Transform? Camera { get; private set; }
        public Transform Body { get; private set; } = null!;

        /// <summary>
        /// Ignores the vertical part, so falling does not count as walking. Needs a walker built
        /// with a capsule.
        /// </summary>
        public float HorizontalSpeed
        {
            get
            {
                Vec3 v = Capsule!.Velocity;
                return new Vec3(v.X, 0f, v.Z).Length;
            }
        }

        /// <summary>The camera child's pitch in degrees, positive looking down.</summary>
        public float Pitch
        {
            get
            {
                // Euler angles come back as 0 to 360, so an upward tilt read as 290 becomes -70.
                float x = Camera!.LocalEulerAngles.X;
                return x > 180f ? x - 360f : x;
            }
        }
    }

    /// <summary>
    /// Input longer than 1 is shortened, so the diagonal (1, 1) still gives 10, but shorter input
    /// is not stretched: (0.3, 0.4) has length 0.5 and gives 5. Shift with no direction stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 10f)]
    [InlineData(1f, 1f, false, 10f)]
    [InlineData(0.3f, 0.4f, false, 5f)]
    [InlineData(0f, 1f, true, 16f)]
    [InlineData(1f, -1f, true, 16f)]
    [InlineData(0f, 0f, true, 0f)]
    public void WalkingSpeedIsLimitedToSpeedAndRunsOnlyWithLeftShift(float h, float v, bool leftShift, float expected)
    {
        var w = new Walker();
        w.Input.Axis("Horizontal", h).Axis("Vertical", v);
        if (leftShift)
        {
            w.Input.Hold(Key.LeftShift);
        }
        w.Host.Run(SettleFrames, Dt);
        Assert.Equal(expected, w.HorizontalSpeed, 3);
    }

    [Fact]
    public void RightShiftDoesNotRun()
    {
        var w = new Walker();
        w.Input.Axis("Vertical", 1f).Hold(Key.RightShift);
        w.Host.Run(SettleFrames, Dt);
        Assert.Equal(10f, w.HorizontalSpeed, 3);
    }

    [Fact]
    public void WalkingGoesAlongTheBodyHeading()
    {
        var w = new Walker(bodyRotation: Quat.AngleAxis(90f, Vec3.Up));
        w.Input.Axis("Vertical", 1f);
        w.Host.Run(SettleFrames, Dt);
        Vec3 v = w.Capsule!.Velocity;
        // A yaw of 90 degrees turns forward from +Z to +X, so all the speed must show up on X.
        Assert.Equal(10f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void PitchWindsUpPastTheLimitAndMustBeUnwoundFirst(float up, float limitSign)
    {
        // sensitivity 100 × frame time 0.02: 2 degrees per unit of pointer movement.
        var w = new Walker();
        w.Input.Axis("Mouse Y", 10f * up);
        w.Host.Run(5, Dt);
        // Five frames of 20 degrees wind the stored pitch up to 100, while the camera shows only
        // 70.
        Assert.Equal(70f * limitSign, w.Pitch, 2);

        w.Input.Axis("Mouse Y", -7.5f * up);
        w.Host.Run(2, Dt);
        // Unwinding 2 × 15 degrees brings the stored pitch from 100 to exactly 70, so the view has
        // not moved yet. Had the stored value been clamped, it would show 40.
        Assert.Equal(70f * limitSign, w.Pitch, 2);

        w.Input.Axis("Mouse Y", -5f * up);
        w.Host.Run(1, Dt);
        Assert.Equal(60f * limitSign, w.Pitch, 2);
    }

    [Fact]
    public void PointerUpTiltsTheViewUpAndPointerRightTurnsTheBodyRight()
    {
        var w = new Walker();
        w.Input.Axis("Mouse Y", 5f).Axis("Mouse X", 5f);
        w.Host.Run(1, Dt);
        Assert.Equal(-10f, w.Pitch, 2);
        // Both axes move 5 × 2 = 10 degrees. Yaw goes to the body and pitch to the camera alone,
        // so the body stays upright and walking stays level.
        Assert.Equal(10f, w.Body.EulerAngles.Y, 2);
        Assert.Equal(0f, w.Body.EulerAngles.X, 2);
    }

    [Fact]
    public void FirstFrameReplacesTheCameraChildRotationAndKeepsTheBodyYaw()
    {
        var w = new Walker(bodyRotation: Quat.Euler(0f, 45f, 0f), cameraRotation: Quat.Euler(10f, 30f, 5f));
        w.Host.Run(1, Dt);
        // The camera's rotation is rebuilt from the stored pitch, which starts at 0, so its
        // authored angles are lost. The body is turned relative to its current heading and keeps
        // its 45 degrees.
        Assert.True(w.Camera!.LocalRotation == Quat.Identity, $"camera child rotation {w.Camera.LocalRotation}");
        Assert.Equal(45f, w.Body.EulerAngles.Y, 3);
    }

    [Fact]
    public void ZeroFrameTimeTurnsNothingAndStillMovesAtFullSpeed()
    {
        var w = new Walker();
        w.Input.Axis("Vertical", 1f);
        w.Host.Run(SettleFrames, Dt);
        w.Input.Axis("Mouse X", 20f).Axis("Mouse Y", 20f);
        // Look scales with frame time, so a zero-length frame cancels even a large pointer
        // movement. Walking sets a velocity that does not depend on frame time and stays at 10.
        w.Host.Run(1, 0f);
        Assert.Equal(0f, w.Pitch, 3);
        Assert.Equal(0f, w.Body.EulerAngles.Y, 3);
        Assert.Equal(10f, w.HorizontalSpeed, 3);
    }

    [Fact]
    public void ReactivatedTheWalkerKeepsItsWoundUpPitchAndDoesNotLockThePointerAgain()
    {
        var w = new Walker();
        w.Input.Axis("Mouse Y", 10f);
        w.Host.Run(5, Dt);
        w.Host.Input.LockMode = PointerLock.None;
        w.Body.Node.SetActive(false);
        w.Host.Run(3, Dt);
        w.Body.Node.SetActive(true);

        w.Input.Axis("Mouse Y", -7.5f);
        w.Host.Run(1, Dt);

        // The stored pitch was 100 degrees and is now 85, still shown as 70 upwards. A pitch reset
        // on reactivation would show 15 downwards, and one clamped at the limit would show 55
        // upwards.
        Assert.Equal(-70f, w.Pitch, 2);
        Assert.Equal(PointerLock.None, w.Host.Input.LockMode);
    }

    [Fact]
    public void StartLocksThePointer()
    {
        var w = new Walker();
        w.Host.Run(1, Dt);
        Assert.Equal(PointerLock.Locked, w.Host.Input.LockMode);
    }

    [Fact]
    public void WithoutACameraChildEveryFrameLogsAndNeitherTurnsNorMoves()
    {
        var w = new Walker(withCamera: false);
        w.Input.Axis("Vertical", 1f).Axis("Mouse X", 5f);
        w.Host.Run(3, Dt);
        // One line per frame, all from Update, which fails before it turns the body or moves the
        // capsule.
        Assert.Equal(3, w.Host.Log.Lines.Count);
        Assert.All(w.Host.Log.Lines, line => Assert.StartsWith("missing-reference error in Player#CharacterControl.Update", line, StringComparison.Ordinal));
        Assert.Equal(0f, w.Body.EulerAngles.Y, 3);
        Assert.Equal(0f, w.HorizontalSpeed, 3);
    }

    [Fact]
    public void WithoutACapsuleTheLookWorksAndEveryFrameLogs()
    {
        var w = new Walker(withCapsule: false);
        w.Input.Axis("Vertical", 1f).Axis("Mouse X", 5f);
        w.Host.Run(3, Dt);
        Assert.Equal(3, w.Host.Log.Lines.Count);
        Assert.All(w.Host.Log.Lines, line => Assert.Contains("missing-reference error", line, StringComparison.Ordinal));
        // The look is applied before the missing capsule is reached, so three frames of 10 degrees
        // still add up to 30.
        Assert.Equal(30f, w.Body.EulerAngles.Y, 2);
    }
}
