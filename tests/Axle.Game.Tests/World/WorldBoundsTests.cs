/*
 * Checks that WorldBounds brings back a car or player that leaves its box and logs one line for
 * it. Three tests use the small world from Build, and the last one loads real game scenes. Objects
 * are moved by writing Transform.Position between runs, and the frames after that let the
 * component record a standing place or notice the exit. The order matters: the car must have stood
 * on the ground for a while before it is thrown out, because that record decides where it returns.
 */
using Axle.Game.Tests.Fixtures;
using Axle.Game.World;
using Axle.Host;

namespace Axle.Game.Tests.World;

public sealed class WorldBoundsTests
{
    private sealed record Rig(Body Car, SceneNode Player, WorldBounds Bounds);

    private static (GameHost Host, Rig Rig) Build() => TestHost.Build(scene =>
    {
        TestWorld.Ground(scene, size: 400f);
        SceneNode car = scene.CreateNode("Car");
        car.Transform.Position = new Vec3(0f, 0.5f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vec3(2f, 1f, 4f);
        Body body = car.AddComponent<Body>();
        body.Mass = 1000f;
        SceneNode player = scene.CreateNode("Player");
        player.Transform.Position = new Vec3(-5f, 0f, 0f);
        WorldBounds bounds = scene.CreateNode("World bounds").AddComponent<WorldBounds>();
        bounds.minimum = new Vec3(-100f, -10f, -100f);
        bounds.maximum = new Vec3(100f, 100f, 100f);
        bounds.car = body;
        bounds.player = player;
        return new Rig(body, player, bounds);
    });

    [Fact]
    public void CarDrivenOffTheEdge_IsPutBackAtRestWhereItLastStoodOnTheGround_WithOneLine()
    {
        (GameHost host, Rig rig) = Build();
        host.Run(10, TestWorld.Dt);
        rig.Car.Transform.Position = new Vec3(30f, 0.5f, 40f);
        // Long enough for the place at (30, 40) to be recorded instead of the starting place.
        host.Run(400, TestWorld.Dt);
        Vec3 recorded = rig.Car.Transform.Position;

        // Half a metre before the edge at x = 100; at 30 m/s the car crosses it within a frame or
        // two.
        rig.Car.Transform.Position = new Vec3(99.5f, 0.5f, 0f);
        rig.Car.Velocity = new Vec3(30f, 0f, 0f);
        host.Run(80, TestWorld.Dt);

        // Only the first digit of x is checked, as the exact position depends on the frame in
        // which the exit is noticed.
        Assert.Contains("Car left the world at (1", Assert.Single(host.Log.Lines));
        Assert.True((rig.Car.Transform.Position - recorded).Length < 2.5f, $"put back at {rig.Car.Transform.Position}, recorded {recorded}");
        Assert.True(rig.Car.Velocity.Length < 0.5f, $"moving at {rig.Car.Velocity}");
    }

    [Fact]
    public void CarFallingBelowTheWorld_IsPutBackOnTheGround_NotAtARecordTakenInTheAir()
    {
        (GameHost host, Rig rig) = Build();
        host.Run(10, TestWorld.Dt);
        // A kinematic body does not fall, so the car hangs at y = 60, inside the box but off the
        // ground, for all 400 frames.
        rig.Car.IsKinematic = true;
        rig.Car.Transform.Position = new Vec3(20f, 60f, 0f);
        host.Run(400, TestWorld.Dt);
        rig.Car.IsKinematic = false;
        rig.Car.Transform.Position = new Vec3(20f, -20f, 0f);
        host.Run(100, TestWorld.Dt);

        Assert.Contains("Car left the world at (20.0, -20.0, 0.0)", Assert.Single(host.Log.Lines));
        Assert.InRange(rig.Car.Transform.Position.Y, 0f, 3f);
        // X near 0 and not near 20 shows that the return used the place recorded before the car
        // was lifted.
        Assert.InRange(rig.Car.Transform.Position.X, -1f, 1f);
    }

    [Fact]
    public void PlayerOutOfTheWorld_IsPutBackWhereTheyStarted_ButNotWhileInTheCar()
    {
        (GameHost host, Rig rig) = Build();
        host.Run(2, TestWorld.Dt);
        // An inactive player stands for one sitting in the car: out of bounds for five frames, yet
        // neither moved nor logged.
        rig.Player.SetActive(false);
        rig.Player.Transform.Position = new Vec3(0f, -50f, 0f);
        host.Run(5, TestWorld.Dt);
        Assert.Empty(host.Log.Lines);

        rig.Player.SetActive(true);
        host.Run(1, TestWorld.Dt);

        Assert.Contains("Player left the world at (0.0, -50.0, 0.0); put back at the spawn point", Assert.Single(host.Log.Lines));
        Assert.Equal(new Vec3(-5f, 0f, 0f), rig.Player.Transform.Position);
        Assert.Equal(1, rig.Bounds.PutBacks);
    }

    [Theory]
    [InlineData("town")]
    [InlineData("showcase")]
    public void GameScene_PutsItsCarBackOnItsGround_WhenItIsThrownOverTheEdge(string scene)
    {
        GameHost host = GameScenes.Load(scene);
        WorldBounds bounds = host.Scene.FindFirst<WorldBounds>()!;
        Body car = bounds.car!;
        Vec3 start = car.Transform.Position;
        host.Run(30, TestWorld.Dt);

        car.Transform.Position = new Vec3(bounds.maximum.X + 50f, 5f, start.Z);
        host.Run(100, TestWorld.Dt);

        // Filters by text, since a full scene may log other lines as well.
        Assert.Contains("Car left the world at", Assert.Single(host.Log.Lines, l => l.Contains("left the world", StringComparison.Ordinal)));
        Vec3 now = car.Transform.Position;
        Assert.True(MathF.Abs(now.X - start.X) < 3f && MathF.Abs(now.Z - start.Z) < 3f && now.Y < start.Y + 1f, $"the car stands at {now}, it started at {start}");
    }
}
