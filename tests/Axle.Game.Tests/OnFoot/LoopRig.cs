using Axle.Game.Cameras;
using Axle.Game.OnFoot;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

/// <summary>
/// The play loop in code: a car with an entry zone and exit point, the walking player with its first-person
/// camera, a follow camera and a manager. The player starts <see cref="StartDistance"/> to the car's left.
/// </summary>
internal sealed class LoopRig
{
    public const float StartDistance = 6f;
    public const int FollowDepth = 0;
    public const int FirstPersonDepth = 1;
    public static readonly Vec3 OutsideExit = new(-3.5f, 0f, 0f);
    public static readonly Vec3 InsideExit = new(-1.5f, 0f, 0f);

    public LoopRig(Vec3? exitPoint = null, bool withManager = true, bool withCar = true, bool secondZone = false)
    {
        Host = TestHost.Create(scene =>
        {
            TestWorld.Ground(scene);
            if (withCar)
            {
                Car = TestCar.Build(scene);
                Zone = AddZone(scene, "EntryZone", Vec3.Zero, exitPoint ?? OutsideExit);
                if (secondZone)
                {
                    SecondZone = AddZone(scene, "RearZone", new Vec3(0f, 0f, -2f), new Vec3(0f, 0f, -4f));
                }
            }

            SceneNode player = scene.CreateNode("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vec3(-StartDistance, 0f, 0f);
            Capsule = player.AddComponent<CharacterCapsule>();
            Capsule.Center = new Vec3(0f, 1f, 0f);
            player.AddComponent<Body>().IsKinematic = true;
            Walker = player.AddComponent<CharacterControl>();
            SceneNode eyes = scene.CreateNode("Camera", player);
            eyes.Transform.LocalPosition = new Vec3(0f, 1.7f, 0f);
            FirstPerson = eyes.AddComponent<Camera>();
            FirstPerson.Depth = FirstPersonDepth;
            Player = player;

            SceneNode main = scene.CreateNode("Main Camera");
            main.AddComponent<Camera>().Depth = FollowDepth;
            Follow = main.AddComponent<SmoothFollow>();

            if (withManager)
            {
                Manager = scene.CreateNode("GameManager").AddComponent<GameManager>();
            }
        });
        // Marks the scene as reloaded already, so the follow camera does not reload it.
        Host.Preferences.SetInt("Loaded", 3);
        Input = HeldInput.On(Host);
    }

    public GameHost Host { get; }
    public HeldInput Input { get; }
    public TestCar? Car { get; private set; }
    public Zone? Zone { get; private set; }
    public Zone? SecondZone { get; private set; }
    public SceneNode Player { get; private set; } = null!;
    public CharacterCapsule Capsule { get; private set; } = null!;
    public CharacterControl Walker { get; private set; } = null!;
    public Camera FirstPerson { get; private set; } = null!;
    public SmoothFollow Follow { get; private set; } = null!;
    public GameManager? Manager { get; private set; }

    /// <summary>Runs one frame in which F goes down, then one with it released.</summary>
    public void PressF()
    {
        Input.Hold(Key.F);
        Host.Frame(TestWorld.Dt);
        Input.Release(Key.F);
        Host.Frame(TestWorld.Dt);
    }

    public void Run(int frames) => Host.Run(frames, TestWorld.Dt);

    /// <summary>Delivers a zone event as the physics layer does after its steps, for cases that need an exact order.</summary>
    public void Notify(Zone zone, Collider who, bool entered) => Host.Scene.DispatchTrigger(zone.Node, who, entered);

    private static Zone AddZone(Scene scene, string name, Vec3 center, Vec3 exit)
    {
        SceneNode car = scene.FindWithTag("Car")!;
        SceneNode zone = scene.CreateNode(name, car);
        zone.Transform.LocalPosition = center;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vec3(5f, 2.5f, 3f);
        box.Center = new Vec3(0f, 1.25f, 0f);
        SceneNode exitNode = scene.CreateNode(name + "Exit", car);
        exitNode.Transform.LocalPosition = exit;
        CarTrigger trigger = zone.AddComponent<CarTrigger>();
        trigger.exitPoint = exitNode.Transform;
        return new Zone(zone, trigger, exitNode.Transform);
    }
}

internal sealed record Zone(SceneNode Node, CarTrigger Trigger, Transform Exit);
