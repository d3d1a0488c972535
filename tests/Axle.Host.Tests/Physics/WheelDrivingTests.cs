/*
 * Drives the fixture's car on a flat plane and holds the measured motion against hand-calculated
 * limits. Most tests take a settled car from OnFlat, set torque, steer, brakes or body velocity,
 * run fixed frames and compare speed, distance, radius or slip with a formula. The frame rate test
 * builds its own hosts instead, since each must start from the same untouched state. Wheels 0 and
 * 1 are the front pair, 2 and 3 the driven rear pair, and forward is +z.
 */
using Axle.Host;
using Xunit.Abstractions;

namespace Axle.Host.Tests.Physics;

/// <summary>A car driven on flat ground: acceleration, braking, turning, sliding, and the same path at any frame rate.</summary>
public class WheelDrivingTests(ITestOutputHelper output)
{
    private const float Gravity = 9.81f;

    /// <summary>
    /// The car is built slightly above its resting height; one second of frames lets the suspension
    /// settle before a test measures anything.
    /// </summary>
    private static (GameHost Host, PhysicsCar Car) OnFlat()
    {
        PhysicsCar car = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, size: 2000f);
            car = PhysicsCar.Build(s, new Vec3(0f, 0.6f, 0f));
        });
        host.Run(50, 0.02f);
        return (host, car);
    }

    [Fact]
    public void FullMotorTorqueOnRearWheels_AcceleratesAtTheDriveLimit()
    {
        (GameHost host, PhysicsCar car) = OnFlat();
        const float torque = 700f;
        car.Drive(torque);
        host.Run(250, 0.02f);
        // Two driven wheels push with 2 × torque / radius; divided by the mass and held for 5 s
        // this gives 2 × 700 / (0.35 × 1500) × 5 ≈ 13.3 m/s.
        float ideal = 2f * torque / (PhysicsFixture.WheelRadius * PhysicsFixture.CarMass) * 5f;
        float speed = car.Body.Velocity.Z;
        output.WriteLine($"speed after 5 s: {speed} m/s, ideal {ideal}");
        // Losses may cost up to 15 %, but the upper bound leaves only 1 %, because no car may
        // outrun its own motor torque.
        Assert.InRange(speed, ideal * 0.85f, ideal * 1.01f);
        // Turns road speed into revolutions per minute: 13.3 m/s at 0.35 m is about 364. Wheel 0
        // is not driven, so it should simply roll along with the ground.
        float rolling = speed / PhysicsFixture.WheelRadius * 60f / (2f * MathF.PI);
        Assert.InRange(car.Wheels[0].Rpm, rolling * 0.98f, rolling * 1.02f);
    }

    [Fact]
    public void Coasting_RollingResistanceSlowsTheCarAtEverySpeed_AndStopsItAsFarAsARealCarRollsOut()
    {
        (GameHost host, PhysicsCar car) = OnFlat();
        const float v0 = 13.9f;
        car.Body.Velocity = new Vec3(0f, 0f, v0);
        // The velocity is set on the body only, so the wheels get a few frames to come up to road
        // speed before the start values are read.
        host.Run(5, 0.02f);
        float start = car.Position.Z, speedAtStart = car.Body.Velocity.Z;
        host.Run(500, 0.02f);
        // A tyre's rolling resistance of 0.015 of the load slows a car by 0.015 g whatever its speed; the wheels'
        // own spin damping adds a little.
        float slowed = speedAtStart - car.Body.Velocity.Z;
        // Over the 10 s just run, 0.015 g to 0.03 g takes off about 1.5 to 2.9 m/s.
        Assert.InRange(slowed, 0.015f * Gravity * 10f, 0.03f * Gravity * 10f);
        int frames = 0;
        // The frame cap, 200 s of simulated time, ends the loop even if the car never comes to
        // rest.
        while (car.Body.Velocity.Z > 0.05f && frames < 10_000)
        {
            host.Frame(0.02f);
            frames++;
        }
        float distance = car.Position.Z - start;
        output.WriteLine($"coasted {distance:0} m in {10f + frames * 0.02f:0} s from {speedAtStart:0.0} m/s");
        // From 50 km/h at 0.015-0.03 g: 330-660 m; a real car in neutral, with air drag too, rolls out in 400-700 m.
        Assert.InRange(distance, 330f, 700f);
    }

    [Fact]
    public void FullBrakesFromOneHundredKilometresAnHour_StopWithinTheBrakeAndFrictionLimits()
    {
        (GameHost host, PhysicsCar car) = OnFlat();
        const float v0 = 27.78f;
        car.Body.Velocity = new Vec3(0f, 0f, v0);
        host.Run(50, 0.02f);
        float speedAtStart = car.Body.Velocity.Z;
        float start = car.Position.Z;
        // The four torques add up to 2 × 1400 + 2 × 700 = 4200 N·m, the total the brake limit
        // below is worked out from.
        car.Wheels[0].BrakeTorque = car.Wheels[1].BrakeTorque = 1400f;
        car.Wheels[2].BrakeTorque = car.Wheels[3].BrakeTorque = 700f;
        int frames = 0;
        while (car.Body.Velocity.Length > 0.05f && frames < 1000)
        {
            host.Run(1, 0.02f);
            frames++;
        }
        float distance = car.Position.Z - start;
        // 4200 N·m at 0.35 m over 1500 kg decelerates by 8 m/s²; friction 1 could at most give g.
        float brakeLimited = speedAtStart * speedAtStart / (2f * 8f);
        float frictionLimited = speedAtStart * speedAtStart / (2f * Gravity);
        output.WriteLine($"from {speedAtStart} m/s: {distance} m in {frames * 0.02f} s (brake limit {brakeLimited} m, friction limit {frictionLimited} m)");
        // At the nominal 27.78 m/s the limits are about 39 m and 48 m, the latter stretched to 53
        // m. Stopping shorter than the first would need more grip than a friction of 1 gives.
        Assert.InRange(distance, frictionLimited, brakeLimited * 1.1f);
    }

    [Fact]
    public void FullLockAtWalkingPace_DrivesACircleOfTheWheelbaseOverTheTangentOfTheLock()
    {
        (GameHost host, PhysicsCar car) = OnFlat();
        const float lockDegrees = 30f;
        car.Steer(lockDegrees);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int frame = 0; frame < 1200; frame++)
        {
            float speed = car.Body.Velocity.Length;
            // Holds about 2 m/s: full torque up to 1.25 m/s, 200 N·m at 1.5, none at 2 and a
            // negative torque above that.
            car.Drive(Scalar.Clamp((2f - speed) * 400f, -300f, 300f));
            host.Run(1, 0.02f);
            // Wheelbase over tangent is the radius at the rear axle, not at the car's centre, so a
            // point 1.3 m behind the centre is tracked.
            Vec3 rearAxle = car.Body.Transform.TransformPoint(new Vec3(0f, 0f, -1.3f));
            minX = MathF.Min(minX, rearAxle.X);
            maxX = MathF.Max(maxX, rearAxle.X);
        }
        // The width of a full circle is its diameter. 24 s at 2 m/s is roughly 48 m, well over one
        // lap of the expected 4.5 m radius, so both extremes are reached.
        float radius = 0.5f * (maxX - minX);
        float expected = 2.6f / MathF.Tan(lockDegrees * Scalar.Deg2Rad);
        output.WriteLine($"turning radius {radius} m, expected {expected} m; min x {minX}");
        Assert.InRange(radius, expected * 0.75f, expected * 1.25f);
        // The car sets off from x = 0 along +z, so a right turn stays on the positive side while a
        // left turn would reach about -9.
        Assert.True(minX > -0.5f, "a positive steer angle turns right, towards +x");
    }

    [Fact]
    public void LowRearSidewaysStiffness_InATurn_MakesTheRearSlideMoreThanTheFront()
    {
        (GameHost host, PhysicsCar car) = OnFlat();
        car.Body.Velocity = new Vec3(0f, 0f, 12f);
        host.Run(50, 0.02f);
        car.Steer(8f);
        host.Run(50, 0.02f);
        // Rear grip is cut only once the car is already turning steadily, so the slip measured
        // next comes from that change.
        foreach (PhysicsWheel rear in new[] { car.Wheels[2], car.Wheels[3] })
        {
            rear.SidewaysFriction = rear.SidewaysFriction with { Stiffness = 0.3f };
        }
        float front = 0f, back = 0f;
        for (int frame = 0; frame < 25; frame++)
        {
            host.Run(1, 0.02f);
            front += MeanSlipAngle(car.Wheels[0], car.Wheels[1]);
            back += MeanSlipAngle(car.Wheels[2], car.Wheels[3]);
        }
        output.WriteLine($"mean slip angle front {front / 25f} rad, rear {back / 25f} rad");
        Assert.True(back > front * 1.5f, $"rear {back / 25f} rad, front {front / 25f} rad");
    }

    private static float MeanSlipAngle(PhysicsWheel a, PhysicsWheel b)
    {
        a.TryGetGroundContact(out GroundContact ha);
        b.TryGetGroundContact(out GroundContact hb);
        // Magnitudes are averaged, since slips of opposite sign would otherwise cancel out.
        return 0.5f * (MathF.Abs(ha.SidewaysSlip) + MathF.Abs(hb.SidewaysSlip));
    }

    [Fact]
    public void SameDrive_At20_60And200FramesPerSecond_FollowsTheSamePath()
    {
        Vec3[] ends = new Vec3[3];
        float[] rates = [20f, 60f, 200f];
        for (int i = 0; i < rates.Length; i++)
        {
            PhysicsCar car = null!;
            GameHost host = PhysicsFixture.Host(s =>
            {
                PhysicsFixture.Ground(s, size: 2000f);
                car = PhysicsCar.Build(s, new Vec3(0f, 0.6f, 0f));
            });
            car.Drive(500f);
            car.Steer(10f);
            // Each rate covers the same 10 s, as 200, 600 or 2000 frames. There is no settling
            // run, so the drop onto the wheels is part of the compared path too.
            host.Run((int)(10f * rates[i]), 1f / rates[i]);
            ends[i] = car.Position;
            output.WriteLine($"{rates[i]} fps: {ends[i]}");
        }
        Assert.True(Vec3.Distance(ends[0], ends[1]) < 0.001f, $"{ends[0]} vs {ends[1]}");
        Assert.True(Vec3.Distance(ends[0], ends[2]) < 0.001f, $"{ends[0]} vs {ends[2]}");
    }
}
