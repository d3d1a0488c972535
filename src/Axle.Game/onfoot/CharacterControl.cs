using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.OnFoot;

/// <summary>
/// The first-person walker on the "Player" object: the pointer turns the body and tilts the "Camera" child,
/// the axes walk it through the character capsule, left shift runs.
/// </summary>
public sealed class CharacterControl : Behaviour
{
    private const float PitchLimit = 70f;
    private const float RunFactor = 1.6f;

    public float speed = 10f;
    public float sensitivity = 100f;

    // Kept unclamped on purpose: past a limit the view waits until the pointer has come back as far as it went.
    private float xRotation;
    private Transform? cam;
    private CharacterCapsule? charController;

    protected override void Start()
    {
        Input.LockMode = PointerLock.Locked;
        charController = GetComponent<CharacterCapsule>();
        cam = Node.FindChild("Camera")?.Transform;
    }

    protected override void Update()
    {
        CameraMovement();
        Vec3 direction = Vec3.ClampLength(
            Transform.Right * Input.GetAxis(AxisNames.Horizontal) + Transform.Forward * Input.GetAxis(AxisNames.Vertical), 1f);
        float s = Input.IsKeyHeld(Key.LeftShift) ? speed * RunFactor : speed;
        charController.OrMissing("The character capsule").Move(direction * s);
    }

    private void CameraMovement()
    {
        float mx = Input.GetRawAxis(AxisNames.MouseX);
        float my = Input.GetRawAxis(AxisNames.MouseY);
        float rate = sensitivity * Time.FrameTime;
        xRotation -= my * rate;
        cam.OrMissing("The direct child named \"Camera\"").LocalRotation = Quat.AngleAxis(Scalar.Clamp(xRotation, -PitchLimit, PitchLimit), Vec3.Right);
        Transform.Rotate(Vec3.Up, mx * rate);
    }
}
