/*
 * Checks the car controller's frame in parts. FloatingCar builds a car and adjusts it before its
 * first frame; DriveOneFrame feeds in the driver's values, speed and direction and runs one frame,
 * after which wheels, body, lights and log are read. The driving step (drag, motor, brakes,
 * lights) runs if control is on, while wheel poses, dust and the speed measurement run either way.
 * A fault drops the rest of that frame, so the failure tests show the order of the steps by what
 * was still done.
 */
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>The driving step, measurements, lights, dust, models and failures, on a car hanging still in the air.</summary>
public class CarControllerTests
{
    private const float Dt = TestWorld.Dt;

    private static (GameHost Host, TestCar Car) FloatingCar(Action<TestCar>? configure = null, int wheels = 4)
    {
        (GameHost host, TestCar car) = TestHost.Build(scene => TestCar.Build(scene, new Vec3(0f, 5f, 0f), wheels, floating: true));
        // Runs after the build but before the first frame, so the controller's start sequence
        // already meets the changed car.
        configure?.Invoke(car);
        return (host, car);
    }

    /// <summary>One frame of driving with these driver values and the speed the previous frame measured.</summary>
    private static void DriveOneFrame(GameHost host, TestCar car, float throttle, float steer = 0f, bool hand = false, float mph = 0f, bool reversing = false)
    {
        // Speed and direction are set by hand because the driving step uses the previous
        // measurement; this frame's own measurement overwrites them afterwards, so a test must
        // pass them again in its next call.
        car.Controller.canControl = true;
        car.Controller.Move(throttle, steer, hand);
        car.Controller.currentSpeed = mph;
        car.Controller.isReversing = reversing;
        host.Frame(Dt);
    }

    /// <summary>
    /// The steer value asks for steer × 43 degrees, and speed limits that to 43 × 30 / mph above
    /// 30. At 60 mph the limit is 21.5: full steer is cut to it, but 0.3 still gets its whole 12.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 43f)]
    [InlineData(30f, 1f, 43f)]
    [InlineData(60f, 1f, 21.5f)]
    [InlineData(60f, -1f, -21.5f)]
    [InlineData(74f, 1f, 17.432432f)]
    [InlineData(60f, 0.3f, 12.9f)]
    public void SteeringLockShrinksInInverseProportionToSpeedAbove30Mph(float mph, float steer, float expected)
    {
        (GameHost host, TestCar car) = FloatingCar();
        DriveOneFrame(host, car, 0f, steer, mph: mph);
        Assert.Equal(expected, car.Wheels[0].SteerAngle, 4);
        Assert.Equal(expected, car.Wheels[1].SteerAngle, 4);
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
        Assert.Equal(0f, car.Wheels[3].SteerAngle);
    }

    /// <summary>
    /// The limit is inclusive: 74 mph already gives 0.3, 73.99 still 0.1.
    /// </summary>
    [Theory]
    [InlineData(74f, 0.3f)]
    [InlineData(73.99f, 0.1f)]
    [InlineData(120f, 0.3f)]
    [InlineData(0f, 0.1f)]
    public void DragIsRaisedFromMaxSpeedOn(float mph, float expected)
    {
        (GameHost host, TestCar car) = FloatingCar();
        DriveOneFrame(host, car, 1f, mph: mph);
        Assert.Equal(expected, car.Body.Drag);
    }

    /// <summary>
    /// Coasting brakes all four wheels with 1400 / 30 = 46.67, and −0.07 still counts as coasting
    /// while 0.07 does not. Throttle against the motion brakes the front with 1400 × throttle and
    /// the rear with half: 0.07 in reverse gives 98 and 49. Throttle along the motion leaves the
    /// brakes off.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 46.666668f, 46.666668f, 0f, 0f)]
    [InlineData(-0.07f, false, 46.666668f, 46.666668f, 0f, 0f)]
    [InlineData(0.07f, false, 0f, 0f, 0f, 0f)]
    [InlineData(0.07f, true, 98f, 49f, 1f, 0f)]
    [InlineData(-1f, false, 1400f, 700f, 1f, 0f)]
    [InlineData(-0.5f, false, 700f, 350f, 1f, 0f)]
    [InlineData(-1f, true, 0f, 0f, 0f, 1f)]
    [InlineData(1f, true, 1400f, 700f, 1f, 0f)]
    [InlineData(1f, false, 0f, 0f, 0f, 0f)]
    public void BrakesDeadZoneCounterBrakingAndLightsFollowTheThrottleAgainstTheMotion(
        float throttle, bool reversing, float front, float rear, float brakeLight, float reverseLight)
    {
        (GameHost host, TestCar car) = FloatingCar();
        DriveOneFrame(host, car, throttle, reversing: reversing);
        Assert.Equal(front, car.Wheels[0].BrakeTorque, 3);
        Assert.Equal(front, car.Wheels[1].BrakeTorque, 3);
        Assert.Equal(rear, car.Wheels[2].BrakeTorque, 3);
        Assert.Equal(rear, car.Wheels[3].BrakeTorque, 3);
        AssertLights(car, brakeLight, reverseLight);
    }

