using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// Breaks a prop into physical pieces when the car hits it hard enough: the prop's own box collider goes, and every
/// piece (a descendant that was active at start) becomes a body with a convex mesh collider that ignores the car's
/// wheels (and, when asked, its box collider). <see cref="releaseTime"/> seconds after the latest breaking hit the
/// pieces lose their bodies and mesh colliders and stay where they came to rest.
/// </summary>
public sealed class DamageItem : Behaviour
{
    private const string CarTag = "Car";
    private const string ReleaseSequence = "ReleaseCollisions";
    private const float PieceMass = 100f;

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
        foreach (Transform piece in pieces)
        {
            if (piece != Transform)
            {
                MakeBody(piece.Node, carBox);
            }
        }

        StopSequence(ReleaseSequence);
        StartSequence(ReleaseSequence, ReleaseCollisions(pieces, releaseTime));
    }

    private void MakeBody(SceneNode piece, BoxCollider? carBox)
    {
        if (piece.GetComponent<Body>() is null)
        {
            Body body = piece.AddComponent<Body>();
            body.Mass = PieceMass;
            body.CollisionDetection = CollisionDetection.Continuous;
        }
        if (piece.GetComponent<MeshCollider>() is not null)
        {
            return;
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
