/*
 * Runs the full town scene and pushes the car, then the player, at the boundary for longer than
 * the trip needs. Each test tracks the furthest point reached over the whole run, so passing
 * through the wall for a moment counts even if the body comes back.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>The town from its scene file: the hedge round it holds the car at speed and the walking player alike.</summary>
public class TownBoundaryTests
{
    private const float Dt = TestWorld.Dt;

    // The inner faces of the boundary walls (parts/horizon.json): west x = -75, north z = 310.
    private const float WestWall = -75f;
    private const float NorthWall = 310f;

    [Fact]
    public void The_car_driven_flat_out_up_the_avenue_stops_at_the_north_hedge()
    {
        GameHost host = GameScenes.Load("town");
        SceneNode car = host.Scene.FindWithTag("Car")!;
        car.GetComponent<Car_Controller>()!.canControl = true;
        // Starts 160 m short of the north wall, which leaves room to build up speed.
        car.Transform.Position = new Vec3(75f, 0.2f, 150f);
        HeldInput.On(host).Axis("Vertical", 1f);

        float furthest = float.MinValue;
        for (int i = 0; i < 14f / Dt; i++)
        {
            host.Frame(Dt);
            furthest = MathF.Max(furthest, car.Transform.Position.Z);
        }
        // The upper bound keeps the car's origin at least 1 m inside the wall. The lower one
        // proves that it got to the hedge and didn't stop on the way.
        Assert.InRange(furthest, NorthWall - 12f, NorthWall - 1f);
        Assert.True(car.Transform.Position.Y > -1f, $"the car fell to {car.Transform.Position}");
    }

    [Fact]
    public void The_player_walking_west_past_the_last_house_stops_at_the_hedge()
    {
        GameHost host = GameScenes.Load("town");
        SceneNode player = host.Scene.FindWithTag("Player")!;
        player.Transform.Position = new Vec3(-7f, 0.2f, -285f);
        // A yaw of -90 degrees faces the player towards negative x, so forward input walks west.
        player.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        HeldInput.On(host).Axis("Vertical", 1f);

        float westmost = float.MaxValue;
        // The wall is 68 m away, so 40 s suffice for any pace above 1.7 m/s.
        for (int i = 0; i < 40f / Dt; i++)
        {
            host.Frame(Dt);
            westmost = MathF.Min(westmost, player.Transform.Position.X);
        }
        Assert.InRange(westmost, WestWall, WestWall + 3f);
        Assert.Empty(host.Log.Lines);
    }
}
