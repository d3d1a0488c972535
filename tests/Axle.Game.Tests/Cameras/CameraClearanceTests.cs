using Axle.Game.Cameras;
using Axle.Game.OnFoot;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

public class CameraClearanceTests
{
    private const float Dt = TestWorld.Dt;

    /// <summary>The outer face of the Workshop's front wall (the house stands at x = −21, its front wall 5 m east of that, 0.3 m thick).</summary>
    private const float WorkshopFrontFace = -21f + 5f + 0.15f;

    /// <summary>The town with the player in the car, the car turned to face east, north of the Workshop's door.</summary>
    private sealed class Town
    {
        public Town()
        {
            Host = GameScenes.Load("town");
            Input = HeldInput.On(Host);
            Host.Frame(Dt);
            Car = Host.Scene.FindWithTag("Car")!;
            Host.Scene.FindFirst<GameManager>()!.canEnter = true;
            Input.Hold(Key.F);
            Host.Frame(Dt);
            Input.Release(Key.F);
            Car.Transform.SetPositionAndRotation(new Vec3(-4f, Car.Transform.Position.Y, -238.2f), Quat.AngleAxis(90f, Vec3.Up));
            Follow = Host.Scene.FindFirst<SmoothFollow>()!;
            Clearance = Follow.GetComponent<CameraClearance>()!;
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public SceneNode Car { get; }
        public SmoothFollow Follow { get; }
        public CameraClearance Clearance { get; }
        public Vec3 Drawn => Follow.Transform.Position;
    }

    [Fact]
    public void ReversingTowardsTheWorkshopNeverPutsTheCameraInsideItsWallAndItEasesBackOutDrivingAway()
    {
        var town = new Town();
        // Already rolling backwards, R then the throttle drive the car in reverse until the garden fence stops it.
        town.Car.GetComponent<Body>()!.Velocity = new Vec3(-2f, 0f, 0f);
        town.Host.Frame(Dt);
        town.Input.Hold(Key.R);
        town.Host.Frame(Dt);
        town.Input.Release(Key.R).Axis("Vertical", 1f);
        float deepestChosen = float.PositiveInfinity;
        for (int i = 0; i < 400; i++)
        {
            town.Host.Frame(Dt);
            Assert.True(town.Drawn.X > WorkshopFrontFace || town.Drawn.Y > 4.3f, $"frame {i}: camera at {town.Drawn} is inside the Workshop");
            deepestChosen = MathF.Min(deepestChosen, town.Clearance.ChosenPosition.X);
        }
        // The follow camera itself wanted to stand inside the house: the clearance is what kept it out.
        Assert.True(deepestChosen < WorkshopFrontFace - 0.5f, $"the follow camera never reached the wall (x {deepestChosen})");
        Assert.True(town.Car.Transform.Position.X < -8f, $"the car stopped short at {town.Car.Transform.Position}");

        // Driving forwards away from the house, the drawn camera returns to where the follow camera puts it.
        town.Input.Hold(Key.R);
        town.Host.Frame(Dt);
        town.Input.Release(Key.R);
        town.Host.Run(250, Dt);
        Assert.True(town.Car.Transform.Position.X > 5f, $"the car did not drive away: {town.Car.Transform.Position}");
        Assert.Equal(0f, (town.Drawn - town.Clearance.ChosenPosition).Length, 2);
        Assert.Empty(town.Host.Log.Lines);
    }

    [Fact]
    public void TheFollowedCarNeverPullsTheCameraInAndTheFollowFormulaSeesItsOwnPlace()
    {
        var town = new Town();
        town.Car.Transform.SetPositionAndRotation(new Vec3(0f, town.Car.Transform.Position.Y, -200f), Quat.Identity);
        for (int i = 0; i < 100; i++)
        {
            town.Host.Frame(Dt);
            Assert.Equal(town.Clearance.ChosenPosition, town.Drawn);
        }
    }
}
