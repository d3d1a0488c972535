using Axle.Host;

namespace Axle.Game.Showcase;

/// <summary>
/// Moves its node in its parent's axes while keys are held — I/K forward and back, J/L left and right, U/O up and
/// down — within a box of half-extents <see cref="limit"/> around where it started; Backspace puts it back there.
/// </summary>
public sealed class MarkerMover : Behaviour
{
    public float speed = 0.5f;
    public Vec3 limit = new(1f, 0.5f, 1.5f);
    private Vec3 home;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        if (Input.KeyWentDown(Key.Backspace))
        {
            Transform.LocalPosition = home;
            return;
        }
        var direction = new Vec3(Axis(Key.L, Key.J), Axis(Key.U, Key.O), Axis(Key.I, Key.K));
        if (direction == Vec3.Zero)
        {
            return;
        }
        Vec3 offset = Transform.LocalPosition - home + direction * (speed * Time.FrameTime);
        Transform.LocalPosition = home + new Vec3(
            Scalar.Clamp(offset.X, -limit.X, limit.X),
            Scalar.Clamp(offset.Y, -limit.Y, limit.Y),
            Scalar.Clamp(offset.Z, -limit.Z, limit.Z));
    }

    private float Axis(Key positive, Key negative) =>
        (Input.IsKeyHeld(positive) ? 1f : 0f) - (Input.IsKeyHeld(negative) ? 1f : 0f);
}
