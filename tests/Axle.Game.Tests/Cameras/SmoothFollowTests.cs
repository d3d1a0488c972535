/*
 * Checks the follow camera's start work and its follow step. Each test builds a Rig, which stores
 * the preferences, loads a small scene and then advances it frame by frame. The first frame does
 * the start work (screen, reload marker, target) and leaves the camera where it is; the camera is
 * placed from the next frame on, so tests run one frame before they measure. A marker of 3, the
 * Rig's default, keeps the scene, while 7 or none makes it reload.
 */
using Axle.Game.Cameras;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

public class SmoothFollowTests
{
    private const float Dt = 0.02f;

    /// <summary>A follow camera at the origin looking along +z, and a "Player" ahead of it.</summary>
    private sealed class Rig
    {
        public Rig(int? loaded = 3, int? resolution = null, bool withPlayer = true, bool withBody = true, bool withCamera = true, float playerYaw = 0f)
        {
            Host = new GameHost(new CodeSceneSource().Add("t", scene =>
            {
                // The builder runs again on a reload and overwrites Follow, Camera, Body and
                // Player, so these refer to the newest scene; a test that needs the old one must
                // keep its own reference.
                Loads++;
                SceneNode cameraNode = scene.CreateNode("Main Camera");
                if (withCamera)
                {
                    Camera = cameraNode.AddComponent<Camera>();
                }
                Follow = cameraNode.AddComponent<SmoothFollow>();
                if (withPlayer)
                {
                    SceneNode player = scene.CreateNode("Player");
                    player.Tag = "Player";
                    player.Transform.Position = new Vec3(0f, 0f, 20f);
                    player.Transform.Rotation = Quat.AngleAxis(playerYaw, Vec3.Up);
                    if (withBody)
                    {
                        Body = player.AddComponent<Body>();
                        Body.IsKinematic = true;
                    }
                    Player = player.Transform;
                }
            }));
            if (loaded is { } l)
            {
                Host.Preferences.SetInt("Loaded", l);
            }
            if (resolution is { } r)
            {
                Host.Preferences.SetInt("Resolution", r);
            }
            Host.Application.ScreenWidth = 800;
            Host.Application.ScreenHeight = 600;
            Host.LoadScene("t");
        }

        public GameHost Host { get; }
        public int Loads { get; private set; }
        public SmoothFollow Follow { get; private set; } = null!;
        public Camera? Camera { get; private set; }
        public Body? Body { get; private set; }
        public Transform? Player { get; private set; }
        public Transform View => Follow.Transform;

        /// <summary>Runs a frame with the player's body reporting <paramref name="speed"/> metres per second.</summary>
        public void Frame(float speed = 0f)
        {
            // Set before the frame runs, because the follow step takes its turn rate from this
            // speed.
            if (Body is not null)
            {
                Body.Velocity = new Vec3(speed, 0f, 0f);
            }
            Host.Frame(Dt);
        }

        public float Yaw => View.EulerAngles.Y;
    }

    [Fact]
    public void TheFirstFrameTakesThePlayerAsTargetAndTheNextPlacesTheCamera()
    {
        var rig = new Rig();
        rig.Frame();
        Assert.Same(rig.Player, rig.Follow.target);
        Assert.Equal(Vec3.Zero, rig.View.Position);

        rig.Frame();
        // Heading 0, distance 10 behind the focus point; height approaches 5 at rate 2 per second.
        Vec3 p = rig.View.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(10f, p.Z, 4);
        Assert.Equal(5f * 2f * Dt, p.Y, 4);
        Assert.Equal(Vec3.Zero, rig.View.Rotation * Vec3.Forward - (rig.Player!.Position - p).Normalized);
    }

    /// <summary>
    /// The rate is speed × 9/40, capped at 3: 40/6 m/s gives 1.5, and 20 m/s would give 4.5 without
    /// the cap. At rate 3 one frame turns the view by 90 × 3 × 0.02 = 5.4 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f / 3f, 3f)]
    [InlineData(20f, 3f)]
    [InlineData(40f / 6f, 1.5f)]
    public void TurnRateGrowsWithThePlayerBodySpeedUpTo3(float speed, float rate)
    {
        var rig = new Rig(playerYaw: 90f);
        rig.Frame();
        rig.Frame(speed);
        Assert.Equal(rate, rig.Follow.rotationDamping, 4);
        Assert.Equal(90f * rate * Dt, rig.Yaw, 3);
    }

