/*
 * Holds the real town car to its driving figures and to its effects on tyres, road and crates. The
 * nested Town loads the scene, enables control and exposes the car's parts; tests then hold inputs
 * and step the host frame by frame. Inputs stay held until changed, so a test that has called
 * FullThrottle must release the throttle itself. Where buildings and kerbs would interfere, Town
 * can switch them off.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>The town's own car from its scene file, driven through its driver input on the real physics.</summary>
public class TownCarTests
{
    private const float Dt = TestWorld.Dt;

    private sealed class Town
    {
        /// <param name="openGround">Switches the streets, buildings and everything else round the car off, so a test of the
        /// car's handling has the town's ground to itself rather than kerbs and walls in its way.</param>
        public Town(bool openGround = false)
        {
            Host = GameScenes.Load("town");
            if (openGround)
            {
                // Keeps just the roots named here. Tests that need the roadside crates must
                // therefore leave openGround false.
                foreach (SceneNode root in Host.Scene.Roots.Where(r => r.Name is not ("Car" or "Ground" or "Sun" or "GameManager" or "Main Camera")))
                {
                    root.SetActive(false);
                }
            }
            Input = HeldInput.On(Host);
            Node = Host.Scene.FindWithTag("Car")!;
            Car = Node.GetComponent<Car_Controller>()!;
            Audio = Node.GetComponent<VehicleAudio>()!;
            Car.canControl = true;
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public SceneNode Node { get; }
        public Car_Controller Car { get; }
        public VehicleAudio Audio { get; }

        public PhysicsWheel Wheel(string name) => Node.FindChild("Wheels")!.FindChild(name)!.GetComponent<PhysicsWheel>()!;

        public float Yaw => Node.Transform.EulerAngles.Y;

        /// <summary>Full throttle from the start line until <paramref name="seconds"/> have passed, recording the gear every frame.</summary>
        public List<int> FullThrottle(float seconds)
        {
            // The axis stays at 1 after the method returns, and a second call carries on from the
            // current speed and position.
            Input.Axis("Vertical", 1f);
            var gears = new List<int>();
            for (int i = 0; i < seconds / Dt; i++)
            {
                Host.Frame(Dt);
                gears.Add(Car.currentGear);
            }
            return gears;
        }
    }

    [Fact]
    public void FullThrottleOnTheStraightReachesTheDragSpeedShiftingUpThroughEveryGearOneAtATime()
    {
        var town = new Town();
        List<int> gears = town.FullThrottle(16f);

        Assert.True(town.Car.currentSpeed >= 73.5f, $"{town.Car.currentSpeed} mph after 16 s");
        Assert.True(town.Node.Transform.Position.Z < 260f, "the car left the straight");
        // Distinct keeps the order of first appearance, so equality with 0, 1, 2 and so on proves
        // that no gear was skipped.
        Assert.Equal(Enumerable.Range(0, town.Audio.numberOfGears), gears.Distinct());
        Assert.All(gears.Zip(gears.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 1));
        // The power table needs at least one entry for each gear the audio can select.
        Assert.True(town.Car.gearsPower.Length >= town.Audio.numberOfGears);

        // Four more seconds at full throttle must leave the speed between 72 and 76 mph, which
        // shows that it has levelled off and was not merely passing through.
        town.FullThrottle(4f);
        Assert.InRange(town.Car.currentSpeed, 72f, 76f);
        Assert.Empty(town.Host.Log.Lines);
    }

    /// <summary>The driving figures the town car was tuned to (0–60 mph in 9.66 s), kept within 3% whatever its body looks like.</summary>
    [Fact]
    public void FullThrottleFromRestReaches60MphInTheTunedTime()
    {
        var town = new Town();
        town.Input.Axis("Vertical", 1f);
        int frames = 0;
        // The cap of 1000 frames, 20 s, ends the loop for a car that never reaches 60 mph; the
        // range check then fails.
        while (town.Car.currentSpeed < 60f && frames < 1000)
        {
            town.Host.Frame(Dt);
            frames++;
        }
        // The limits are about 9.37 and 9.95 s, so 469 to 497 frames pass.
        Assert.InRange(frames * Dt, 9.66f * 0.97f, 9.66f * 1.03f);
    }

    [Fact]
    public void FullLockAtTopSpeedTurnsTheCarWithoutRollingItOrSpinningItRound()
    {
        var town = new Town(openGround: true);
        town.FullThrottle(15f);
        town.Input.Axis("Horizontal", 1f);
        town.Host.Run(150, Dt);
        // After 3 s of full lock, 30 degrees proves a real turn, while a spin would carry the
        // heading past 90.
        Assert.InRange(town.Yaw, 30f, 90f);
        // The y part of the up vector is the cosine of the tilt, so 0.98 allows about 11 degrees
        // of lean.
        Assert.True(town.Node.Transform.Up.Y > 0.98f, $"up {town.Node.Transform.Up}");
        Assert.False(town.Car.isReversing);
        Assert.True(town.Car.currentSpeed > 50f);
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheelsInATurnWhileTheFrontOnesRoll()
    {
        var town = new Town(openGround: true);
        town.FullThrottle(10f);
        town.Input.Axis("Vertical", 0f).Axis("Horizontal", 0.6f).Hold(Key.Space);
        town.Host.Run(75, Dt);
        Assert.Equal(0f, town.Wheel("RL").Rpm);
        Assert.Equal(0f, town.Wheel("RR").Rpm);
        Assert.True(town.Wheel("FL").Rpm > 100f);
        // The car must still be moving after 1.5 s, or the rear wheels would stand still without
        // being locked.
        Assert.True(town.Car.currentSpeed > 15f);
    }

    [Fact]
    public void KAtSpeed_MovesTheCarAsFarAsTheFramesAroundIt_AndKeepsItsSpeed()
    {
        var town = new Town(openGround: true);
        town.FullThrottle(12f);
        float speed = town.Car.currentSpeed;
        Assert.True(speed > 60f, $"{speed} mph");
        var travelled = new List<float>();
        Vec3 last = town.Node.Transform.Position;
        for (int i = 0; i < 5; i++)
        {
            // K is down only during the third of the five frames, which leaves undisturbed frames
            // on both sides for comparison.
            if (i == 2)
            {
                town.Input.Hold(Key.K);
            }
            town.Host.Frame(Dt);
            town.Input.Release(Key.K);
            travelled.Add((town.Node.Transform.Position - last).Length);
            last = town.Node.Transform.Position;
        }
        // Averaging the frames just before and after cancels a steady change of speed. At 60 mph a
        // frame covers about 0.54 m, hence the minimum of 0.5 below.
        float around = (travelled[1] + travelled[3]) / 2f;
        Assert.True(around > 0.5f, $"{around} m a frame");
        Assert.InRange(travelled[2], around * 0.9f, around * 1.1f);
        Assert.InRange(town.Car.currentSpeed, speed - 2f, speed + 2f);
    }

    /// <summary>
    /// The two x positions put the car on the road and on the grass beside it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void AfterAHandbrakeStop_RThenWBacksTheCarAwayWithinASecond_OnRoadAndGrass(float x)
    {
        var town = new Town();
        town.Node.Transform.Position = new Vec3(x, town.Node.Transform.Position.Y, -200f);
        town.FullThrottle(3f);
        town.Input.Axis("Vertical", 0f).Hold(Key.Space);
        town.Host.Run(150, Dt);
        Assert.True(town.Car.currentSpeed < 0.5f, $"still at {town.Car.currentSpeed} mph");
        // R is held for one frame with the throttle at 0. The toggle takes effect a frame later,
        // so pressing W in that same frame would send one frame of forward throttle.
        town.Input.Release(Key.Space).Hold(Key.R);
        town.Host.Frame(Dt);
        town.Input.Release(Key.R).Axis("Vertical", 1f);
        Vec3 stopped = town.Node.Transform.Position;
        town.Host.Run(50, Dt);
        // Projects the movement onto the car's forward direction and negates it, so backing away
        // is positive and sideways drift adds nothing.
        float backwards = -Vec3.Dot(town.Node.Transform.Position - stopped, town.Node.Transform.Forward);
        Assert.True(backwards > 0.3f, $"backed {backwards} m in 1 s, local z speed {town.Node.Transform.InverseTransformDirection(town.Node.GetComponent<Body>()!.Velocity).Z}");
        Assert.True(town.Car.isReversing);
    }

    [Fact]
    public void TheTyresSquealSmokeAndMarkTheRoad_InAHandbrakeTurnAndNotWhileCruisingStraight()
    {
        var town = new Town(openGround: true);
        TyreSqueal squeal = town.Node.GetComponent<TyreSqueal>()!;
        town.FullThrottle(6f);
        Assert.Equal(0f, squeal.Level);
        Assert.False(squeal.squealSource!.IsPlaying);
        Assert.All(town.Node.GetComponent<TyreSmoke>()!.Emitters, e => Assert.Equal(0, e.ParticleCount));
        Assert.Equal(0, town.Node.GetComponent<SkidMarks>()!.Showing);
        town.Input.Axis("Vertical", 0f).Axis("Horizontal", 0.6f).Hold(Key.Space);
        // Keeps the peak over one second, because the level may already have dropped again by the
        // last frame.
        float loudest = 0f;
        for (int i = 0; i < 50; i++)
        {
            town.Host.Frame(Dt);
            loudest = MathF.Max(loudest, squeal.Level);
        }
        Assert.True(loudest > 0.5f, $"loudest squeal {loudest}");
        // The sliding rear tyres smoke; cruising straight, before the turn, none did.
        TyreSmoke smoke = town.Node.GetComponent<TyreSmoke>()!;
        // Emitters 2 and 3 belong to the rear wheels, the ones the handbrake locks.
        Assert.True(smoke.Emitters[2].ParticleCount + smoke.Emitters[3].ParticleCount > 20, "the rear tyres did not smoke");
        SkidMarks marks = town.Node.GetComponent<SkidMarks>()!;
        Assert.True(marks.Showing > 4, $"{marks.Showing} skid marks");
        Assert.True(squeal.squealSource.IsPlaying);
        Assert.Equal(squeal.volume * squeal.Level, squeal.squealSource.Volume, 4);

        // The marks fade towards the road's grey, and go.
        town.Input.Release(Key.Space).Axis("Horizontal", 0f);
        // Runs half the fade time, so the marks should be about midway between their fresh and
        // faded colours.
        town.Host.Run((int)(0.5f * marks.fadeSeconds / Dt), Dt);
        // The marks hang under a root of their own, named after the car, so they stay on the road
        // when the car moves on.
        SceneNode laid = town.Host.Scene.Roots.Single(r => r.Name == town.Node.Name + " skid marks");
        // Children scaled to zero are marks not on show. The rest must match the Showing count.
        MeshRenderer[] shown = Enumerable.Range(0, laid.ChildCount).Select(i => laid.GetChild(i))
            .Where(n => n.Transform.LocalScale != Vec3.Zero).Select(n => n.GetComponent<MeshRenderer>()!).ToArray();
        Assert.Equal(marks.Showing, shown.Length);
        // The marks were laid at different moments, so the red channel may lie anywhere from 30%
        // to 70% of the way from fresh to faded.
        Assert.All(shown, r => Assert.InRange(r.Color.R, marks.fresh.R + 0.3f * (marks.faded.R - marks.fresh.R), marks.fresh.R + 0.7f * (marks.faded.R - marks.fresh.R)));
        // The second half of the fade plus 3 s, which leaves time for marks laid late in the slide
        // to disappear too.
        town.Host.Run((int)((0.5f * marks.fadeSeconds + 3f) / Dt), Dt);
        Assert.Equal(0, marks.Showing);
    }

    /// <summary>The car rolling at <paramref name="mph"/> straight at the roadside crates from 6 m before them, throttle held.</summary>
    private static (Town Town, SceneNode Crates) AtTheCrates(float mph)
    {
        var town = new Town();
        SceneNode crates = town.Host.Scene.FindByPath("Props/CratesRoadside")!;
        town.Node.Transform.Position = crates.Transform.Position + new Vec3(0f, 0.05f, -6f);
        town.Host.Frame(Dt);
        // Divides to turn mph into metres per second: 35 mph becomes about 15.6 m/s along z,
        // towards the crates.
        town.Node.GetComponent<Body>()!.Velocity = new Vec3(0f, 0f, mph / Scalar.MphPerMetrePerSecond);
        town.Input.Axis("Vertical", 1f);
        return (town, crates);
    }

    [Fact]
    public void ThreeCratesHitAt35Mph_BreakAndTheCarDrivesOnThroughAtNoLessThan25Mph()
    {
        (Town town, SceneNode crates) = AtTheCrates(35f);
        float crateZ = crates.Transform.Position.Z;
        // Copied before the impact, so the checks below cover the same pieces that stood there at
        // the start.
        SceneNode[] pieces = [.. crates.Children];
        float slowest = float.PositiveInfinity;
        int frames = 0;
        // Ends 4 m beyond the crates or after 100 frames. Covering the 10 m at 15.6 m/s takes
        // about 32 frames, so only a car that is held up meets the cap.
        while (town.Node.Transform.Position.Z < crateZ + 4f && frames++ < 100)
        {
            town.Host.Frame(Dt);
            slowest = MathF.Min(slowest, town.Car.currentSpeed);
        }
        Assert.True(town.Node.Transform.Position.Z >= crateZ + 4f, $"the car stopped at {town.Node.Transform.Position}");
        Assert.True(slowest >= 25f, $"the car slowed to {slowest} mph");
        Assert.Null(crates.GetComponent<BoxCollider>());
        // The pieces were knocked ahead and aside, not left riding on the bumper.
        Assert.All(pieces, p => Assert.True(p.GetComponent<Body>()!.Velocity.Length > 5f, $"{p.Name} at {p.GetComponent<Body>()!.Velocity}"));
    }

    [Fact]
    public void TheCratesHitBelowTheirBreakSpeed_StaySolidAndStopTheCar()
    {
        (Town town, SceneNode crates) = AtTheCrates(12f);
        // Overrides the throttle AtTheCrates left on, so the car rolls in at 12 mph without
        // gaining speed.
        town.Input.Axis("Vertical", 0f);
        town.Host.Run(150, Dt);
        Assert.NotNull(crates.GetComponent<BoxCollider>());
        Assert.All(crates.Children, p => Assert.Null(p.GetComponent<Body>()));
        // The car's origin must stay 1.5 m short of the crates 3 s later, so they really stopped
        // it.
        Assert.True(town.Node.Transform.Position.Z < crates.Transform.Position.Z - 1.5f, $"the car went through to {town.Node.Transform.Position}");
    }

    [Fact]
    public void DrivingIntoTheRoadsideCratesBreaksThemAndThePiecesSettleAndLoseTheirBodiesAfterTheReleaseDelay()
    {
        var town = new Town();
        SceneNode crates = town.Host.Scene.FindByPath("Props/CratesRoadside")!;
        SceneNode[] pieces = [.. crates.Children];
        Vec3[] start = [.. pieces.Select(p => p.Transform.Position)];
        // A run-up of 25 m under the car's own power, instead of a velocity set by the test.
        town.Node.Transform.Position = crates.Transform.Position + new Vec3(0f, 0.05f, -25f);
        town.Input.Axis("Vertical", 1f);
        int frames = 0;
        // The missing box collider marks the frame of the break. If 400 frames pass without one,
        // the body check below fails.
        while (crates.GetComponent<BoxCollider>() is not null && frames++ < 400)
        {
            town.Host.Frame(Dt);
        }
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<Body>()));
        Assert.True(town.Audio.crashSource!.IsPlaying);

        // Half a second more of throttle carries the car on through the pieces before it is
        // released.
        town.Host.Run(25, Dt);
        town.Input.Axis("Vertical", 0f);
        // Brings the time since the break to about 9.5 s, when the colliders must still be there.
        town.Host.Run((int)(9f / Dt), Dt);
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<MeshCollider>()));
        Vec3[] resting = [.. pieces.Select(p => p.Transform.Position)];
        // At least one piece must have moved over half a metre, or a stack that never stirred
        // would pass as settled.
        Assert.Contains(pieces, p => Vec3.Distance(p.Transform.Position, start[Array.IndexOf(pieces, p)]) > 0.5f);

        // Now about 10.5 s after the break, so the release must fall within this last second.
        town.Host.Run((int)(1f / Dt), Dt);
        Assert.All(pieces, p => Assert.Null(p.GetComponent<Body>()));
        Assert.All(pieces, p => Assert.Null(p.GetComponent<MeshCollider>()));
        town.Host.Run(50, Dt);
        for (int i = 0; i < pieces.Length; i++)
        {
            // The resting positions were taken a second before the colliders were checked as gone,
            // so this covers the release itself and the second after it. A piece that sank or
            // dropped on losing its body would exceed 5 cm.
            Assert.True(Vec3.Distance(resting[i], pieces[i].Transform.Position) < 0.05f, $"{pieces[i].Name} moved after release");
        }
        Assert.Empty(town.Host.Log.Lines);
    }
}
