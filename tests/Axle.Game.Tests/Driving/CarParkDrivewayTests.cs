using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>The car park behind the high street is reached from the avenue by a driveway over a dropped kerb.</summary>
public class CarParkDrivewayTests
{
    private const float Dt = TestWorld.Dt;

    // parts/parked-cars.json and parts/road.json: the driveway runs along z = -180 from the avenue's west edge
    // (x = 70) to the car park's aisle (x 37.5 to 44); the parked cars stand west of x = 37.
    private const float DrivewayZ = -180f;
    private const float AvenueEdge = 70f;
    private const float CarParkEdge = 44f;

    [Fact]
    public void A_car_drives_off_the_avenue_into_the_car_park_and_backs_out_again_without_climbing_a_kerb()
    {
        GameHost host = GameScenes.Load("town");
        SceneNode car = host.Scene.FindWithTag("Car")!;
        car.GetComponent<Car_Controller>()!.canControl = true;
        car.Transform.SetPositionAndRotation(new Vec3(75f, car.Transform.Position.Y, DrivewayZ), Quat.AngleAxis(-90f, Vec3.Up));
        HeldInput input = HeldInput.On(host);
        host.Run(50, Dt);
        float level = car.Transform.Position.Y;

        // In: gently west along the driveway until the nose is in the aisle, then the handbrake.
        input.Axis("Vertical", 0.35f);
        float highest = level;
        for (int i = 0; i < 20f / Dt && car.Transform.Position.X > CarParkEdge - 3f; i++)
        {
            host.Frame(Dt);
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(car.Transform.Position.X < CarParkEdge - 3f, $"the car got no further than {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.Z, DrivewayZ - 1.5f, DrivewayZ + 1.5f);
        input.Axis("Vertical", 0f).Hold(Key.Space);
        host.Run(100, Dt);

        // Out: reverse back east until the car stands on the avenue again.
        input.Release(Key.Space).Hold(Key.R);
        host.Frame(Dt);
        input.Release(Key.R).Axis("Vertical", 0.35f);
        for (int i = 0; i < 25f / Dt && car.Transform.Position.X < AvenueEdge + 2f; i++)
        {
            host.Frame(Dt);
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(car.Transform.Position.X > AvenueEdge + 2f, $"the car backed out no further than {car.Transform.Position}");

        // A kerb or a pavement slab under a wheel lifts the body by its height (0.14 to 0.15 m) at this pace.
        Assert.True(highest - level < 0.04f, $"the body rose {highest - level:0.000} m on the way");
        Assert.Empty(host.Log.Lines);
    }
}
