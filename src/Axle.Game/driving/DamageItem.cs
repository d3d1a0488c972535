using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// Breaks a prop into physical pieces when the car hits it hard enough: the prop's own box collider goes, and every
/// piece (a descendant that was active at start) becomes a body with a convex mesh collider that ignores the car's
/// wheels (and, when asked, its box collider). <see cref="releaseTime"/> seconds after the latest breaking hit the
/// pieces lose their bodies and mesh colliders and stay where they came to rest.
/// </summary>
/// <remarks>
/// The box gives way to the car at the damage speed (its break speed), so the car is not stopped by it in the
/// step of the hit: it drives on through, less the momentum the pieces take, which are knocked ahead of it and
/// scattered outwards. Slower, the box is solid.
/// </remarks>
public sealed class DamageItem : Behaviour
{
    private const string CarTag = "Car";
    private const string ReleaseSequence = "ReleaseCollisions";
    private const float PieceMass = 100f;

    // The pieces leave a little faster than the car that knocks them, spread sideways and up by these shares of its speed.
    private const float KnockAhead = 1.1f;
    private const float KnockOutwards = 0.25f;
    private const float KnockUp = 0.1f;

    public float damageVelocity = 30f;
    public float releaseTime = 10f;
    public bool ignoreCarCollision = true;
    private Transform[]? childs;
    private readonly List<PhysicsWheel> carWheels = [];

    protected override void Start()
    {
        var gathered = new List<Transform>();
        GatherActive(Node, gathered);
        childs = [.. gathered];
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.BreakSpeed = damageVelocity;
            box.BrokenByTag = CarTag;
        }
    }

    private static void GatherActive(SceneNode node, List<Transform> into)
    {
        into.Add(node.Transform);
        foreach (SceneNode child in node.Children)
        {
            if (child.ActiveSelf)
            {
                GatherActive(child, into);
            }
        }
    }

    protected override void Collided(Collision collision)
    {
        SceneNode car = collision.Other.Node;
        if (car.Tag != CarTag || collision.RelativeSpeed < damageVelocity)
        {
            return;
        }
        GetComponent<BoxCollider>()?.Destroy();

        Transform[] pieces = childs.OrMissing("The pieces gathered at start");
        BoxCollider? carBox = car.GetComponent<BoxCollider>();
        carWheels.Clear();
        car.GetComponentsInChildren(carWheels);
        Body? carBody = collision.Other.AttachedBody;
        Vec3 hit = carBody?.Velocity ?? collision.RelativeVelocity;
        Vec3 taken = Vec3.Zero;
        foreach (Transform piece in pieces)
        {
            if (piece != Transform && MakeBody(piece.Node, carBox) is { } body)
            {
                body.Velocity = Knocked(piece.Position, hit);
                taken += body.Mass * body.Velocity;
            }
        }
        if (carBody.Exists() && carBody.Mass > 0f)
        {
            carBody.Velocity -= taken / carBody.Mass;
        }

        StopSequence(ReleaseSequence);
        StartSequence(ReleaseSequence, ReleaseCollisions(pieces, releaseTime));
    }

    /// <summary>
    /// How fast a piece at <paramref name="at"/> leaves when the car hits at <paramref name="hit"/>: a little faster
    /// than the car along its path, outwards from the prop's middle and up.
    /// </summary>
    private Vec3 Knocked(Vec3 at, Vec3 hit)
    {
        float speed = hit.Length;
        Vec3 path = speed > 0f ? hit / speed : Vec3.Zero;
        Vec3 away = at - Transform.Position;
        away -= path * Vec3.Dot(away, path);
        away = new Vec3(away.X, 0f, away.Z);
        Vec3 outwards = away.SqrLength > 1e-6f ? away.Normalized : Vec3.Zero;
        return hit * KnockAhead + speed * (KnockOutwards * outwards + KnockUp * Vec3.Up);
    }

    /// <summary>Gives a piece a body and a convex collider; returns the body it gained, or null when it had one already.</summary>
    private Body? MakeBody(SceneNode piece, BoxCollider? carBox)
    {
        Body? made = null;
        if (piece.GetComponent<Body>() is null)
        {
            made = piece.AddComponent<Body>();
            made.Mass = PieceMass;
            made.CollisionDetection = CollisionDetection.Continuous;
        }
        if (piece.GetComponent<MeshCollider>() is not null)
        {
            return made;
        }
        MeshCollider collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        PhysicsWorld physics = Scene.Physics;
        if (ignoreCarCollision)
        {
            physics.IgnoreCollision(carBox, collider);
        }
        foreach (PhysicsWheel wheel in carWheels)
        {
            physics.IgnoreCollision(wheel, collider);
        }
        return made;
    }

    /// <summary>After <paramref name="delay"/> seconds, takes bodies and mesh colliders off the pieces, whatever they had before the hit.</summary>
    private IEnumerator<Wait> ReleaseCollisions(Transform[] pieces, float delay)
    {
        yield return Wait.Seconds(delay);
        foreach (Transform piece in pieces)
        {
            if (piece != Transform)
            {
                piece.Node.GetComponent<Body>()?.Destroy();
                piece.Node.GetComponent<MeshCollider>()?.Destroy();
            }
        }
    }
}
