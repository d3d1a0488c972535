using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// Dark marks on the ground where a tyre slides past <see cref="threshold"/>: strips laid from the last mark to the
/// tyre's contact patch, which fade to the road's grey over <see cref="fadeSeconds"/> and then go. There are at most
/// <see cref="capacity"/> strips; the oldest is taken for a new one, so a long slide never costs more, and nothing is
/// made once the strips exist.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    // Above the contact patch: the town's road surfaces are drawn 2 cm above the ground the wheels stand on.
    private const float Lift = 0.03f;
    private const float Thickness = 0.004f;

    public float threshold = 0.4f;
    public float fadeSeconds = 20f;
    public int capacity = 256;
    public float width = 0.2f;

    /// <summary>A strip is laid once the tyre has slid this far since the last one.</summary>
    public float segmentLength = 0.3f;

    public Color fresh = new(0.06f, 0.06f, 0.07f, 1f);
    public Color faded = new(0.23f, 0.24f, 0.26f, 1f);

    // Each frame re-colours this many of the strips on the ground in turn: with all 256 down a strip's shade is
    // half a second old at most, which no eye tells from the exact one over a fade of seconds, and a car's marks
    // touch a few strips a frame rather than hundreds.
    private const int RecolouredPerFrame = 8;

    private Car_Controller? car;
    private Body? body;
    private Strip[] strips = [];
    private Vec3[] lastMark = [];
    private bool[] marking = [];
    private int next;
    private int fadeCursor;
    private double clock;

    /// <summary>How many strips are on the ground now.</summary>
    public int Showing { get; private set; }

    protected override void Start()
    {
        car = GetComponent<Car_Controller>();
        body = GetComponent<Body>();
        int wheels = car.OrMissing("The Car_Controller on the car").Wheel_Colliders.Length;
        lastMark = new Vec3[wheels];
        marking = new bool[wheels];
        // The strips lie in the world, not on the car, so they stay where they were laid.
        SceneNode holder = Scene.CreateNode(Node.Name + " skid marks");
        Mesh box = Mesh.Primitive("box");
        strips = new Strip[Math.Max(capacity, 1)];
        for (int i = 0; i < strips.Length; i++)
        {
            SceneNode node = Scene.CreateNode("Mark", holder);
            node.Transform.LocalScale = Vec3.Zero;
            MeshRenderer renderer = node.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            renderer.Color = fresh;
            strips[i] = new Strip(node.Transform, renderer);
        }
    }

    protected override void Update()
    {
        Fade(Time.FrameTime);
        PhysicsWheel[] wheels = car.OrMissing("The Car_Controller on the car").Wheel_Colliders;
        float speed = body.OrMissing("The car's body").Velocity.Length;
        for (int i = 0; i < wheels.Length && i < marking.Length; i++)
        {
            if (!wheels[i].Exists() || !wheels[i].TryGetGroundContact(out GroundContact contact)
                || TyreSlip.Sliding(contact, speed) <= threshold)
            {
                marking[i] = false;
                continue;
            }
            Vec3 at = contact.Point + Lift * contact.Normal;
            if (!marking[i])
            {
                marking[i] = true;
                lastMark[i] = at;
                continue;
            }
            Vec3 run = at - lastMark[i];
            if (run.Length >= segmentLength)
            {
                Lay(lastMark[i], at, contact.Normal);
                lastMark[i] = at;
            }
        }
    }

    private void Lay(Vec3 from, Vec3 to, Vec3 normal)
    {
        ref Strip strip = ref strips[next];
        next = (next + 1) % strips.Length;
        // The strips on the ground are the last Showing ones before next; with all of them down, this one is the oldest.
        Showing = Math.Min(Showing + 1, strips.Length);
        Vec3 run = to - from;
        strip.Transform.SetPositionAndRotation(0.5f * (from + to), Quat.LookRotation(run, normal));
        strip.Transform.LocalScale = new Vec3(width, Thickness, run.Length);
        strip.Renderer.Color = fresh;
        strip.Born = clock;
    }

    /// <summary>
    /// Retires the strips that have faded, oldest first (they were laid in turn and all fade alike), then re-colours
    /// one slice of those left. A car that leaves no marks costs nothing here.
    /// </summary>
    private void Fade(float dt)
    {
        clock += dt;
        while (Showing > 0)
        {
            ref Strip oldest = ref strips[Oldest];
            if (clock - oldest.Born < fadeSeconds)
            {
                break;
            }
            oldest.Transform.LocalScale = Vec3.Zero;
            Showing--;
        }
        if (Showing == 0)
        {
            return;
        }
        int first = Oldest;
        for (int n = 0; n < Math.Min(RecolouredPerFrame, Showing); n++)
        {
            fadeCursor = (fadeCursor + 1) % Showing;
            ref Strip strip = ref strips[(first + fadeCursor) % strips.Length];
            strip.Renderer.Color = Color.Lerp(fresh, faded, (float)(clock - strip.Born) / fadeSeconds);
        }
    }

    private int Oldest => (next - Showing + strips.Length) % strips.Length;

    /// <summary>One strip: where it lies, how it is drawn, and when it was laid (seconds of the marks' clock).</summary>
    private struct Strip(Transform transform, MeshRenderer renderer)
    {
        public Transform Transform = transform;
        public MeshRenderer Renderer = renderer;
        public double Born;
    }
}
