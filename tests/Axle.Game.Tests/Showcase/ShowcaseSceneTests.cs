/*
 * Loads the "showcase" scene through GameScenes, drives it with held keys and axes, and reads the
 * car, wheels, camera and log back to check them. Each test builds its own Showcase, which bundles
 * host, input, car and marker, so no scene state passes between tests. Input set through HeldInput
 * stays in force over the following frames until it is changed or released, so a test sets it
 * first and then calls Frames. Effects such as the handbrake or a moved centre of mass are judged
 * by repeating one drive on two fresh scenes and comparing the results with a margin.
 */
using Axle.Game.Cameras;
using Axle.Game.Showcase;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

/// <summary>The showcase scene file as the game loads it, stepped through the real physics with held keys.</summary>
public class ShowcaseSceneTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames are one second and the 150-frame runs below last three.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed class Showcase
    {
        public Showcase()
        {
            Host = GameScenes.Load("showcase");
            Input = HeldInput.On(Host);
            Car = Host.Scene.FindByPath("Car")!;
            Marker = Host.Scene.FindByPath("Car/CenterOfMass")!.Transform;
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public SceneNode Car { get; }
        public Transform Marker { get; }
        public Body Body => Car.GetComponent<Body>()!;
        /// <summary>
        /// Every read builds a new array in the order of the controller's own list, so index 2 is
        /// the first wheel that holds the handbrake.
        /// </summary>
        public Wheel[] Records => Car.GetComponent<SimpleCarController>()!.Wheels!.Select(w => w!).ToArray();

        /// <summary>
        /// Atan2 of x over z gives 0 along +Z and grows towards +X, so a right turn is positive:
        /// forward (1, 0, 0) gives 90. The value wraps at 180, so subtracting two headings only
        /// works for turns that stay short of that.
        /// </summary>
        public float Heading => MathF.Atan2(Car.Transform.Forward.X, Car.Transform.Forward.Z) * Scalar.Rad2Deg;

        /// <summary>How far the car leans sideways, in degrees, from the height of its right side.</summary>
        public float Lean => MathF.Asin(Scalar.Clamp(Car.Transform.Right.Y, -1f, 1f)) * Scalar.Rad2Deg;

        public void Frames(int count) => Host.Run(count, Dt);

        /// <summary>A fresh showcase whose marker was moved with <paramref name="key"/> to the end of its box; the body's centre of mass has followed.</summary>
        public static Showcase WithMarkerMoved(Key key)
        {
            var showcase = new Showcase();
            showcase.Input.Hold(key);
            showcase.Frames(150);
            showcase.Input.Release(key);
            // With the key up the marker rests, and this frame lets the body take over its final
            // position before the exact comparison.
            showcase.Frames(1);
            Assert.Equal(showcase.Marker.LocalPosition, showcase.Body.CenterOfMass);
            return showcase;
        }

        /// <summary>Drives straight for <paramref name="straight"/> frames, then steers right for <paramref name="turning"/>; returns the largest lean in the turn.</summary>
        public float DriveAndTurn(int straight, int turning)
        {
            Input.Axis("Vertical", 1f);
            Frames(straight);
            Input.Axis("Horizontal", 1f);
            float lean = 0f;
            for (int i = 0; i < turning; i++)
            {
                // Runs one frame at a time because the largest lean may come in the middle of the
                // turn; the throttle stays held throughout.
                Frames(1);
                lean = MathF.Max(lean, MathF.Abs(Lean));
            }
            return lean;
        }
    }

    [Fact]
    public void TheCarSettlesOnTheStageOnFourWheelsWithEveryCameraPointRidingOnIt()
    {
        var showcase = new Showcase();
        showcase.Frames(100);
        Assert.All(showcase.Records, r => Assert.True(r.wheelCollider!.IsGrounded));
        Assert.True(showcase.Body.Velocity.Length < 0.05f, showcase.Body.Velocity.ToString());
        Assert.Equal([false, false, true, true], showcase.Records.Select(r => r.Handbrake));
        CameraController camera = showcase.Host.Scene.FindFirst<CameraController>()!;
        Assert.Same(showcase.Car.Transform, camera.target);
        Assert.All(
            new[] { camera.FixCamPointFront, camera.FixCamPointRear, camera.FixCamPointWheelFront, camera.FixCamPointWheelRear },
            point => Assert.Same(showcase.Car, point!.Node.Parent));
        // The camera that renders must be the one on the controller's own node, otherwise the
        // controller would steer a view nobody sees.
        Assert.Same(camera.GetComponent<Camera>(), Camera.Active(showcase.Host.Scene));
        Assert.Empty(showcase.Host.Log.Lines);
    }

    [Fact]
    public void ThrottleDrivesTheCarForwardAndSteeringTurnsItRight()
    {
        var showcase = new Showcase();
        showcase.Input.Axis("Vertical", 1f);
        showcase.Frames(150);
        Vec3 p = showcase.Car.Transform.Position;
        // Three seconds of throttle without steering must carry the car more than 3 along z while
        // it drifts less than 0.5 sideways.
        Assert.True(p.Z > 3f && MathF.Abs(p.X) < 0.5f, p.ToString());
        Assert.InRange(showcase.Heading, -3f, 3f);

        showcase.Input.Axis("Horizontal", 1f);
        showcase.Frames(50);
        Assert.InRange(showcase.Heading, 15f, 90f);
        Assert.Empty(showcase.Host.Log.Lines);
    }

    [Fact]
    public void TheHandbrakeInATurnSwingsTheTailOutFasterThanTheSameTurnWithoutIt()
    {
        // Returns only the heading gained in the last 40 frames. The run-up of 225 frames is the
        // same in both cases and is taken out by the reading in "before"; throttle and steering
        // stay held after it.
        float Swing(bool handbrake)
        {
            var showcase = new Showcase();
            showcase.DriveAndTurn(straight: 200, turning: 25);
            float before = showcase.Heading;
            if (handbrake)
            {
                showcase.Input.Hold(Key.Space);
            }
            showcase.Frames(40);
            // Proves that the handbrake really took hold in this scene, so that a larger swing can
            // be put down to it.
            if (handbrake)
            {
                Wheel rear = showcase.Records[2];
                Assert.Equal(1000f, rear.wheelCollider!.BrakeTorque);
                Assert.Equal(0.7f, rear.wheelCollider.SidewaysFriction.Stiffness);
            }
            return showcase.Heading - before;
        }

        float gripping = Swing(handbrake: false);
        float drifting = Swing(handbrake: true);
        // The margin is a ratio: if the car turns 30 degrees without the handbrake, it must turn
        // more than 39 with it.
        Assert.True(drifting > gripping * 1.3f, $"heading change {drifting} with the handbrake, {gripping} without");
    }

    [Fact]
    public void RaisingTheCentreOfMassMarkerMakesTheCarLeanFurtherInTheSameTurn()
    {
        float high = Showcase.WithMarkerMoved(Key.U).DriveAndTurn(straight: 200, turning: 60);
        float low = Showcase.WithMarkerMoved(Key.O).DriveAndTurn(straight: 200, turning: 60);
        Assert.True(high > low + 1f, $"lean {high} with the marker raised, {low} with it lowered");
    }

    [Fact]
    public void MovingTheCentreOfMassMarkerBackMakesTheSameTurnTighterThanMovingItForward()
    {
        // The heading itself serves as the size of the turn, because the straight run-up leaves
        // the car close to heading 0.
        float Turn(Key key)
        {
            Showcase showcase = Showcase.WithMarkerMoved(key);
            showcase.DriveAndTurn(straight: 200, turning: 50);
            return showcase.Heading;
        }

        float rearward = Turn(Key.K);
        float forward = Turn(Key.I);
        Assert.True(rearward > forward * 1.5f, $"heading {rearward} after the turn with the marker moved back, {forward} with it moved forward");
    }

    [Fact]
    public void FullThrottleIntoTheHallWallStopsTheCarInsideTheHall()
    {
        var showcase = new Showcase();
        showcase.Input.Axis("Vertical", 1f);
        float furthest = 0f;
        for (int i = 0; i < 1000; i++)
        {
            showcase.Frames(1);
            // Keeps the maximum over 20 seconds, since the car may bounce back and its last
            // position would hide a moment spent beyond the wall.
            furthest = MathF.Max(furthest, showcase.Car.Transform.Position.Z);
        }
        // The north wall's inner face stands at z = 59.5; the car has reached it and stayed this side of it.
        Assert.InRange(furthest, 50f, 59.5f);
        Assert.True(showcase.Car.Transform.Position.Y > -0.5f, "the car fell through the floor");
    }

    [Fact]
    public void ShowcaseFramesAllocateNothingOnceWarmedUp()
    {
        var showcase = new Showcase();
        showcase.Host.Application.ScreenWidth = 1000;
        // Throttle, steering, scroll wheel, handbrake and marker key are all active at once, so
        // the measured frames run through each of these paths and not through an idle scene.
        showcase.Input.Axis("Vertical", 1f).Axis("Horizontal", 1f).Axis("Mouse ScrollWheel", 0.1f).Hold(Key.Space).Hold(Key.U);

        // Long enough for the runtime's tiered recompilation of the hot methods to have settled.
        showcase.Frames(300);
        Assert.Equal(0, Allocation.During(() => showcase.Frames(100)));
        // Shows that the GUI was issuing commands in these frames, so the zero above includes its
        // work.
        Assert.Equal(6, showcase.Host.Gui.Commands.Count);
        Assert.Empty(showcase.Host.Log.Lines);
    }
}
