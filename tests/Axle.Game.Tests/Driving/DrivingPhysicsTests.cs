/*
 * Drives a simple test car over flat ground and checks what the wheels, controller and gearbox do
 * with it. CarOnGround builds the scene and lets the car settle, then Drive feeds the controller
 * directly, without the driver input component. A frame lasts 0.02 s, so frame counts divided by
 * 50 give seconds.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>The car on the ground, stepped by the real physics engine.</summary>
public class DrivingPhysicsTests
{
    private const float Dt = TestWorld.Dt;

    /// <summary>
    /// The car starts 5 cm up and gets 50 frames, one second, to come to rest on its wheels before
    /// a test reads anything.
    /// </summary>
    private static (GameHost Host, TestCar Car) CarOnGround()
    {
        (GameHost host, TestCar car) = TestHost.Build(scene =>
        {
            TestWorld.Ground(scene);
            return TestCar.Build(scene, new Vec3(0f, 0.05f, 0f));
        });
        host.Run(50, Dt);
        return (host, car);
    }

    /// <summary>
    /// Sends the same driver values before each frame, then steps the host. The car keeps its
    /// motion between calls, so consecutive calls form one continuous drive.
    /// </summary>
    private static void Drive(GameHost host, TestCar car, int frames, float throttle, float steer = 0f, bool hand = false)
    {
        car.Controller.canControl = true;
        for (int i = 0; i < frames; i++)
        {
            car.Controller.Move(throttle, steer, hand);
            host.Frame(Dt);
        }
    }

    [Fact]
    public void ACarOnTheGroundIsGroundedAndOneInTheAirIsNot()
    {
        (GameHost host, TestCar car) = CarOnGround();
        Assert.True(car.Controller.isGrounded);
        car.Node.Transform.Position = new Vec3(0f, 30f, 0f);
        host.Run(2, Dt);
        Assert.False(car.Controller.isGrounded);
    }

    [Fact]
    public void FullThrottleAcceleratesTheCarAndTheGearboxClimbsOneGearAtATime()
    {
        (GameHost host, TestCar car) = CarOnGround();
        VehicleAudio audio = car.AddAudio();
        audio.numberOfGears = 5;
        audio.nextGearSpeed = 80f;
        car.Controller.gearsPower = [1f, 1f, 1f, 1f, 1f];
        var speeds = new List<float>();
        var gears = new List<int>();
        for (int second = 0; second < 12; second++)
        {
            // One second per pass, so both lists hold one sample for each of the 12 seconds.
            Drive(host, car, 50, 1f);
            speeds.Add(car.Controller.currentSpeed);
            gears.Add(car.Controller.currentGear);
        }
        Assert.All(speeds.Zip(speeds.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"speeds {string.Join(", ", speeds)}"));
        // Zip pairs a sample with its successor. A difference of 0 or 1 allows a gear to be held
        // but neither a drop nor a jump of two between samples.
        Assert.All(gears.Zip(gears.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 1));
        Assert.True(gears[^1] >= 3, $"gears {string.Join(", ", gears)}");
        Assert.True(car.ForwardMph > 50f);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheelsWhileTheFrontOnesRollOn()
    {
        (GameHost host, TestCar car) = CarOnGround();
        Drive(host, car, 250, 1f);
        Drive(host, car, 25, 0f, hand: true);
        // Shows that the car is still rolling half a second into the braking, so the zero rear
        // speeds below mean locked wheels and not a parked car.
        Assert.True(car.Controller.currentSpeed > 10f);
        Assert.Equal(0f, car.Wheels[2].Rpm);
        Assert.Equal(0f, car.Wheels[3].Rpm);
        Assert.True(car.Wheels[0].Rpm > 50f, $"front rpm {car.Wheels[0].Rpm}");
    }

    [Fact]
    public void ThrottleAgainstTheMotionBrakesTheCarToAStopAndThenDrivesItBackwards()
    {
        (GameHost host, TestCar car) = CarOnGround();
        Drive(host, car, 150, 1f);
        Assert.True(car.ForwardMph > 15f);
        // Eight seconds of reverse throttle cover both phases, first the braking from over 15 mph
        // and then the drive backwards.
        Drive(host, car, 400, -1f);
        Assert.True(car.ForwardMph < -5f, $"forward speed {car.ForwardMph} mph");
        Assert.True(car.Controller.isReversing);
        Assert.All(car.ReverseLights, l => Assert.Equal(1f, l.Intensity));
    }

    [Fact]
    public void ADrivenWheelWhoseMotorBeatsItsBrakeTurnsFromRest()
    {
        (GameHost host, TestCar car) = CarOnGround();
        float start = car.Node.Transform.Position.Z;
        for (int i = 0; i < 100; i++)
        {
            // The torques go straight to the rear wheels before each frame, without a call to
            // Move. A motor torque of 1400 against a brake torque of 700 leaves enough to turn a
            // standing wheel.
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 1400f;
            car.Wheels[2].BrakeTorque = car.Wheels[3].BrakeTorque = 700f;
            host.Frame(Dt);
        }
        Assert.True(car.Node.Transform.Position.Z - start > 1f, $"moved {car.Node.Transform.Position.Z - start} m");
    }

    [Fact]
    public void TheDeadZoneBrakeHoldsAReleasedCarStill()
    {
        (GameHost host, TestCar car) = CarOnGround();
        Vec3 start = car.Node.Transform.Position;
        Drive(host, car, 500, 0f);
        // Ten seconds without throttle may move the car less than 1 cm, so even a slow creep
        // fails.
        Assert.True(Vec3.Distance(start, car.Node.Transform.Position) < 0.01f);
    }
}
