using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Axle.Host;

/// <summary>
/// The physics of one scene, on the Jitter2 engine: bodies, colliders, wheels and character capsules of the
/// scene's nodes, stepped at the fixed physics step, with trigger and collision reports and scene queries.
/// </summary>
/// <remarks>
/// The engine runs single-threaded in its deterministic solver mode, so a run repeats exactly with the same frames
/// and input. Bodies and colliders added or removed during a frame join or leave the engine before the next step
/// (or the next query), however many change at once.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private static readonly Comparison<Body> ParentsFirst = static (x, y) => x.Depth.CompareTo(y.Depth);

    private readonly Scene scene;
    private readonly World world;
    private readonly FixedStepClock clock = new();
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly HashSet<long> ignored = [];
    private readonly List<Notification> notifications = [];
    private readonly ContactRecorder contacts;
    private readonly TriggerTracker triggers;
    private readonly List<Body> bodies = [];
    private readonly List<Collider> statics = [];
    private readonly List<CharacterCapsule> capsules = [];
    private readonly List<Body> pushed = [];
    private readonly List<Body> awake = [];
    private readonly List<Body> drawn = [];
    private readonly List<Body> drawnBefore = [];
    private long drawCount;
    private int nextColliderId = 1;

    /// <summary>The convex hulls built so far, shared by colliders of equal shape.</summary>
    internal HullCache Hulls { get; } = new();
    private float? badStep;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = CreateEngine();
        contacts = new ContactRecorder(byShape, notifications);
        triggers = new TriggerTracker(byShape, notifications);
        world.BroadPhaseFilter = new ContactFilter(byShape, ignored);
        dropIgnoredPair = DropIgnoredPair;
        InitialiseQueries();
    }

    /// <summary>
    /// The engine world with the host's settings: the deterministic solver (stepped on the calling thread only);
    /// one solve per step with extra iterations, which keeps stacks standing at the 0.02 s step and keeps the wheel
    /// forces, applied once before each step, in step with gravity.
    /// </summary>
    internal static World CreateEngine() => new()
    {
        SolveMode = SolveMode.Deterministic,
        SubstepCount = 1,
        SolverIterations = (12, 4),
    };

    /// <summary>Gravity in metres per second squared; y is up.</summary>
    public Vec3 Gravity
    {
        get => world.Gravity.ToVec3();
        set => world.Gravity = value.ToJitter();
    }


    /// <summary>Physics steps run since the scene started.</summary>
    public long StepCount { get; private set; }

    private Time Time => scene.Host.Time;

    /// <summary>
    /// From now on <paramref name="a"/> and <paramref name="b"/> pass through each other, and a wheel told to ignore a
    /// collider no longer finds it as ground. A collider that is absent or destroyed makes this a no-op; removing
    /// either collider later drops the pair.
    /// </summary>
    public void IgnoreCollision(Collider? a, Collider? b)
    {
        if (!a.Exists() || !b.Exists() || a == b || !ignored.Add(ColliderPairs.Key(a.Id, b.Id)))
        {
            return;
        }
        a.Frame?.ClearContactCache();
        b.Frame?.ClearContactCache();
    }

    /// <summary>Whether collisions between the two colliders are ignored, in either order.</summary>
    public bool IsIgnoring(Collider a, Collider b) => ignored.Contains(ColliderPairs.Key(a.Id, b.Id));

    /// <summary>
    /// The physics part of a frame: pending additions and removals, nodes moved by hand, then as many fixed steps as
    /// the frame time calls for (each: wheel forces, engine step, drag, trigger overlaps), then the poses to the nodes.
    /// </summary>
    internal void Simulate(float frameTime)
    {
        Commit();
        FollowMovedNodes(frameTime);
        float step = Time.PhysicsStep;
        if (!(step > 0f) || float.IsInfinity(step))
        {
            ReportBadStep(step);
            return;
        }
        int steps = clock.Advance(frameTime, step, Time.MaxPhysicsPerFrame);
        for (int i = 0; i < pushed.Count; i++)
        {
            pushed[i].CollectForces(frameTime);
        }
        for (int s = 0; s < steps; s++)
        {
            Step(step, first: s == 0);
        }
        WritePoses(steps > 0);
    }

    internal void BodyPushed(Body b) => pushed.Add(b);

    /// <summary>
    /// Poses to the nodes of the bodies that are awake, parents before children (a child body's node hangs from its
    /// parent's), and a last time to those that fell asleep since the previous frame. Sleeping bodies cost nothing.
    /// </summary>
    private void WritePoses(bool stepped)
    {
        drawCount++;
        GatherAwake();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(awake).Sort(ParentsFirst);
        float fraction = clock.Fraction;
        drawn.Clear();
        for (int i = 0; i < awake.Count; i++)
        {
            Body b = awake[i];
            if (stepped || b.Interpolation == BodyInterpolation.Interpolate)
            {
                b.WritePose(fraction);
                b.DrawnAt = drawCount;
                drawn.Add(b);
            }
        }
        for (int i = 0; i < drawnBefore.Count; i++)
        {
            Body b = drawnBefore[i];
            if (b.DrawnAt != drawCount && b.Rigid is not null)
            {
                b.SyncPrevious();
                b.WritePose(1f);
            }
        }
        drawnBefore.Clear();
        drawnBefore.AddRange(drawn);
    }

    private void GatherAwake()
    {
        awake.Clear();
        foreach (RigidBody r in world.RigidBodies.Active)
        {
            if (r.Tag is Body b)
            {
                awake.Add(b);
            }
        }
    }

    private void ReportBadStep(float step)
    {
        if (badStep is { } reported && reported.Equals(step))
        {
            return;
        }
        badStep = step;
        scene.Host.Log.Write($"error: the physics step is {step.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; it must be a positive number of seconds, so physics stands still until it is");
    }

    private void Step(float step, bool first)
    {
        if (first)
        {
            for (int i = 0; i < pushed.Count; i++)
            {
                pushed[i].ApplyCarriedImpulses();
                pushed[i].IsPushed = false;
            }
            pushed.Clear();
        }
        // Sleeping bodies neither move nor carry wheels (a body with wheels never sleeps), so only the awake ones
        // are visited; they are listed first because wheel pushes may wake the ground they stand on.
        GatherAwake();
        for (int i = 0; i < awake.Count; i++)
        {
            Body b = awake[i];
            if (b.Interpolation == BodyInterpolation.Interpolate)
            {
                b.SyncPrevious();
            }
            if (b.Wheels.Count > 0)
            {
                WheelSolver.Step(this, b, step);
            }
        }
        // A scene without physics objects leaves the engine alone (the world always holds its own anchor body).
        if (world.RigidBodies.Count > 1)
        {
            world.Step(step, multiThread: false);
        }
        StepCount++;
        for (int i = 0; i < awake.Count; i++)
        {
            awake[i].ApplyDrag(step);
        }
        triggers.Evaluate(world);
    }

    internal void DeliverNotifications()
    {
        // Hooks may add or remove colliders, which can queue leaves: those are delivered in this same pass.
        for (int i = 0; i < notifications.Count; i++)
        {
            notifications[i].Deliver(scene);
        }
        notifications.Clear();
    }

    private void FollowMovedNodes(float frameTime)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Body b = bodies[i];
            if (b.Rigid is not null && b.Transform.Version != b.WrittenVersion)
            {
                b.FollowNode(frameTime);
                ForgetContacts(b);
            }
            else
            {
                b.NotCarried();
            }
            for (int w = 0; w < b.Wheels.Count; w++)
            {
                b.Wheels[w].MeasureAnchor();
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            Collider c = statics[i];
            int version = ChainVersion(c.Transform);
            if (version == c.PlacedVersion || c.Frame is not { } frame)
            {
                continue;
            }
            c.PlacedVersion = version;
            if (c.Transform.LossyScale != c.PlacedScale)
            {
                MarkPending(c);
                continue;
            }
            frame.Position = c.Transform.Position.ToJitter();
            frame.Orientation = c.Transform.Rotation.ToJitter();
        }
        for (int i = 0; i < capsules.Count; i++)
        {
            capsules[i].FollowNode();
        }
    }

    private void ForgetContacts(Body b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            contacts.Forget(b.Colliders[i]);
        }
    }

    internal static int ChainVersion(Transform t)
    {
        int sum = 0;
        for (Transform? n = t; n is not null; n = n.Parent)
        {
            sum += n.Version;
        }
        return sum;
    }

    public void Dispose() => world.Dispose();
}
