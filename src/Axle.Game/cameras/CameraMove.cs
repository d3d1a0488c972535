using Axle.Host;

namespace Axle.Game.Cameras;

/// <summary>
/// A free-flight camera: the pointer turns it (yaw, then pitch, never roll), the direction axes fly it where it
/// looks at a normal, fast (shift) or slow (control) speed, Q and E climb and sink, and End frees or captures the pointer.
/// </summary>
public sealed class CameraMove : Behaviour
{
    private static readonly Vec3 LeftAxis = new(-1f, 0f, 0f);

    public float cameraSensitivity = 90f;
    public float climbSpeed = 4f;
    public float normalMoveSpeed = 10f;
    public float slowMoveFactor = 0.25f;
    public float fastMoveFactor = 3f;
    private float rotationX;
    private float rotationY;
    public bool showCursor = true;

    /// <summary>One flag over lock mode and visibility: true hides then locks the pointer, false frees then shows it.</summary>
    private bool PointerLocked
    {
        get => Input.LockMode == PointerLock.Locked;
        set
        {
            if (value)
            {
                Input.PointerVisible = false;
                Input.LockMode = PointerLock.Locked;
            }
            else
            {
                Input.LockMode = PointerLock.None;
                Input.PointerVisible = true;
            }
        }
    }

    protected override void Start() => PointerLocked = showCursor;

    protected override void Update()
    {
        float dt = Time.FrameTime;
        rotationX += Input.GetAxis(AxisNames.MouseX) * cameraSensitivity * dt;
        rotationY += Input.GetAxis(AxisNames.MouseY) * cameraSensitivity * dt;
        rotationY = Scalar.Clamp(rotationY, -90f, 90f);
        Transform.LocalRotation = Quat.AngleAxis(rotationX, Vec3.Up);
        Transform.LocalRotation *= Quat.AngleAxis(rotationY, LeftAxis);

        float speed = MoveSpeed();
        Transform.Position += Transform.Forward * (speed * Input.GetAxis(AxisNames.Vertical) * dt);
        Transform.Position += Transform.Right * (speed * Input.GetAxis(AxisNames.Horizontal) * dt);
        if (Input.IsKeyHeld(Key.Q))
        {
            Transform.Position += Transform.Up * (climbSpeed * dt);
        }
        if (Input.IsKeyHeld(Key.E))
        {
            Transform.Position -= Transform.Up * (climbSpeed * dt);
        }
        if (Input.KeyWentDown(Key.End))
        {
            PointerLocked = !PointerLocked;
        }
    }

    private float MoveSpeed()
    {
        if (Input.IsKeyHeld(Key.LeftShift) || Input.IsKeyHeld(Key.RightShift))
        {
            return normalMoveSpeed * fastMoveFactor;
        }
        if (Input.IsKeyHeld(Key.LeftControl) || Input.IsKeyHeld(Key.RightControl))
        {
            return normalMoveSpeed * slowMoveFactor;
        }
        return normalMoveSpeed;
    }
}
