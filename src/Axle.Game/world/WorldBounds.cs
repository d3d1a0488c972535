using System.Globalization;
using Axle.Host;

namespace Axle.Game.World;

/// <summary>
/// Keeps the car and the player inside the world: a box from <see cref="minimum"/> to <see cref="maximum"/> (world
/// axes; its floor lies below the ground, its sides at the world's boundary). A car that leaves it is put back
/// where it last stood on the ground, at rest: its pose is recorded every 7 seconds while it is well inside (at
/// least <see cref="RecordMargin"/> from every side) with ground under it, so it is not put back at the edge it left by. A player who leaves it is put back at <see cref="spawnPoint"/>, or where they started. Each put-back
/// is one line in the error log.
/// </summary>
public sealed class WorldBounds : Behaviour
{
    private const float RecordSeconds = 7f;
    private const float GroundBelow = 3f;
    private const float Lift = 2f;
    private const float RecordMargin = 20f;

    public Vec3 minimum = new(-1000f, -10f, -1000f);
    public Vec3 maximum = new(1000f, 500f, 1000f);
    public Body? car;
    public SceneNode? player;
    public Transform? spawnPoint;

    private Vec3 carPosition;
    private Quat carRotation = Quat.Identity;
    private Vec3 playerStart;
    private Quat playerStartRotation = Quat.Identity;

    /// <summary>How many times something was put back.</summary>
    public int PutBacks { get; private set; }

    protected override void Start()
    {
        if (player.Exists())
        {
            playerStart = player.Transform.Position;
            playerStartRotation = player.Transform.Rotation;
        }
        if (car.Exists())
        {
            carPosition = car.Transform.Position;
            carRotation = car.Transform.Rotation;
            StartSequence("RecordCar", RecordCar());
        }
    }

    private IEnumerator<Wait> RecordCar()
    {
        while (true)
        {
            yield return Wait.Seconds(RecordSeconds);
            Vec3 p = car!.Transform.Position;
            if (Inside(p, RecordMargin) && Scene.Physics.TryRayCast(p + Vec3.Up, Vec3.Down, 1f + GroundBelow, out _, ignore: car))
            {
                carPosition = p;
                carRotation = car.Transform.Rotation;
            }
        }
    }

    protected override void Update()
    {
        if (car.Exists() && car.Node.ActiveInHierarchy && !Inside(car.Transform.Position))
        {
            Vec3 left = car.Transform.Position;
            car.Transform.SetPositionAndRotation(carPosition + Vec3.Up * Lift, carRotation);
            car.Velocity = Vec3.Zero;
            car.AngularVelocity = Vec3.Zero;
            Report(car.Node, left, "where it last stood on the ground");
        }
        if (player.Exists() && player.ActiveInHierarchy && !Inside(player.Transform.Position))
        {
            Vec3 left = player.Transform.Position;
            if (spawnPoint.Exists())
            {
                player.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
            }
            else
            {
                player.Transform.SetPositionAndRotation(playerStart, playerStartRotation);
            }
            Report(player, left, "at the spawn point");
        }
    }

    private bool Inside(Vec3 p, float margin = 0f) =>
        p.X >= minimum.X + margin && p.Y >= minimum.Y && p.Z >= minimum.Z + margin
        && p.X <= maximum.X - margin && p.Y <= maximum.Y && p.Z <= maximum.Z - margin;

    private void Report(SceneNode node, Vec3 left, string where)
    {
        PutBacks++;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"{node.Path} left the world at ({left.X:0.0}, {left.Y:0.0}, {left.Z:0.0}); put back {where}"));
    }
}
