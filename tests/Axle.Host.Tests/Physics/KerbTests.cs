using Axle.Host;
using Axle.Testing;
using Xunit.Abstractions;

namespace Axle.Host.Tests.Physics;

/// <summary>A car at speed over a kerb stone 0.3 m wide and 0.15 m high lying across its path.</summary>
public class KerbTests(ITestOutputHelper output)
{
    private const float KerbWidth = 0.3f;
    private const float KerbHeight = 0.15f;

    /// <summary>How high the chassis rises over its level run when the car crosses the kerb at <paramref name="mph"/>, the kerb <paramref name="shift"/> metres further on.</summary>
    private float Rise(float mph, float shift)
    {
        PhysicsCar car = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, size: 2000f);
            SceneNode kerb = s.CreateNode("Kerb");
            kerb.Transform.Position = new Vec3(0f, KerbHeight / 2f, 40f + shift);
            kerb.AddComponent<BoxCollider>().Size = new Vec3(10f, KerbHeight, KerbWidth);
            car = PhysicsCar.Build(s, new Vec3(0f, 0.6f, 0f));
        });
        host.Run(50, 0.02f);
        car.Body.Velocity = new Vec3(0f, 0f, mph / Scalar.MphPerMetrePerSecond);
        float level = car.Position.Y, highest = level;
        while (car.Position.Z < 40f + shift + 4f)
        {
            host.Frame(0.02f);
            highest = MathF.Max(highest, car.Position.Y);
        }
        return highest - level;
    }

    [Theory]
    [InlineData(26f, 0f)]
    [InlineData(50f, 0f)]
    [InlineData(50f, 0.11f)]
    [InlineData(50f, 0.22f)]
    [InlineData(50f, 0.33f)]
    [InlineData(80f, 0.2f)]
    public void AKerbLiftsTheCar_WhereverItLiesBetweenTwoSteps(float mph, float shift)
    {
        float rise = Rise(mph, shift);
        output.WriteLine($"{mph} mph, kerb {shift} m on: the chassis rose {rise * 100f:0.0} cm");
        Assert.True(rise > 0.01f, $"the chassis rose only {rise} m at {mph} mph");
    }
}
