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
    private readonly Dictionary<ulong, ColliderEntry> byShape = [];
    private readonly HashSet<long> ignored = [];
    private readonly List<Notification> notifications = [];
    private readonly ContactRecorder contacts;
    private readonly BreakFilter breaks;
    private readonly TriggerTracker triggers;
    private readonly List<Body> bodies = [];
    private readonly List<Body> changedNodes = [];
    private readonly List<Body> carried = [];
    private readonly List<Body> wheeled = [];
    private readonly List<ColliderEntry> statics = [];
    private bool staticsMoved;
    private readonly List<CharacterCapsule> capsules = [];
    private readonly List<Body> pushed = [];
    private readonly List<Body> awake = [];
    private readonly List<Body> drawn = [];
    private readonly List<Body> drawnBefore = [];
    private long drawCount;
    private int nextColliderId = 1;
    private int pairsReserved;
    private float? badStep;

    /// <summary>The engine world the colliders join.</summary>
    internal World Engine => world;

    /// <summary>The character capsules in the world, which follow their nodes when moved by hand.</summary>
    internal List<CharacterCapsule> Capsules => capsules;

    /// <summary>The convex hulls built so far, shared by colliders of equal shape.</summary>
    internal HullCache Hulls { get; } = new();

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = CreateEngine();
        contacts = new ContactRecorder(byShape, notifications);
        triggers = new TriggerTracker(byShape, notifications);
        world.BroadPhaseFilter = new ContactFilter(byShape, ignored);
        breaks = new BreakFilter(byShape, notifications);
        world.NarrowPhaseFilter = breaks;
        dropIgnoredPair = DropIgnoredPair;
        InitialiseQueries();
    }

    /// <summary>
    /// The engine world with the host's settings: the deterministic solver (stepped on the calling thread only);
    /// one solve per step with extra iterations, which keeps stacks standing at the 0.02 s step and keeps the wheel
    /// forces, applied once before each step, in step with gravity. Continuous detection makes one pass a step: the
    /// pieces of a broken prop, hundreds of fast bodies at once, cost several frames' time with more.
    /// </summary>
    internal static World CreateEngine() => new()
    {
        SolveMode = SolveMode.Deterministic,
        SubstepCount = 1,
        SolverIterations = (12, 4),
        CcdIterations = 1,
    };

    /// <summary>
    /// The closing distance per step below which a pair is left to discrete detection even when a body of it detects
    /// continuously: a body thicker than this, closing by less, still overlaps whatever it meets at the end of some
    /// step, so it cannot pass through unseen; only faster pairs need the sweep.
    /// </summary>
    private const float ContinuousTravel = 0.2f;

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
        if (!a.Exists() || !b.Exists() || a == b || a.Entry is not { } ea || b.Entry is not { } eb
            || !ignored.Add(ColliderPairs.Key(ea.Id, eb.Id)))
        {
            return;
        }
        ea.Frame?.ClearContactCache();
        eb.Frame?.ClearContactCache();
    }

    /// <summary>Whether collisions between the two colliders are ignored, in either order.</summary>
    public bool IsIgnoring(Collider a, Collider b) =>
        a.Entry is { } ea && b.Entry is { } eb && ignored.Contains(ColliderPairs.Key(ea.Id, eb.Id));

    public void Dispose() => world.Dispose();
}
