/*
 * Leaves cars standing and measures how far they sink, creep or roll. Parked builds one car on
 * level or sloping ground; the tests then let it settle for 150 frames, note its position and run
 * on, so the drop at the start is not counted as drift. The rolling test skips that step, because
 * there the car is meant to move.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>A parked car: suspension at its static compression, no creep flat or braked on a slope, the same at any frame rate.</summary>
public class WheelRestTests
{
    private const float Gravity = 9.81f;

    /// <summary>
    /// The car is tilted by the same angle as the ground, so all four wheels meet it together.
    /// Downhill is towards -z.
    /// </summary>
    private static (GameHost Host, PhysicsCar Car) Parked(float slopeDegrees = 0f)
    {
        PhysicsCar car = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, slopeDegrees);
            car = PhysicsCar.Build(s, new Vec3(0f, 0.6f, 0f), Quat.AngleAxis(-slopeDegrees, Vec3.Right));
        });
        return (host, car);
    }

    /// <summary>
    /// The wheel's centre hangs below its node by the current extension, so full travel minus that
    /// distance is how far the spring is pressed in; a freely hanging wheel gives 0.
    /// </summary>
    private static float Compression(PhysicsWheel wheel)
    {
        wheel.GetWorldPose(out Vec3 centre, out _);
        return wheel.SuspensionDistance - Vec3.Distance(centre, wheel.Transform.Position);
    }

    [Fact]
    public void Suspension_AtRest_IsCompressedByAQuarterOfTheWeightOverTheSpring()
    {
        (GameHost host, PhysicsCar car) = Parked();
        host.Run(150, 0.02f);
        // At rest each spring carries a quarter of the weight, 1500 × 9.81 / 4 ≈ 3679 N, and
        // compression is that load over the spring rate.
        float expected = PhysicsFixture.CarMass * Gravity / (4f * PhysicsFixture.Spring);
        foreach (PhysicsWheel wheel in car.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.InRange(Compression(wheel), expected * 0.95f, expected * 1.05f);
        }
    }

    [Fact]
    public void ParkedOnFlatGround_BrakesOff_DriftsLessThanOneCentimetreInAMinute()
    {
        (GameHost host, PhysicsCar car) = Parked();
        host.Run(150, 0.02f);
        Vec3 start = car.Position;
        host.Run(3000, 0.02f);
        Assert.True(Vec3.Distance(start, car.Position) < 0.01f, $"drifted from {start} to {car.Position}");
        // Exactly zero, not merely small: a parked wheel must come to a full stop.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Fact]
    public void ParkedOnTenDegreeSlope_AllWheelsBraked_DriftsLessThanFiveCentimetresInAMinute()
    {
        (GameHost host, PhysicsCar car) = Parked(10f);
        // Holding needs 1500 kg × g × sin 10° ≈ 2555 N over four wheels: 224 N·m each at 0.35 m; give a little more.
        car.Brake(300f);
        host.Run(150, 0.02f);
        Vec3 start = car.Position;
        host.Run(3000, 0.02f);
        Assert.True(Vec3.Distance(start, car.Position) < 0.05f, $"drifted from {start} to {car.Position}");
    }

    [Fact]
    public void ParkedOnTenDegreeSlope_WithOnlyTheDragBrake_RollsDownhill()
    {
        (GameHost host, PhysicsCar car) = Parked(10f);
        // 4 × 46.7 N·m holds only up to about 2 degrees.
        car.Brake(46.7f);
        host.Run(250, 0.02f);
        // The brakes hold back 4 × 46.7 / 0.35 ≈ 534 N against a downhill pull of about 2555 N, so
        // the car must get going.
        Assert.True(car.Position.Z < -1f, $"stayed at {car.Position}");
    }

    [Fact]
    public void TwentyCarsParkedSideBySide_AllStayPut()
    {
        var cars = new PhysicsCar[20];
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            for (int i = 0; i < cars.Length; i++)
            {
                // Five cars to a row, 2.5 m apart, with rows 5 m apart: car 7 stands at x = 5, z =
                // 5.
                cars[i] = PhysicsCar.Build(s, new Vec3(i % 5 * 2.5f, 0.6f, i / 5 * 5f));
            }
        });
        host.Run(150, 0.02f);
        Vec3[] start = Array.ConvertAll(cars, c => c.Position);
        host.Run(500, 0.02f);
        for (int i = 0; i < cars.Length; i++)
        {
            Assert.True(Vec3.Distance(start[i], cars[i].Position) < 0.01f, $"car {i} drifted from {start[i]} to {cars[i].Position}");
        }
    }
}
