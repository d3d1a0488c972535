using Axle.Host;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Bench;

/// <summary>
/// The bodies, colliders and wheels of a loaded scene rebuilt in a bare Jitter2 world as the host builds them (static
/// shapes placed bare on their nodes, body shapes around the centre of mass, each body where and as heavy as the
/// host's), with none of the layer: no nodes, no behaviours, no notifications. Each car is a <see cref="BareCar"/>,
/// either pushed forward along the road, put back at rest where it started when it strays <see cref="Leash"/> m or
/// loses the ground (so every timed step drives on the road), or held on a circle at a speed. What remains of a
/// frame is the engine's work.
/// </summary>
internal sealed class JitterAlone : IDisposable
{
    private const float Leash = 40f;
    private const float Push = 2500f;

    private readonly World world;
    private readonly List<(BareCar Car, JVector Position, JQuaternion Orientation)> cars = [];
    private readonly FixedStepClock clock = new();
    private readonly (float Speed, float YawRate)? circle;

    /// <param name="scene">The loaded scene whose physics is rebuilt.</param>
    /// <param name="circle">Null: the cars are pushed along the road; else each is held at this speed (m/s) and turn rate (rad/s).</param>
    public JitterAlone(Scene scene, (float Speed, float YawRate)? circle = null)
    {
        this.circle = circle;
        world = PhysicsWorld.CreateEngine();
        var bodies = new Dictionary<Body, RigidBody>();
        var colliders = new List<Collider>();
        var built = new List<RigidBodyShape>();
        foreach (SceneNode root in scene.Roots)
        {
            root.GetComponentsInChildren(colliders);
        }
        foreach (Collider c in colliders)
        {
            // What stands solid in the host's world: colliders with engine shapes that are no trigger and no
            // stand-in (a wheel only casts and has none, a character capsule's shape is a stand-in).
            if (c.Entry is not { IsStandIn: false, AttachedAsTrigger: false, Shapes.Count: > 0 } || c.IsTrigger || !c.Node.ActiveInHierarchy)
            {
                continue;
            }
            Body? owner = c.Node.GetComponentInParent<Body>();
            built.Clear();
            if (owner is { Rigid: null } || c.BuildShapes(new ShapeFrame(c.Transform, owner?.Transform ?? c.Transform), owner is not null, built) is not null)
            {
                continue;
            }
            if (owner is null)
            {
                AddStatic(c.Transform, built);
                continue;
            }
            RigidBody rigid = BodyOf(owner, bodies);
            foreach (RigidBodyShape shape in built)
            {
                if (shape is TransformedShape t)
                {
                    t.Translation -= owner.ComOffset;
                }
                rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        foreach ((Body body, RigidBody rigid) in bodies)
        {
            var own = new List<PhysicsWheel>();
            body.Node.GetComponentsInChildren(own);
            if (own.Count == 0)
            {
                continue;
            }
            var car = new BareCar(world, rigid);
            foreach (PhysicsWheel w in own)
            {
                JVector anchor = JVector.Transform(w.Transform.Position.ToJitter() - rigid.Position, JQuaternion.Conjugate(rigid.Orientation));
                car.AddWheel(anchor, w.Radius, w.SuspensionDistance, w.Spring, w.Damper);
            }
            cars.Add((car, rigid.Position, rigid.Orientation));
        }
    }

    public int BodyCount => world.RigidBodies.Count;

    /// <summary>Whether every car had all its wheels on the ground in every step since <see cref="ResetCounts"/>, and how many steps that was.</summary>
    public (bool Grounded, int Steps) Grounding
    {
        get
        {
            int steps = 0;
            bool grounded = cars.Count > 0;
            foreach ((BareCar car, _, _) in cars)
            {
                grounded &= car.Counts.Grounded == car.Counts.Steps && car.Counts.Steps > 0;
                steps += car.Counts.Steps;
            }
            return (grounded, steps);
        }
    }

    /// <summary>Times the cars were put back where they started during the timed frames.</summary>
    public int Resets { get; private set; }

    private void AddStatic(Transform at, List<RigidBodyShape> shapes)
    {
        RigidBody rigid = world.CreateRigidBody();
        rigid.Position = at.Position.ToJitter();
        rigid.Orientation = at.Rotation.ToJitter();
        rigid.Friction = 0.6f;
        foreach (RigidBodyShape shape in shapes)
        {
            bool bare = shape is TransformedShape t && t.Translation.LengthSquared() == 0f && t.Transformation.Equals(JMatrix.Identity);
            rigid.AddShape(bare ? ((TransformedShape)shape).OriginalShape : shape, MassInertiaUpdateMode.Preserve);
        }
        rigid.MotionType = MotionType.Static;
    }

    private RigidBody BodyOf(Body body, Dictionary<Body, RigidBody> bodies)
    {
        if (!bodies.TryGetValue(body, out RigidBody? rigid))
        {
            RigidBody host = body.Rigid!;
            rigid = world.CreateRigidBody();
            rigid.Position = host.Position;
            rigid.Orientation = host.Orientation;
            rigid.Friction = host.Friction;
            rigid.Restitution = host.Restitution;
            rigid.Damping = host.Damping;
            rigid.SetMassInertia(host.InverseInertia, 1f / host.Mass, setAsInverse: true);
            bodies[body] = rigid;
        }
        return rigid;
    }

    /// <summary>Starts the counts of <see cref="Grounding"/> and <see cref="Resets"/> afresh, as the timed frames begin.</summary>
    public void ResetCounts()
    {
        foreach ((BareCar car, _, _) in cars)
        {
            car.ResetCounts();
        }
        Resets = 0;
    }

    public void Frame(float frameTime)
    {
        int steps = clock.Advance(frameTime, 0.02f, 0.333f);
        for (int s = 0; s < steps; s++)
        {
            foreach ((BareCar car, JVector position, JQuaternion orientation) in cars)
            {
                if (circle is { } c)
                {
                    HoldOnCircle(car.Body, c.Speed, c.YawRate);
                    car.Step(0.02f, 0f);
                    continue;
                }
                int groundedBefore = car.Counts.Grounded;
                car.Step(0.02f, Push);
                bool lostGround = car.Counts.Grounded == groundedBefore;
                if (lostGround || (car.Body.Position - position).Length() > Leash)
                {
                    PutBack(car, position, orientation);
                }
            }
            world.Step(0.02f, multiThread: false);
        }
    }

    /// <summary>The car's speed and turn about its up axis set; how it bounces and leans is left to the suspension.</summary>
    private static void HoldOnCircle(RigidBody body, float speed, float yawRate)
    {
        JVector up = JVector.Transform(JVector.UnitY, body.Orientation);
        JVector forward = JVector.Transform(JVector.UnitZ, body.Orientation);
        body.Velocity = speed * forward + (body.Velocity * up) * up;
        body.AngularVelocity = body.AngularVelocity - (body.AngularVelocity * up) * up + yawRate * up;
    }

    // A step that lost the ground stays counted against the car: putting it back keeps it on the road, it hides nothing.
    private void PutBack(BareCar car, JVector position, JQuaternion orientation)
    {
        car.Body.Position = position;
        car.Body.Orientation = orientation;
        car.Body.Velocity = JVector.Zero;
        car.Body.AngularVelocity = JVector.Zero;
        Resets++;
    }

    public void Dispose() => world.Dispose();
}
