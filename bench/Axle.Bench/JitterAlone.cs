using System.Diagnostics;
using Axle.Host;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Bench;

/// <summary>
/// The bodies, colliders and wheel casts of a loaded scene rebuilt in a bare Jitter2 world, with the engine set up as the
/// host sets it up: no nodes, no behaviours, no notifications. Each wheel is one sphere cast per step and a plain spring
/// push, each car gets a constant forward push; what remains of a frame is the engine's own cost.
/// </summary>
internal sealed class JitterAlone : IDisposable
{
    private const float Gravity = 9.81f;

    private readonly World world;
    private readonly List<Wheel> wheels = [];
    private readonly List<RigidBody> cars = [];
    private readonly FixedStepClock clock = new();
    private readonly DynamicTree.SweepCastFilterPre skipOwn;
    private readonly DynamicTree.SweepCastFilterPost anyHit = static result => result.Lambda > 0f;
    private RigidBody? casting;

    public JitterAlone(Scene scene)
    {
        world = PhysicsWorld.CreateEngine();
        skipOwn = proxy => proxy is not RigidBodyShape { RigidBody: { } b } || b != casting;
        var bodies = new Dictionary<Body, RigidBody>();
        var colliders = new List<Collider>();
        var built = new List<RigidBodyShape>();
        foreach (SceneNode root in scene.Roots)
        {
            root.GetComponentsInChildren(colliders);
        }
        foreach (Collider c in colliders)
        {
            if (c is PhysicsWheel or CharacterCapsule || c.IsTrigger)
            {
                continue;
            }
            Body? owner = c.Node.GetComponentInParent<Body>();
            built.Clear();
            if (c.BuildShapes(new ShapeFrame(c.Transform, owner?.Transform ?? c.Transform), owner is not null, built) is not null)
            {
                continue;
            }
            RigidBody rigid = owner is null ? Place(c.Transform) : BodyOf(owner, bodies);
            rigid.AddShapes(built, MassInertiaUpdateMode.Preserve);
            if (owner is null)
            {
                rigid.MotionType = MotionType.Static;
            }
        }
        foreach ((Body body, RigidBody rigid) in bodies)
        {
            rigid.SetMassInertia(body.Mass);
            var own = new List<PhysicsWheel>();
            body.Node.GetComponentsInChildren(own);
            foreach (PhysicsWheel w in own)
            {
                JVector anchor = (body.Transform.Rotation.Inverse * (w.Transform.Position - body.Transform.Position)).ToJitter();
                wheels.Add(new Wheel(rigid, anchor, w.Radius, w.SuspensionDistance, w.Spring, w.Damper));
                rigid.DeactivationTime = TimeSpan.MaxValue;
            }
            if (own.Count > 0)
            {
                cars.Add(rigid);
            }
        }
    }

    public int BodyCount => world.RigidBodies.Count;

    private RigidBody Place(Transform at)
    {
        RigidBody rigid = world.CreateRigidBody();
        rigid.Position = at.Position.ToJitter();
        rigid.Orientation = at.Rotation.ToJitter();
        rigid.Friction = 0.6f;
        rigid.Damping = (0f, 0f);
        return rigid;
    }

    private RigidBody BodyOf(Body body, Dictionary<Body, RigidBody> bodies)
    {
        if (!bodies.TryGetValue(body, out RigidBody? rigid))
        {
            rigid = Place(body.Transform);
            bodies[body] = rigid;
        }
        return rigid;
    }

    /// <summary>Runs <paramref name="frames"/> frames and records each one's cost.</summary>
    public FrameProfile Measure(int frames, float frameTime)
    {
        var profile = new FrameProfile(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(frameTime);
            profile.Record(start, Stopwatch.GetTimestamp());
        }
        profile.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return profile;
    }

    public void Frame(float frameTime)
    {
        int steps = clock.Advance(frameTime, 0.02f, 0.333f);
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                Suspend(wheels[i], 0.02f);
            }
            for (int i = 0; i < cars.Count; i++)
            {
                RigidBody car = cars[i];
                car.AddForce(JVector.Transform(new JVector(0f, 0f, 3000f), car.Orientation));
            }
            world.Step(0.02f, multiThread: false);
        }
    }

    private void Suspend(Wheel w, float step)
    {
        RigidBody body = w.Body;
        JVector up = JVector.Transform(JVector.UnitY, body.Orientation);
        JVector start = body.Position + JVector.Transform(w.Anchor, body.Orientation) + w.Radius * up;
        casting = body;
        if (!world.DynamicTree.SweepCastSphere(w.Radius, start, -1f * up, w.Travel + w.Radius, skipOwn, anyHit,
                out _, out _, out JVector point, out _, out float lambda))
        {
            return;
        }
        float compression = w.Travel - Math.Clamp(lambda - w.Radius, 0f, w.Travel);
        JVector arm = point - body.Position;
        float rate = -1f * ((body.Velocity + (body.AngularVelocity % arm)) * up);
        float load = Math.Clamp(w.Spring * compression + w.Damper * rate, 0f, 10f * Gravity * body.Mass);
        body.ApplyImpulse(step * load * up, point);
    }

    public void Dispose() => world.Dispose();

    private sealed record Wheel(RigidBody Body, JVector Anchor, float Radius, float Travel, float Spring, float Damper);
}
