using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Bench;

/// <summary>
/// A car of a bare Jitter2 world that does the engine work the game's car does, with none of the layer: per wheel
/// and step the rays the game's wheel casts through the engine's tree (one from a radius above the mount, the
/// suspension travel and the tyre's diameter long, skipping the car itself, ground only where it faces up; and
/// where the wheel stood on the ground in the last step and has moved far enough since, one along its path just
/// above that ground, and where that meets a steep face, one down onto the top of it), a spring and damper push at
/// the hit, and a plain tyre that takes out the contact's sideways slip. Whether every wheel found ground is counted
/// each step, so a baseline can show its car really drove on the road.
/// </summary>
internal sealed class BareCar
{
    private const float Gravity = 9.81f;
    private const float GroundCosine = 0.1736f;
    private const float PathRise = 0.02f;
    private const float MinPath = 0.15f;
    private const float GroundCosineOfFace = 0.7071f;
    private const float EdgeHeight = 0.01f;

    private readonly World world;
    private readonly List<BareWheel> wheels = [];
    private readonly DynamicTree.RayCastFilterPre skipOwn;
    private readonly DynamicTree.RayCastFilterPost groundOnly;
    private readonly DynamicTree.RayCastFilterPost anyFace;
    private JVector up;

    public BareCar(World world, RigidBody body)
    {
        this.world = world;
        Body = body;
        body.DeactivationTime = TimeSpan.MaxValue;
        skipOwn = proxy => proxy is RigidBodyShape { RigidBody: { } b } && b != Body;
        groundOnly = result => result.Lambda > 0f && result.Normal * up >= GroundCosine;
        anyFace = result => result.Lambda > 0f;
    }

    public RigidBody Body { get; }

    public int WheelCount => wheels.Count;

    /// <summary>Steps in which every wheel found ground, and steps in all, since the last <see cref="ResetCounts"/>.</summary>
    public (int Grounded, int Steps) Counts { get; private set; }

    /// <summary>A wheel mounted at <paramref name="anchor"/>, in the body's axes relative to its centre of mass.</summary>
    public void AddWheel(JVector anchor, float radius, float travel, float spring, float damper) =>
        wheels.Add(new BareWheel(anchor, radius, travel, spring, damper));

    public void ResetCounts() => Counts = (0, 0);

    /// <summary>One step of suspension and tyres; <paramref name="push"/> drives the car along its forward axis (N).</summary>
    public void Step(float step, float push)
    {
        up = JVector.Transform(JVector.UnitY, Body.Orientation);
        JVector forward = JVector.Transform(JVector.UnitZ, Body.Orientation);
        int grounded = 0;
        foreach (BareWheel w in wheels)
        {
            if (Suspend(w, forward, step, push / wheels.Count))
            {
                grounded++;
            }
        }
        Counts = (Counts.Grounded + (grounded == wheels.Count ? 1 : 0), Counts.Steps + 1);
    }

    private bool Suspend(BareWheel w, JVector forward, float step, float push)
    {
        JVector start = Body.Position + JVector.Transform(w.Anchor, Body.Orientation) + w.Radius * up;
        float reach = w.Travel + 2f * w.Radius;
        bool below = world.DynamicTree.RayCast(start, -1f * up, reach, skipOwn, groundOnly, out _, out _, out float lambda);
        if (w.Grounded && Kerb(w.Point, below ? start - lambda * up : start - reach * up, start, reach, out float kerb) && (!below || kerb < lambda - EdgeHeight))
        {
            below = true;
            lambda = kerb;
        }
        w.Grounded = below;
        if (!below)
        {
            return false;
        }
        JVector point = start - lambda * up;
        w.Point = point;
        float compression = w.Travel - Math.Clamp(lambda - 2f * w.Radius, 0f, w.Travel);
        JVector arm = point - Body.Position;
        JVector velocity = Body.Velocity + (Body.AngularVelocity % arm);
        float rate = -1f * (velocity * up);
        float load = Math.Clamp(w.Spring * compression + w.Damper * rate, 0f, 10f * Gravity * Body.Mass);
        JVector side = forward % up;
        float slip = velocity * side;
        float grip = Math.Clamp(-slip * Body.Mass / wheels.Count / step, -load, load);
        Body.ApplyImpulse(step * (load * up + grip * side + push * forward), point);
        return true;
    }

    /// <summary>
    /// The game wheel's path ray: from just above the last contact to just above this step's ground, and where it
    /// meets a steep face, down onto the top of it from the height the ray below started at.
    /// </summary>
    private bool Kerb(JVector last, JVector ground, JVector start, float reach, out float distance)
    {
        distance = 0f;
        JVector from = last + PathRise * up;
        JVector path = ground + PathRise * up - from;
        float length = path.Length();
        if (length < MinPath)
        {
            return false;
        }
        JVector along = (1f / length) * path;
        if (!world.DynamicTree.RayCast(from, along, length, skipOwn, anyFace, out _, out JVector normal, out float travelled) || normal * up > GroundCosineOfFace)
        {
            return false;
        }
        JVector over = from + (travelled + PathRise) * along;
        JVector top = over + ((start - over) * up) * up;
        return world.DynamicTree.RayCast(top, -1f * up, reach, skipOwn, groundOnly, out _, out _, out distance);
    }

    private sealed class BareWheel(JVector anchor, float radius, float travel, float spring, float damper)
    {
        public JVector Anchor { get; } = anchor;
        public float Radius { get; } = radius;
        public float Travel { get; } = travel;
        public float Spring { get; } = spring;
        public float Damper { get; } = damper;

        /// <summary>Whether the wheel found ground in the last step, and where.</summary>
        public bool Grounded { get; set; }
        public JVector Point { get; set; }
    }
}
