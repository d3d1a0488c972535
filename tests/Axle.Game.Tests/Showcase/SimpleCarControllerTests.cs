/*
 * Runs SimpleCarController on a SimpleCarRig and checks what its frames write to the wheels: steer
 * angle, motor torque, brake torque and sideways stiffness. A rig is built either bare, with the
 * controller's own defaults, or through SimpleCarRig.Configure, whose steering angle 30, motor
 * power 800, braking torque 2000 and steering speed 5 are the factors in the expected values.
 * Wheels 0 and 1 steer; wheels 2 and 3 drive and hold the handbrake. A test sets an axis or key,
 * runs frames and then reads the wheels, while the host's log tells whether a pass broke off.
 */
using Axle.Game.Showcase;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

public class SimpleCarControllerTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void LeftAtZeroTheRigNeitherDrivesNorSteersNorCounterBrakesButTheHandbrakeStillHolds()
    {
        // No Configure here, so power, angle and braking torque keep their defaults and full input
        // must produce nothing.
        var rig = new SimpleCarRig();
        rig.Input.Axis("Vertical", 1f).Axis("Horizontal", 1f);
        rig.Host.Run(20, Dt);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, rig.Wheel(i).MotorTorque);
            Assert.Equal(0f, rig.Wheel(i).SteerAngle);
            Assert.Equal(0f, rig.Wheel(i).BrakeTorque);
        }

        rig.Input.Hold(Key.Space);
        rig.Host.Run(1, Dt);
        Assert.Equal([0f, 0f, 1000f, 1000f], Enumerable.Range(0, 4).Select(i => rig.Wheel(i).BrakeTorque));
        // The handbrake sets the stiffness to 0.7 outright. Scaling the rear tyres' own 1.3 by it
        // would give 0.91 instead.
        Assert.Equal([1f, 1f, 0.7f, 0.7f], Enumerable.Range(0, 4).Select(i => rig.Wheel(i).SidewaysFriction.Stiffness));
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.005f)]
    [InlineData(0.1f)]
    public void WithSteeringSpeed5AndA002PhysicsStepFullLockTakes10FramesAtAnyFrameRate(float frameTime)
    {
        var rig = new SimpleCarRig(SimpleCarRig.Configure);
        rig.Input.Axis("Horizontal", -1f);
        for (int frame = 1; frame <= 12; frame++)
        {
            rig.Host.Frame(frameTime);
            // Each frame moves the steering by 5 * 0.02 = 0.1 of full lock, whatever the frame
            // time: frame 3 gives -9 degrees and frame 10 gives -30. Frames 11 and 12 check that
            // it stays there.
            float expected = -30f * MathF.Min(frame * 0.1f, 1f);
            Assert.Equal(expected, rig.Wheel(0).SteerAngle, 4);
            Assert.Equal(expected, rig.Wheel(1).SteerAngle, 4);
            Assert.Equal(0f, rig.Wheel(2).SteerAngle);
        }
    }

    [Fact]
    public void SteeringFollowsTheRawAxisSoItEasesBackAtTheSameRateWhenReleased()
    {
        var rig = new SimpleCarRig(SimpleCarRig.Configure);
        rig.Input.Axis("Horizontal", 1f);
        rig.Host.Run(10, Dt);
        rig.Input.Axis("Horizontal", 0f);
        rig.Host.Run(3, Dt);
        // Ten frames reach full lock and three frames back take off 0.3, which leaves 21 degrees.
        Assert.Equal(30f * 0.7f, rig.Wheel(0).SteerAngle, 4);
    }

    [Fact]
    public void MotorTorqueFollowsTheSmoothedVerticalAxisOnDrivenWheelsOnly()
    {
        var rig = new SimpleCarRig(SimpleCarRig.Configure);
        rig.Input.Axis("Vertical", -1f);
        rig.Host.Run(1, 0.1f);
        // Reads the smoothed axis back from the host, because the torque follows this value and
        // not the raw -1: after one frame of 0.1 s it is -0.3, which makes -240 on each driven
        // wheel.
        float smoothed = rig.Host.Input.GetAxis("Vertical");
        Assert.Equal(-0.3f, smoothed, 4);
        Assert.Equal([0f, 0f, 800f * smoothed, 800f * smoothed], Enumerable.Range(0, 4).Select(i => rig.Wheel(i).MotorTorque));
    }

    /// <summary>
    /// Braking needs a non-zero input, a wheel turning the opposite way and a speed strictly beyond
    /// 20 rpm. So 20 against -1 does not brake while 20.01 does, and 300 rpm in the direction of
    /// the input is left alone.
    /// </summary>
    [Theory]
    [InlineData(1f, -21f, true)]
    [InlineData(0.3f, -500f, true)]
    [InlineData(-1f, 20f, false)]
    [InlineData(-1f, 20.01f, true)]
    [InlineData(1f, -20f, false)]
    [InlineData(0f, -50f, false)]
    [InlineData(0f, 50f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(1f, 300f, false)]
    [InlineData(-1f, -300f, false)]
    public void AWheelIsCounterBrakedOnlyWhenTurningAgainstANonZeroInputFasterThan20Rpm(float input, float rpm, bool brakes) =>
        Assert.Equal(brakes, SimpleCarController.CounterBrakes(input, rpm));

    [Fact]
    public void ReleasingTheSpaceBarRestoresGripAndTheCounterBrakingRuleInTheNextFrame()
    {
        var rig = new SimpleCarRig(SimpleCarRig.Configure);
        FrictionCurve before = rig.Wheel(2).SidewaysFriction;
        rig.Input.Hold(Key.Space);
        rig.Host.Run(3, Dt);
        Assert.Equal(1000f, rig.Wheel(2).BrakeTorque);
        // Comparing the whole curve shows that only the stiffness changes and the other friction
        // values stay as the wheel had them.
        Assert.Equal(before with { Stiffness = 0.7f }, rig.Wheel(2).SidewaysFriction);
        Assert.Equal(0f, rig.Wheel(0).BrakeTorque);
        Assert.Equal(1f, rig.Wheel(0).SidewaysFriction.Stiffness);

        rig.Input.Release(Key.Space);
        rig.Host.Run(1, Dt);
        Assert.Equal(before, rig.Wheel(2).SidewaysFriction);
        // Without vertical input the counter-braking rule asks for nothing, so the handbrake's
        // 1000 must be gone after one frame.
        Assert.Equal(0f, rig.Wheel(2).BrakeTorque);
    }

    [Fact]
    public void TheDefaultStiffnessGivenByTheSceneIsReplacedByTheWheelSOwnAtStart()
    {
        var rig = new SimpleCarRig();
        // The rig fills in 5, a value no wheel has, so the replacement by 1 and 1.3 can be seen.
        Assert.Equal(5f, rig.Record(2).DefSidewaysStiffness);
        rig.Host.Run(1, Dt);
        Assert.Equal([1f, 1f, SimpleCarRig.RearStiffness, SimpleCarRig.RearStiffness], Enumerable.Range(0, 4).Select(i => rig.Record(i).DefSidewaysStiffness));

        // A stiffness set from outside after the start lasts only until the next frame writes the
        // recorded default back; the changed extremum value survives because that write leaves it
        // alone.
        rig.Wheel(0).SidewaysFriction = rig.Wheel(0).SidewaysFriction with { Stiffness = 9f, ExtremumValue = 2f };
        rig.Host.Run(1, Dt);
        Assert.Equal(1f, rig.Wheel(0).SidewaysFriction.Stiffness);
        Assert.Equal(2f, rig.Wheel(0).SidewaysFriction.ExtremumValue);
    }

    [Fact]
    public void WithoutAWheelListEachFrameReportsAMissingReferenceWhileTheSteeringInputStillEases()
    {
        // Keeps the list that the callback takes away, so the same wheels can be handed back
        // later.
        Wheel?[]? wheels = null;
        var rig = new SimpleCarRig(c =>
        {
            SimpleCarRig.Configure(c);
            wheels = c.Wheels;
            c.Wheels = null;
        });
        rig.Input.Axis("Horizontal", 1f);
        rig.Host.Run(4, Dt);
        // Four frames give five lines, one more than the frames, which fits a start pass that
        // needs the list as well.
        Assert.Equal(5, rig.Host.Log.Lines.Count);
        Assert.All(rig.Host.Log.Lines, line => Assert.StartsWith("missing-reference error in Car#SimpleCarController.", line));

        rig.Controller.Wheels = wheels;
        rig.Host.Run(1, Dt);
        // The four failed frames and this one add up to 5 * 0.1 = 0.5, so 15 degrees. Had the
        // steering stood still during the failures, it would be 3.
        Assert.Equal(30f * 0.5f, rig.Wheel(0).SteerAngle, 4);
    }

    [Fact]
    public void AnEmptyRecordStopsThePassThereSoLaterWheelsGetNothing()
    {
        var rig = new SimpleCarRig(c =>
        {
            SimpleCarRig.Configure(c);
            c.Wheels![1] = null;
        });
        rig.Input.Axis("Vertical", 1f).Axis("Horizontal", 1f);
        rig.Host.Run(3, Dt);
        // Wheel 0 comes before the gap and is served in full, at 0.3 of 30 degrees. Record 2 comes
        // after it and still holds the rig's 5, so the start pass stopped at the gap too.
        Assert.Equal(30f * 0.3f, rig.Wheel(0).SteerAngle, 4);
        Assert.Equal(1f, rig.Record(0).DefSidewaysStiffness);
        Assert.Equal(5f, rig.Record(2).DefSidewaysStiffness);
        Assert.Equal(0f, rig.Wheel(2).MotorTorque);
        Assert.Equal(4, rig.Host.Log.Lines.Count);
        Assert.All(rig.Host.Log.Lines, line => Assert.Contains("missing-reference error", line));
    }

    [Fact]
    public void FromRestBackwardInputIsNotCounterBrakedSoTheCarBacksAway()
    {
        var rig = new SimpleCarRig(SimpleCarRig.Configure);
        rig.Host.Run(50, Dt);
        rig.Input.Axis("Vertical", -1f);
        rig.Host.Run(100, Dt);
        // The wheels turn backwards faster than 20 rpm by now, as checked below, yet stay unbraked
        // because the input has the same sign.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, rig.Wheel(i).BrakeTorque));
        Assert.True(rig.Body.Transform.Position.Z < -1f, rig.Body.Transform.Position.ToString());
        Assert.True(rig.Wheel(2).Rpm < -20f, rig.Wheel(2).Rpm.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ReversingTheInputWhileRollingBrakesEveryWheelTurningAgainstItAndStopsTheCarSoonerThanCoasting()
    {
        // Returns the number of frames until the car no longer moves forward, counted from 1. A
        // car still rolling after 1000 frames yields int.MaxValue, so an endless coast ranks as
        // longer than any stop.
        int FramesToStop(float input)
        {
            var rig = new SimpleCarRig(SimpleCarRig.Configure);
            rig.Input.Axis("Vertical", 1f);
            rig.Host.Run(150, Dt);
            rig.Input.Axis("Vertical", input);
            for (int frame = 1; frame <= 1000; frame++)
            {
                rig.Host.Run(1, Dt);
                if (input < 0f && frame == 1)
                {
                    Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(2000f, rig.Wheel(i).BrakeTorque));
                    Assert.True(rig.Wheel(2).MotorTorque < 0f);
                    // The motor already pulls backwards in the first frame, so reverse torque and
                    // the 2000 of braking act together.
                    Assert.Equal(800f * rig.Host.Input.GetAxis("Vertical"), rig.Wheel(2).MotorTorque);
                }
                if (Vec3.Dot(rig.Body.Velocity, rig.Body.Transform.Forward) <= 0f)
                {
                    return frame;
                }
            }
            return int.MaxValue;
        }

        Assert.True(FramesToStop(-1f) * 3 < FramesToStop(0f));
    }
}