    [Fact]
    public void HandbrakeBrakesTheDrivenRearWheelsAndLeavesTheFrontBrakesAsTheyWere()
    {
        (GameHost host, TestCar car) = FloatingCar();
        // Two different values, so that a write to either front brake would show.
        car.Wheels[0].BrakeTorque = 123f;
        car.Wheels[1].BrakeTorque = 45f;
        DriveOneFrame(host, car, 1f, hand: true);
        Assert.Equal([123f, 45f, 1400f, 1400f], car.Wheels.Select(w => w.BrakeTorque));
        // The handbrake does not cut the motor: the rear wheels are driven and braked at the same
        // time.
        Assert.Equal(1400f, car.Wheels[2].MotorTorque);
        Assert.Equal(1400f, car.Wheels[3].MotorTorque);
        AssertLights(car, 1f, 0f);

        // Throttling backwards while reversing shows the reverse lights, even with the handbrake
        // on.
        DriveOneFrame(host, car, -1f, hand: true, reversing: true);
        AssertLights(car, 0f, 1f);
    }

    /// <summary>
    /// Torque is 1400 × gear factor × throttle, held between −700 and 1400. Factor 2 asks for ±2800
    /// and gets 1400 or −700; factor 0.25 backwards gives −350, inside the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 700f)]
    [InlineData(0.5f, -1f, -700f)]
    [InlineData(0.25f, -1f, -350f)]
    [InlineData(1f, -1f, -700f)]
    [InlineData(2f, 1f, 1400f)]
    [InlineData(2f, -1f, -700f)]
    public void RearMotorTorqueIsTheGearPowerClampedToHalfPowerBackwardsAndFullPowerForwards(float gearFactor, float throttle, float expected)
    {
        (GameHost host, TestCar car) = FloatingCar(c => c.Controller.gearsPower = [9f, gearFactor]);
        // Gear 1 picks the factor under test; the 9 in slot 0 would give a different torque in the
        // cases below the upper limit.
        car.Controller.currentGear = 1;
        DriveOneFrame(host, car, throttle);
        Assert.Equal(expected, car.Wheels[2].MotorTorque);
        Assert.Equal(expected, car.Wheels[3].MotorTorque);
        Assert.Equal(0f, car.Wheels[0].MotorTorque);
        Assert.Equal(0f, car.Wheels[1].MotorTorque);
    }

    [Fact]
    public void WithDrivingSwitchedOffNothingIsDrivenButTheCarIsStillMeasured()
    {
        (GameHost host, TestCar car) = FloatingCar();
        car.Body.Velocity = new Vec3(0f, 0f, -10f);
        // Full throttle, steer and handbrake are stored, yet must have no effect while canControl
        // is off.
        car.Controller.Move(1f, 1f, true);
        host.Frame(Dt);
        Assert.All(car.Wheels, w => Assert.Equal((0f, 0f, 0f), (w.MotorTorque, w.BrakeTorque, w.SteerAngle)));
        Assert.Equal(0f, car.Body.Drag);
        AssertLights(car, 0f, 0f);
        // 10 m/s is 22.369 mph; the measured speed has no sign, and the direction is held in
        // isReversing.
        Assert.Equal(22.369363f, car.Controller.currentSpeed, 3);
        Assert.True(car.Controller.isReversing);
        Assert.False(car.Driver.ActiveSelf);
    }

    /// <summary>
    /// At yaw 90 the car's forward axis is world +x, so −10 along x is backwards. Purely sideways
    /// motion has no forward part and does not count as reversing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, true)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(0f, 5f, 0f, false)]
    [InlineData(90f, -10f, 0f, true)]
    [InlineData(90f, 10f, 0f, false)]
    public void ReversingMeansMovingStrictlyBackwardsAlongTheCarOwnForwardAxis(float yaw, float x, float z, bool reversing)
    {
        (GameHost host, TestCar car) = FloatingCar();
        car.Node.Transform.Rotation = Quat.AngleAxis(yaw, Vec3.Up);
        car.Body.Velocity = new Vec3(x, 0f, z);
        host.Frame(Dt);
        Assert.Equal(reversing, car.Controller.isReversing);
    }