    /// <summary>
    /// Zero speed gives a turn rate of zero, so 50 frames leave the view at heading 0 although the
    /// player faces 90, while the distance behind the player is still kept.
    /// </summary>
    [Fact]
    public void AtRestTheHeadingNeverTurnsWhileTheCameraStillFollows()
    {
        var rig = new Rig(playerYaw: 90f);
        for (int i = 0; i < 50; i++)
        {
            rig.Frame();
        }
        Assert.Equal(0f, rig.Yaw, 3);
        Assert.Equal(10f, rig.View.Position.Z, 3);
    }

    [Fact]
    public void ATarget350DegreesRoundTurnsTheShortWay()
    {
        var rig = new Rig(playerYaw: 350f);
        rig.Frame();
        rig.Frame(20f);
        // The difference is taken as −10 degrees, not 350: 10 × 3 × 0.02 = 0.6, so the yaw ends at
        // 359.4.
        Assert.Equal(360f - 10f * 3f * Dt, rig.Yaw, 3);
    }

    [Fact]
    public void OffsetIsTurnedWithTheTargetHeadingAndTheCameraLooksAtTheFocusPoint()
    {
        var rig = new Rig(playerYaw: 90f);
        rig.Follow.offset = new Vec3(0f, 1.5f, 2f);
        rig.Frame();
        rig.Frame();
        // The player's heading of 90 degrees turns the offset's 2 m along z into 2 m along x: (0 +
        // 2, 1.5, 20). At rest the view keeps heading 0, so it stands 10 m back in z.
        Vec3 focus = new(2f, 1.5f, 20f);
        Vec3 p = rig.View.Position;
        Assert.Equal(focus.X, p.X, 4);
        Assert.Equal(focus.Z - 10f, p.Z, 4);
        Assert.Equal(Vec3.Zero, rig.View.Forward - (focus - p).Normalized);
    }

    [Theory]
    [InlineData(506, 900, 506, true)]
    [InlineData(720, 1280, 720, true)]
    [InlineData(1080, 1920, 1080, true)]
    [InlineData(600, 800, 600, false)]
    [InlineData(null, 800, 600, false)]
    public void StoredResolutionSetsTheScreenAndA16By9Aspect(int? stored, int width, int height, bool changed)
    {
        var rig = new Rig(resolution: stored);
        rig.Frame();
        Assert.Equal((width, height, changed), (rig.Host.Application.ScreenWidth, rig.Host.Application.ScreenHeight, rig.Host.Application.FullScreen));
        // The aspect is a fixed 16:9, not width over height: 900 / 506 would give about 1.7787. An
        // unlisted or missing height leaves screen and aspect as they were.
        Assert.Equal(changed ? 1.7777778f : 0f, rig.Camera!.Aspect);
    }

    [Fact]
    public void AListedResolutionWithoutACameraSetsTheScreenThenEndsTheStartWork()
    {
        // With a camera, marker 7 would bring a reload. That it stays 7 shows the order of the
        // work: the screen size is set first, then the missing camera ends it before marker and
        // target are reached.
        var rig = new Rig(loaded: 7, resolution: 720, withCamera: false);
        rig.Frame();
        rig.Frame();
        Assert.Equal(1280, rig.Host.Application.ScreenWidth);
        string error = Assert.Single(rig.Host.Log.Lines);
        Assert.StartsWith("missing-reference error in Main Camera#SmoothFollow", error, StringComparison.Ordinal);
        Assert.Equal(7, rig.Host.Preferences.GetInt("Loaded"));
        Assert.Equal(1, rig.Loads);
        Assert.Null(rig.Follow.target);
    }

