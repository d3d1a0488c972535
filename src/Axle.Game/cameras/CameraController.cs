using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// The showcase camera: six modes picked from an on-screen button grid — an orbit around <see cref="target"/>
/// (right-drag turns, the wheel zooms), four fixed points that the camera follows as they move, and a camera that
/// stays put and turns to face the target.
/// </summary>
public sealed class CameraController : Behaviour
{
    private const int GridColumns = 3;
    private static readonly Rect GridSize = new(0f, 10f, 400f, 60f);

    private float DistanceCam1;
    private float DistanceCam = 4f;
    private float rotX = 45f;
    private float rotY = 30f;
    private int CamType;
    private static readonly string[] CameraTypes =
        ["Free cam", "Front fixed cam", "Rear fixed cam", "Front wheel cam", "Rear wheel cam", "Fixed cam"];
    public Transform? FixCamPointFront;
    public Transform? FixCamPointRear;
    public Transform? FixCamPointWheelFront;
    public Transform? FixCamPointWheelRear;
    public float MouseSpeed = 4f;
    public float MouseScrollSpeed = 2f;
    public float MinDistance = 3f;
    public float MaxDistance = 4f;
    public Transform? target;

    /// <summary>How many modes the button grid offers.</summary>
    public static int ModeCount => CameraTypes.Length;

    /// <summary>Where the button of <paramref name="mode"/> sits on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static Rect ModeButton(int mode, int screenWidth) => Gui.GridCell(GridArea(screenWidth), mode, CameraTypes.Length, GridColumns);

    // The left edge sits 225 pixels left of the screen centre, so the 400-pixel grid is centred 25 pixels left of it.
    private static Rect GridArea(int screenWidth) => GridSize with { X = screenWidth / 2 - 225 };

    protected override void DrawGui(Gui gui) =>
        CamType = gui.ButtonGrid(GridArea(gui.ScreenWidth), CamType, CameraTypes, GridColumns);

    protected override void Update()
    {
        switch (CamType)
        {
            case 0:
                Orbit();
                break;
            case 1:
                TakePose(FixCamPointFront);
                break;
            case 2:
                TakePose(FixCamPointRear);
                break;
            case 3:
                TakePose(FixCamPointWheelFront);
                break;
            case 4:
                TakePose(FixCamPointWheelRear);
                break;
            case 5:
                FaceTarget();
                break;
        }
    }

    private void Orbit()
    {
        if (!target.Exists())
        {
            return;
        }
        if (Input.IsMouseButtonHeld(MouseButton.Right))
        {
            rotX += Input.GetAxis(AxisNames.MouseX) * MouseSpeed;
            rotY -= Input.GetAxis(AxisNames.MouseY) * MouseSpeed;
        }
        rotY = Scalar.Clamp(rotY, 0f, 70f);
        DistanceCam -= Input.GetAxis(AxisNames.MouseScrollWheel) * MouseScrollSpeed;
        DistanceCam = Scalar.Clamp(DistanceCam, MinDistance, MaxDistance);
        float dt = Time.FrameTime;
        DistanceCam1 += (DistanceCam - DistanceCam1) * Scalar.Min(7f * dt, 1f);

        Quat goal = Quat.Euler(rotY, rotX, 0f);
        Transform.Rotation = Quat.Slerp(Transform.Rotation, goal, 6f * dt);
        Transform.Position = target.Position + Transform.Rotation * new Vec3(0f, 0f, -DistanceCam1);
    }

    private void TakePose(Transform? point)
    {
        if (!point.Exists())
        {
            return;
        }
        Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    private void FaceTarget()
    {
        if (!target.Exists())
        {
            return;
        }
        Transform.LookAt(target.Position, Vec3.Up);
    }
}