    /// <summary>
    /// An empty array is valid and leaves nothing to light, unlike a null one, which faults the
    /// frame.
    /// </summary>
    [Fact]
    public void EmptyLightArraysMakeTheLightStepsDoNothing()
    {
        (GameHost host, TestCar car) = FloatingCar(c =>
        {
            c.Controller.brakeLights = [];
            c.Controller.reverseLights = [];
        });
        DriveOneFrame(host, car, -1f);
        DriveOneFrame(host, car, -1f, reversing: true);
        Assert.Equal(-700f, car.Wheels[2].MotorTorque);
        car.Controller.StopCar();
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void MoreThanFourWheelsAllShowTheirPoseButOnlyTheFirstFourAreDriven()
    {
        (GameHost host, TestCar car) = FloatingCar(wheels: 6);
        DriveOneFrame(host, car, 0f, steer: 1f);
        DriveOneFrame(host, car, 0f, steer: 1f);
        for (int i = 0; i < 6; i++)
        {
            car.Wheels[i].GetWorldPose(out Vec3 position, out Quat rotation);
            Assert.Equal(position, car.WheelModels[i].Position);
            Assert.Equal(rotation, car.WheelModels[i].Rotation);
        }
        // The fifth and sixth wheels keep zero torque and steering, while the first four get the
        // coasting brake of 46.67.
        Assert.All(car.Wheels[4..], w => Assert.Equal((0f, 0f, 0f), (w.MotorTorque, w.BrakeTorque, w.SteerAngle)));
        Assert.All(car.Wheels[..4], w => Assert.Equal(46.666668f, w.BrakeTorque, 3));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void SteeringWheelModelIsTilted10DegreesAndTurnedByMinus1_1TimesTheFrontWheelAngle()
    {
        (GameHost host, TestCar car) = FloatingCar();
        car.Node.Transform.Rotation = Quat.AngleAxis(30f, Vec3.Up);
        DriveOneFrame(host, car, 0f, steer: 20f / 43f);
        Assert.Equal(20f, car.Wheels[0].SteerAngle, 4);
        // The order of the factors matters: the car's heading, then the tilt about its right axis,
        // then the turn about the tilted wheel's own axis, −1.1 × 20 = −22 degrees.
        Quat expected = Quat.AngleAxis(30f, Vec3.Up) * Quat.AngleAxis(10f, Vec3.Right) * Quat.AngleAxis(-22f, Vec3.Forward);
        Assert.True(Quat.Angle(expected, car.SteeringWheel.Rotation) < 0.01f, $"steering wheel at {car.SteeringWheel.Rotation}");
    }

    [Fact]
    public void AnEmptyOrDestroyedSteeringWheelOrDustEmitterIsSkippedSilently()
    {
        (GameHost host, TestCar car) = FloatingCar(c => c.Controller.steeringWheel = null);
        car.Dust.Destroy();
        DriveOneFrame(host, car, 1f, mph: 50f);
        // The second frame swaps the cases, so each reference is tried both as null and as
        // destroyed. 50 mph is above the dust limit, where the emitter would be switched on.
        car.Controller.roadParticle = null;
        car.Controller.steeringWheel = car.SteeringWheel;
        car.SteeringWheel.Node.Destroy();
        DriveOneFrame(host, car, 1f, mph: 50f);
        Assert.Empty(host.Log.Lines);
        Assert.Equal(1400f, car.Wheels[2].MotorTorque);
    }

    /// <summary>
    /// Emission goes off if the emitter plays below the limit, and on if it does not play at or
    /// above it. Other combinations change nothing: a stopped emitter at 10 mph keeps whatever it
    /// had.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10f, false)]
    [InlineData(true, true, 30f, true)]
    [InlineData(false, false, 30f, true)]
    [InlineData(false, false, 10f, false)]
    [InlineData(false, true, 10f, true)]
    public void DustEmissionIsSwitchedOffBelowTheLimitWhilePlayingAndOnFromItWhileNotPlaying(
        bool playing, bool emissionBefore, float mph, bool emissionAfter)
    {
        (GameHost host, TestCar car) = FloatingCar();
        host.Frame(Dt);
        car.Dust.EmissionEnabled = emissionBefore;
        if (playing)
        {
            car.Dust.Play();
        }
        else
        {
            car.Dust.Stop();
        }
        // The dust step reads this value before the measurement replaces it; the car hangs still,
        // so its measured speed would be 0.
        car.Controller.currentSpeed = mph;
        host.Frame(Dt);
        Assert.Equal(emissionAfter, car.Dust.EmissionEnabled);
    }

    [Fact]
    public void StopCarBrakesAndUnpowersTheRearWheelsAndShowsTheBrakeLights()
    {
        (GameHost host, TestCar car) = FloatingCar();
        DriveOneFrame(host, car, -1f, steer: 1f, reversing: true);
        car.Wheels[0].BrakeTorque = 7f;
        // Acts at once, without a frame. The front brakes and the steering angle keep their
        // values, which the 7 and the 43 below show.
        car.Controller.StopCar();
        Assert.Equal([7f, 0f, 1400f, 1400f], car.Wheels.Select(w => w.BrakeTorque));
        Assert.Equal([0f, 0f, 0f, 0f], car.Wheels.Select(w => w.MotorTorque));
        Assert.Equal(43f, car.Wheels[1].SteerAngle);
        AssertLights(car, 1f, 0f);
    }

    [Fact]
    public void StartMovesTheCentreOfMassToTheMarkerAndSmoothsTheDrawnPose()
    {
        (GameHost host, TestCar car) = FloatingCar();
        host.Frame(Dt);
        Assert.Equal(car.Com.LocalPosition, car.Body.CenterOfMass);
        Assert.Equal(BodyInterpolation.Interpolate, car.Body.Interpolation);
    }

    /// <summary>
    /// The first mark is taken as driving starts up, the next 7 seconds later. After 250 frames the
    /// second is still to come, so K brings back the first orientation and not the rolled one set
    /// in between.
    /// </summary>
    [Fact]
    public void KRestoresTheOrientationOfTheLast7SecondMarkAndLeavesThePosition()
    {
        (GameHost host, TestCar car) = FloatingCar();
        Transform t = car.Node.Transform;
        Quat start = Quat.Euler(0f, 20f, 0f);
        Quat rolled = Quat.Euler(0f, 20f, 170f);
        Quat later = Quat.Euler(30f, 0f, 0f);
        t.Rotation = start;
        HeldInput input = HeldInput.On(host);

        host.Run(100, Dt);
        t.Rotation = rolled;
        host.Run(150, Dt);
        Vec3 position = t.Position;
        Press(host, input, Key.K);
        Assert.Equal(start, t.Rotation);
        Assert.Equal(position, t.Position);

        // The car must lie rolled again when the 7-second mark falls, within these 150 frames; the
        // orientation set afterwards comes too late to be recorded.
        t.Rotation = rolled;
        host.Run(150, Dt);
        t.Rotation = later;
        host.Run(100, Dt);
        Press(host, input, Key.K);
        Assert.Equal(rolled, t.Rotation);
    }

    /// <summary>
    /// Were the car righted by itself, the mark that falls within the 400 frames would hold another
    /// orientation than the roof.
    /// </summary>
    [Fact]
    public void KWorksWithDrivingSwitchedOffAndACarLeftOnItsRoofStaysThere()
    {
        (GameHost host, TestCar car) = FloatingCar();
        Quat roof = Quat.Euler(0f, 0f, 180f);
        car.Node.Transform.Rotation = roof;
        HeldInput input = HeldInput.On(host);
        host.Run(400, Dt);
        car.Node.Transform.Rotation = Quat.Identity;
        Press(host, input, Key.K);
        Assert.False(car.Controller.canControl);
        Assert.Equal(roof, car.Node.Transform.Rotation);
    }

    [Fact]
    public void AGearBeyondTheGearTableAbandonsTheFrameAfterTheDragAndTheNextFrameRunsNormally()
    {
        (GameHost host, TestCar car) = FloatingCar();
        car.Body.Velocity = new Vec3(0f, 0f, 10f);
        // The gear table has no entry 1, so reading the gear's power throws.
        car.Controller.currentGear = 1;
        DriveOneFrame(host, car, 1f);
        Assert.Equal(0.1f, car.Body.Drag);
        Assert.Equal(0f, car.Wheels[2].MotorTorque);
        // Still the 0 passed in, although the body moves at 10 m/s: the fault came before the
        // measurement.
        Assert.Equal(0f, car.Controller.currentSpeed);
        Assert.Single(host.Log.Lines);
        Assert.StartsWith("index error in Car#Car_Controller.Update", host.Log.Lines[0]);

        car.Controller.currentGear = 0;
        DriveOneFrame(host, car, 1f);
        Assert.Equal(1400f, car.Wheels[2].MotorTorque);
        // The first frame's physics step applied the drag of 0.1 once.
        Assert.Equal(22.369363f / (1f + 0.1f * TestWorld.Dt), car.Controller.currentSpeed, 3);
        Assert.Single(host.Log.Lines);
    }

    /// <summary>
    /// Poses are copied in order until the index runs out, so models 0 to 2 are right and the
    /// fourth stays away. The steering wheel is turned after that loop and so is not reached.
    /// </summary>
    [Fact]
    public void FewerWheelModelsThanWheelsCopyThePosesUpToTheMissingModelEveryFrame()
    {
        Vec3 away = new(50f, 50f, 50f);
        (GameHost host, TestCar car) = FloatingCar(c => c.Controller.Wheel_Transforms = c.WheelModels[..3]);
        car.WheelModels[3].Position = away;
        Quat steeringWheel = car.SteeringWheel.Rotation;
        host.Run(3, Dt);
        car.Wheels[2].GetWorldPose(out Vec3 position, out _);
        Assert.Equal(position, car.WheelModels[2].Position);
        Assert.Equal(away, car.WheelModels[3].Position);
        Assert.Equal(steeringWheel, car.SteeringWheel.Rotation);
        Assert.Equal(3, host.Log.Lines.Count);
        Assert.All(host.Log.Lines, l => Assert.StartsWith("index error in Car#Car_Controller.Update", l));
    }

    /// <summary>
    /// The driving step sets four wheels by index. The fault does not switch the controller off, so
    /// it is logged once per frame.
    /// </summary>
    [Fact]
    public void FewerThanFourWheelsIsAnIndexErrorInEveryDrivingFrame()
    {
        (GameHost host, TestCar car) = FloatingCar(wheels: 3);
        DriveOneFrame(host, car, 1f);
        DriveOneFrame(host, car, 1f);
        Assert.Equal(2, host.Log.Lines.Count);
        Assert.All(host.Log.Lines, l => Assert.StartsWith("index error in Car#Car_Controller.Update", l));
    }

    /// <summary>
    /// The front brakes already hold 1400 when the null array is reached, which shows that wheels
    /// are set before lights.
    /// </summary>
    [Fact]
    public void AMissingLightArrayIsAMissingReferenceErrorAfterTheWheelsWereSet()
    {
        (GameHost host, TestCar car) = FloatingCar(c => c.Controller.brakeLights = null!);
        DriveOneFrame(host, car, -1f);
        Assert.Equal(1400f, car.Wheels[0].BrakeTorque);
        Assert.Single(host.Log.Lines);
        Assert.StartsWith("missing-reference error in Car#Car_Controller.Update", host.Log.Lines[0]);
    }

    [Fact]
    public void ACarWithoutABodyEndsItsStartSequenceAndFaultsEveryFrameAtTheMeasurement()
    {
        (GameHost host, TestCar car) = FloatingCar(c => c.Body.Destroy());
        host.Run(2, Dt);
        // One line from the start sequence, which ends there, and one from Update in each of the
        // two frames.
        Assert.Equal(3, host.Log.Lines.Count);
        Assert.StartsWith("missing-reference error in Car#Car_Controller.sequence RecordOrientation", host.Log.Lines[0]);
        Assert.All(host.Log.Lines.Skip(1), l => Assert.StartsWith("missing-reference error in Car#Car_Controller.Update", l));
    }

    [Fact]
    public void AnEmptyCentreOfMassMarkerEndsTheStartSequenceAfterTheInterpolationIsSet()
    {
        (GameHost host, TestCar car) = FloatingCar(c => c.Controller.com = null!);
        car.Body.CenterOfMass = new Vec3(1f, 2f, 3f);
        host.Run(2, Dt);
        Assert.Equal(BodyInterpolation.Interpolate, car.Body.Interpolation);
        // The sequence zeroes the centre of mass before it reads the marker, so the (1, 2, 3) set
        // above is gone even though the marker is missing.
        Assert.Equal(Vec3.Zero, car.Body.CenterOfMass);
        Assert.Single(host.Log.Lines);
        Assert.StartsWith("missing-reference error in Car#Car_Controller.sequence RecordOrientation", host.Log.Lines[0]);
    }

    /// <summary>
    /// Releases the key after the frame, so that a later call counts as a new press once a frame
    /// has run with the key up.
    /// </summary>
    private static void Press(GameHost host, HeldInput input, Key key)
    {
        input.Hold(key);
        host.Frame(Dt);
        input.Release(key);
    }

    private static void AssertLights(TestCar car, float brake, float reverse)
    {
        Assert.All(car.BrakeLights, l => Assert.Equal(brake, l.Intensity));
        Assert.All(car.ReverseLights, l => Assert.Equal(reverse, l.Intensity));
    }
}