    [Fact]
    public void Marker3Becomes7WithoutAReload()
    {
        var rig = new Rig(loaded: 3);
        rig.Frame();
        rig.Frame();
        Assert.Equal(7, rig.Host.Preferences.GetInt("Loaded"));
        Assert.Equal(1, rig.Host.LoadCount);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(null)]
    public void AnyOtherMarkerReloadsOnceAndTheReloadedSceneSettles(int? loaded)
    {
        var rig = new Rig(loaded: loaded);
        SmoothFollow first = rig.Follow;
        rig.Frame();
        // The reload happens within the same frame: two loads, but a frame count of 1 below.
        Assert.Equal(2, rig.Host.LoadCount);
        Assert.Equal(3, rig.Host.Preferences.GetInt("Loaded"));
        Assert.NotSame(first, rig.Follow);
        Assert.Equal(1, rig.Host.Time.FrameCount);

        // The reloaded scene runs its first frame as host frame 2 and keeps itself.
        rig.Frame();
        Assert.Equal(7, rig.Host.Preferences.GetInt("Loaded"));
        Assert.Equal(2, rig.Host.LoadCount);
        Assert.Same(rig.Player, rig.Follow.target);
        rig.Frame();
        Assert.Equal(10f, rig.View.Position.Z, 4);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void WithoutAPlayerTheLookupLogsOnceAndTheCameraStays()
    {
        var rig = new Rig(withPlayer: false);
        for (int i = 0; i < 5; i++)
        {
            rig.Frame();
        }
        // The failed lookup ends the sequence, so five frames leave one line, not five.
        string error = Assert.Single(rig.Host.Log.Lines);
        Assert.StartsWith("missing-reference error in Main Camera#SmoothFollow.sequence", error, StringComparison.Ordinal);
        Assert.Null(rig.Follow.target);
        Assert.Equal(Vec3.Zero, rig.View.Position);
    }

    [Fact]
    public void WithoutABodyOnThePlayerTheCameraNeverMovesEvenWithATarget()
    {
        var rig = new Rig(withBody: false);
        rig.Frame();
        Assert.Same(rig.Player, rig.Follow.target);
        SceneNode other = rig.Host.Scene.CreateNode("Other");
        other.Transform.Position = new Vec3(5f, 0f, 5f);
        // This node has no body either, so there is no speed to read, and the camera stays put
        // without an error even though it has a target.
        rig.Follow.target = other.Transform;
        for (int i = 0; i < 5; i++)
        {
            rig.Frame();
        }
        Assert.Equal(Vec3.Zero, rig.View.Position);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void ADeactivatedTargetStillExistsAndIsStillFollowed()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Player!.Node.SetActive(false);
        rig.Player.Position = new Vec3(4f, 0f, 30f);
        rig.Frame();
        // x and z go straight to 10 m behind the new place (30 − 10 = 20), while the height is
        // eased: 2 × 5 × 0.02 = 0.2.
        Assert.Equal(new Vec3(4f, 2f * 5f * Dt, 20f), rig.View.Position);
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 0f)]
    public void WhileThePlayerIsSwitchedOffTheFollowedBodySetsTheRate(bool carMoving, float rate)
    {
        var rig = new Rig();
        rig.Frame(5f);
        SceneNode car = rig.Host.Scene.CreateNode("Car");
        car.Transform.Rotation = Quat.AngleAxis(90f, Vec3.Up);
        Body carBody = car.AddComponent<Body>();
        carBody.IsKinematic = true;
        rig.Player!.Node.SetActive(false);
        rig.Follow.target = car.Transform;
        carBody.Velocity = new Vec3(carMoving ? 20f : 0f, 0f, 0f);
        // Host.Frame is called directly because rig.Frame would set the player's velocity to 0.
        // Left at 5 m/s, the player would give a rate of 1.125, so 3 or 0 shows that the car's
        // body was read.
        rig.Host.Frame(Dt);
        Assert.Equal(rate, rig.Follow.rotationDamping, 4);
        rig.Player.Node.SetActive(true);
        rig.Frame(0f);
        Assert.Equal(0f, rig.Follow.rotationDamping, 4);
    }

    [Fact]
    public void ADestroyedTargetStopsTheCamera()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Frame();
        Vec3 placed = rig.View.Position;
        rig.Player!.Node.Destroy();
        rig.Frame();
        // After one placed frame the height is 0.2 on its way to 5 and would go on rising, so an
        // unchanged position proves that following has stopped.
        Assert.Equal(placed, rig.View.Position);
        Assert.Empty(rig.Host.Log.Lines);
    }
}
