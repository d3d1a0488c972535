using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Puts the town car back at rest where it stood when the drive began whenever it has moved less than a metre in
/// two seconds, so the scripted laps keep it driving however the town's kerbs, posts and walls happen to stop it;
/// counts the metres it drove (the jumps back left out) and the times it was put back.
/// </summary>
internal sealed class StuckCarReset
{
    private const int CheckFrames = 120;
    private const float LeastMove = 1f;

    private readonly Transform car;
    private readonly Body body;
    private readonly Vec3 startPosition;
    private readonly Quat startRotation;
    private Vec3 last;
    private Vec3 lastCheck;
    private int frames;

    public StuckCarReset(Transform car)
    {
        this.car = car;
        body = car.Node.GetComponent<Body>() ?? throw new InvalidOperationException("the town car has no body");
        startPosition = car.Position;
        startRotation = car.Rotation;
        last = lastCheck = startPosition;
    }

    public float Driven { get; private set; }

    public int Resets { get; private set; }

    /// <summary>Starts both counts afresh, as the timed frames begin.</summary>
    public void Restart()
    {
        Driven = 0f;
        Resets = 0;
    }

    public void AfterFrame()
    {
        Vec3 position = car.Position;
        Driven += (position - last).Length;
        last = position;
        if (++frames % CheckFrames != 0)
        {
            return;
        }
        if ((position - lastCheck).Length < LeastMove)
        {
            car.SetPositionAndRotation(startPosition, startRotation);
            body.Velocity = Vec3.Zero;
            body.AngularVelocity = Vec3.Zero;
            last = startPosition;
            Resets++;
        }
        lastCheck = last;
    }
}
