using Axle.Game.Cameras;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

/// <summary>
/// A showcase camera around a car at (0, 1, 5) with its four fixed points as children of the car, on a 1000 × 600 screen.
/// Axes stay as set; mouse buttons are held or clicked at a point for one frame.
/// </summary>
internal sealed class CameraControllerRig : IInputSource
{
    private readonly HeldInput held = new();
    private bool rightHeld;
    private Vec2? click;

    public CameraControllerRig(bool withTarget = true, bool withFixedPoints = true)
    {
        Host = new GameHost(new CodeSceneSource().Add("t", scene =>
        {
            SceneNode car = scene.CreateNode("Car");
            car.Transform.Position = new Vec3(0f, 1f, 5f);
            Car = car.Transform;
            SceneNode camera = scene.CreateNode("Showcase Camera");
            camera.Transform.Position = new Vec3(7f, 3f, -2f);
            camera.Transform.Rotation = Quat.Euler(0f, -60f, 0f);
            Controller = camera.AddComponent<CameraController>();
            if (withTarget)
            {
                Controller.target = car.Transform;
            }
            if (withFixedPoints)
            {
                Controller.FixCamPointFront = Point(car, "Front", new Vec3(0f, 1f, 4f), 180f);
                Controller.FixCamPointRear = Point(car, "Rear", new Vec3(0f, 1.2f, -4f), 0f);
                Controller.FixCamPointWheelFront = Point(car, "Front wheel", new Vec3(1.5f, 0.3f, 1.8f), -120f);
                Controller.FixCamPointWheelRear = Point(car, "Rear wheel", new Vec3(-1.5f, 0.3f, -1.2f), 60f);
            }
        }));
        Host.Application.ScreenWidth = 1000;
        Host.Application.ScreenHeight = 600;
        Host.LoadScene("t");
        Host.Input.Source = this;
    }

    public GameHost Host { get; }
    public CameraController Controller { get; private set; } = null!;
    public Transform Car { get; private set; } = null!;
    public Transform View => Controller.Transform;

    /// <summary>The mode buttons as the last GUI pass drew them.</summary>
    public IReadOnlyList<GuiCommand> Buttons => Host.Gui.Commands;

    public float DistanceToCar => Vec3.Distance(View.Position, Car.Position);

    public static Transform Point(SceneNode car, string name, Vec3 local, float yaw)
    {
        SceneNode point = car.Scene.CreateNode(name, car);
        point.Transform.LocalPosition = local;
        point.Transform.LocalRotation = Quat.Euler(10f, yaw, 0f);
        return point.Transform;
    }

    public CameraControllerRig Axis(string name, float value)
    {
        held.Axis(name, value);
        return this;
    }

    public void HoldRight(bool value) => rightHeld = value;

    /// <summary>Clicks the mode button with this label (in the frame after next, the camera acts in that mode).</summary>
    public void Select(string label)
    {
        GuiCommand button = Buttons.Single(c => c.Text == label);
        click = new Vec2(button.Area.X + button.Area.Width / 2f, button.Area.Y + button.Area.Height / 2f);
        Host.Frame(0.02f);
    }

    public void Frames(int count, float dt) => Host.Run(count, dt);

    public void Read(InputFrame frame, int frameIndex)
    {
        held.Read(frame, frameIndex);
        frame.SetButton(MouseButton.Right, rightHeld);
        if (click is { } at)
        {
            frame.PointerPosition = at;
            frame.SetButton(MouseButton.Left, true);
            click = null;
        }
    }
}
