using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// The follow camera: every frame it places its object behind and above a focus point near the target, turns
/// towards the target's heading at a rate set by the walking character's speed, and looks at the focus point.
/// </summary>
/// <remarks>
/// At start it applies the stored resolution choice and makes every fresh load of the scene load it once more
/// (the "Loaded" marker: 3 after the forced reload, 7 after the load that follows it).
/// </remarks>
public sealed class SmoothFollow : Behaviour
{
    private const float FullRate = 3f;
    private const int ReloadedMarker = 3;
    private const int SettledMarker = 7;

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vec3 offset = Vec3.Zero;
    private Body? CarRigidBody;

    /// <summary>The point near the target that the camera looked at in its last update.</summary>
    public Vec3 Focus { get; private set; }

    protected override void Start() => StartSequence("Begin", Begin());

    private IEnumerator<Wait> Begin()
    {
        if (ScreenSize(Preferences.GetInt("Resolution")) is (int screenWidth, int screenHeight))
        {
            Application.SetResolution(screenWidth, screenHeight, fullScreen: true);
            GetComponent<Camera>().OrMissing("The follow camera's camera").Aspect = 1.7777778f;
        }
        if (Preferences.GetInt("Loaded") == ReloadedMarker)
        {
            Preferences.SetInt("Loaded", SettledMarker);
        }
        else
        {
            Application.LoadScene(Application.SceneName);
            Preferences.SetInt("Loaded", ReloadedMarker);
        }
        yield return Wait.EndOfFrame;
        SceneNode player = Scene.FindWithTag("Player").OrMissing("An active object tagged \"Player\"");
        target = player.Transform;
        CarRigidBody = player.GetComponent<Body>();
    }

    /// <summary>
    /// The body whose speed sets the turning rate: the walking character's. While the player drives, that body is
    /// switched off and stands still, which would leave the camera never swinging behind the car; then the body
    /// that carries the followed target sets the rate.
    /// </summary>
    private static Body RateBody(Body walker, Transform followed) =>
        walker.Node.ActiveInHierarchy ? walker : followed.Node.GetComponentInParent<Body>() ?? walker;

    private static (int Width, int Height)? ScreenSize(int storedHeight) => storedHeight switch
    {
        506 => (900, 506),
        720 => (1280, 720),
        1080 => (1920, 1080),
        _ => null,
    };

    protected override void Update()
    {
        if (!target.Exists() || !CarRigidBody.Exists())
        {
            return;
        }
        float wantedYaw = target.Rotation.Yaw;
        Vec3 focus = target.Position + Quat.AngleAxis(wantedYaw, Vec3.Up) * offset;
        Focus = focus;
        float yaw = Transform.Rotation.Yaw;
        float camY = Transform.Position.Y;
        float wantedHeight = height + focus.Y;
        // The full rate is reached at 40 / 3 (about 13.3) metres per second.
        rotationDamping = Scalar.Lerp(0f, FullRate, RateBody(CarRigidBody, target).Velocity.Length * 3f / 40f);
        yaw = Scalar.LerpAngle(yaw, wantedYaw, rotationDamping * Time.FrameTime);
        camY = Scalar.Lerp(camY, wantedHeight, heightDamping * Time.FrameTime);
        Vec3 behind = focus - Quat.AngleAxis(yaw, Vec3.Up) * Vec3.Forward * distance;
        Transform.Position = new Vec3(behind.X, camY, behind.Z);
        Transform.LookAt(focus, Vec3.Up);
    }
}
