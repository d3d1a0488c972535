using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// The per-step wheel model: ground cast and suspension (<see cref="Sense"/>), then, once every wheel of the body
/// knows its load, tyre forces, spin and the push on the body in five phases (<see cref="AlignWithGround"/> to
/// <see cref="PushBody"/>).
/// </summary>
public sealed partial class PhysicsWheel
{
    private const float Gravity = 9.81f;
    private const float SpinDamping = 0.25f;
    private const float MaxSpin = 250f;
    // The rolling resistance coefficient of a car tyre on tarmac: the force against rolling is this share of the load.
    private const float RollingResistance = 0.015f;

    // The path ray runs this far above the last ground, is cast only once the wheel moved this far in a step (so
    // the ray below the middle alone still lands on anything at least that wide), and
    // meets a face (a kerb's side) where the normal of what it hits leans more than 45 degrees from up; the top of
    // what it met counts where it stands at least EdgeHeight above the ground below the wheel's middle.
    private const float PathRise = 0.02f;
    private const float MinPath = 0.15f;
    private const float GroundCosineOfFace = 0.7071f;
    private const float EdgeHeight = 0.01f;

    // A hit whose normal leans more than 80 degrees from the body's up axis is a wall, not ground.
    private const float GroundCosine = 0.1736f;

    // Below StickyLow m/s of sliding the tyre holds the contact still instead of gripping by slip; by StickyHigh slip takes over.
    private const float StickyLow = 0.3f;
    private const float StickyHigh = 1.5f;

    // After this long nearly still, the contact point is remembered and held by a spring, so a parked car does not creep.
    private const float AnchorDelay = 0.5f;
    private const float AnchorStiffness = 160f;

    // The friction curves as the tyre evaluates them each step, made again whenever a curve is set.
    private TyreCurve forwardCurve = new(FrictionCurve.DefaultForward);
    private TyreCurve sidewaysCurve = new(FrictionCurve.DefaultSideways);

    private bool grounded;
    // What the ground contact reports, kept in pieces and put together only when asked for.
    private Collider? groundCollider;
    private float forwardSlip;
    private float sidewaysSlip;
    private float travel;
    private float spin;
    private float spinAngle;
    private float load;
    private float stillTime;
    private bool anchored;
    private JVector anchorPoint;
    private JVector point;
    private JVector normal;
    private JVector contactVelocity;
    private RigidBody? groundBody;
    private JVector anchorLocal;

    // The tyre's work of one step, handed from one phase to the next: the ground's forward and side directions
    // under the wheel, the contact's speed along each, and the forces.
    private JVector groundForward;
    private JVector groundSide;
    private float forwardSpeed;
    private float sideSpeed;
    private TyreForces tyre;

    // What anchorLocal was measured with while the node hangs close below its body: the node above it, the sum of
    // the pose versions between them and the body's scale.
    private (Transform Above, int Versions, Vec3 Scale)? mount;

    // The steer angle's cosine and sine, worked out again only when the angle changes.
    private (float Angle, float Cos, float Sin) steering = (0f, 1f, 0f);

    internal float Load => load;

    /// <summary>Where the wheel's node sits on its body, as last read: metres along the body node's axes.</summary>
    internal Vec3 PlaceOnBody => anchorLocal.ToVec3();

    /// <summary>Reads where the wheel's node sits on its body, before the steps of a frame.</summary>
    /// <returns>Whether the place is kept until a pose between wheel and body, or the body's scale, changes: false for a wheel hanging deeper, which must read it in every frame.</returns>
    internal bool MeasureAnchor()
    {
        Transform carrier = AttachedBody!.Transform;
        Transform node = Transform;
        // A wheel hanging from its body directly or through one node (a group of wheels) keeps its place until a
        // local pose between them or the body's scale changes: pose versions only grow, so their sum tells.
        if (node.Parent is { } above && (above == carrier || above.Parent == carrier))
        {
            int versions = node.Version + (above == carrier ? 0 : above.Version);
            Vec3 scale = carrier.LossyScale;
            if (mount is not { } known || known.Above != above || known.Versions != versions || known.Scale != scale)
            {
                anchorLocal = MountOffset(carrier)!.Value.ToJitter();
                mount = (above, versions, scale);
                node.TellsWheelMount = true;
                above.TellsWheelMount |= above != carrier;
            }
            return true;
        }
        mount = null;
        anchorLocal = (MountOffset(carrier) ?? carrier.Rotation.Inverse * (Transform.Position - carrier.Position)).ToJitter();
        return false;
    }

    /// <summary>
    /// Where the wheel's node sits in its body's axes, from the local poses of the nodes between them, which costs
    /// far less than going through both world poses; null when the node no longer hangs under its body.
    /// </summary>
    private Vec3? MountOffset(Transform carrier)
    {
        Vec3 offset = Vec3.Zero;
        for (Transform? n = Transform; n != carrier; n = n.Parent)
        {
            if (n?.Parent is not { } parent)
            {
                return null;
            }
            offset = Vec3.Scale(parent.LossyScale, n.LocalPosition) + n.LocalRotation * offset;
        }
        return offset;
    }

    /// <summary>
    /// Joins the nearest body as one of its wheels, without a shape of its own: the wheel only casts. A body with
    /// wheels never sleeps, so the wheels run every step.
    /// </summary>
    internal override void Join(PhysicsWorld world, ColliderEntry entry)
    {
        if (Node.GetComponentInParent<Body>() is { Rigid: { } rigid } carrier)
        {
            AttachedBody = carrier;
            mount = null;
            carrier.Wheels.Add(this);
            world.WheelJoined(carrier);
            rigid.DeactivationTime = TimeSpan.MaxValue;
        }
    }

    internal override void Leave(PhysicsWorld world, ColliderEntry entry)
    {
        if (AttachedBody is { } carrier && carrier.Wheels.Remove(this))
        {
            world.WheelLeft(carrier);
        }
        AttachedBody = null;
        LeaveGround();
    }

    internal void LeaveGround()
    {
        grounded = false;
        groundCollider = null;
        forwardSlip = 0f;
        sidewaysSlip = 0f;
        load = 0f;
        travel = SuspensionDistance;
        anchored = false;
    }

    /// <summary>Casts for ground and works out the suspension force, from the body's pose and velocity at the start of the step.</summary>
    internal void Sense(PhysicsWorld world, RigidBody body, in CarrierPose pose, float suspendedMass)
    {
        JVector anchor = pose.Origin + JVector.Transform(anchorLocal, pose.Orientation);
        JVector up = pose.Up;
        // The ray starts a radius above the anchor, so a wheel pushed into the ground reads fully compressed
        // rather than finding nothing; it reaches the bottom of the tyre at full extension.
        var filter = new CastFilter(body, Entry!.Id, SkipStandIns: true, up, GroundCosine);
        JVector start = anchor + Radius * up;
        float reach = SuspensionDistance + 2f * Radius;
        if (!(Radius > 0f) || !FindGround(world, start, pose, reach, filter, out SweepHit hit, out float distance))
        {
            LeaveGround();
            return;
        }
        travel = Math.Clamp(distance - 2f * Radius, 0f, SuspensionDistance);
        normal = hit.Normal;
        point = hit.Point;
        RigidBody? under = hit.Body.MotionType == MotionType.Dynamic ? hit.Body : null;
        JVector velocity = VelocityAt(body, hit.Point);
        if (under is not null)
        {
            velocity -= VelocityAt(under, hit.Point);
        }
        contactVelocity = velocity;
        float compression = SuspensionDistance - travel;
        float compressionRate = -1f * (velocity * up);
        float maxForce = 10f * suspendedMass * Gravity;
        load = Math.Clamp(Spring * compression + Damper * compressionRate, 0f, maxForce);
        grounded = true;
        // References are written only when they change: each write into the wheel costs a write barrier, every step.
        if (groundBody != under)
        {
            groundBody = under;
        }
        if (groundCollider != hit.Collider)
        {
            groundCollider = hit.Collider;
        }
        forwardSlip = 0f;
        sidewaysSlip = 0f;
    }

    /// <summary>
    /// The first of the tyre's five phases in a step, which <see cref="WheelSolver"/> runs for all of a body's wheels
    /// in turn, phase by phase: each phase is one short chain of dependent arithmetic per wheel, so the processor works
    /// on the wheels' chains side by side rather than on one long chain after another. This one turns the wheel's
    /// heading into the ground's plane and reads the contact's speed along and across it; an airborne wheel only spins.
    /// </summary>
    internal void AlignWithGround(in CarrierPose pose, float step)
    {
        if (!grounded)
        {
            spin = BrakedSpin(MotorTorque - SpinDamping * spin, SpinInertia + step * SpinDamping, step);
            Roll(step);
            return;
        }
        if (!steering.Angle.Equals(SteerAngle))
        {
            float steer = SteerAngle * Scalar.Deg2Rad;
            steering = (SteerAngle, MathF.Cos(steer), MathF.Sin(steer));
        }
        JVector forward = steering.Cos * pose.Forward + steering.Sin * pose.Right;
        groundForward = JVector.NormalizeSafe(forward - (forward * normal) * normal);
        // Unit already: the normal and the forward are unit vectors at right angles (both zero only if it is).
        groundSide = normal % groundForward;
        forwardSpeed = contactVelocity * groundForward;
        sideSpeed = contactVelocity * groundSide;
    }

    /// <summary>The second phase: the tyre's slips (see <see cref="AlignWithGround"/>).</summary>
    internal void MeasureSlips(float step)
    {
        if (!grounded)
        {
            return;
        }
        tyre = new TyreForces(forwardCurve, sidewaysCurve, load, Radius, step);
        tyre.MeasureSlips(forwardCurve, sidewaysCurve, spin, forwardSpeed, sideSpeed);
    }

    /// <summary>The third phase: the tyre's forces from its slips.</summary>
    internal void GripFromSlips()
    {
        if (grounded)
        {
            tyre.GripFromSlips(forwardCurve, sidewaysCurve);
        }
    }

    /// <summary>
    /// The fourth phase: the spin under motor, brake and the tyre's grip, the grip following the new spin, and rolling
    /// resistance while the body's wheels all roll free (<paramref name="coasting"/>).
    /// </summary>
    internal void UpdateSpin(float step, bool coasting)
    {
        if (!grounded)
        {
            return;
        }
        float before = spin;
        spin = BrakedSpin(MotorTorque - Radius * tyre.Longitudinal - SpinDamping * spin, SpinInertia + step * (Radius * tyre.SpinStiffness + SpinDamping), step);
        tyre.FollowSpin(spin - before);
        // Rolling resistance at every speed, eased in over the first StickyLow m/s so it never pushes a car
        // standing still (nearly still, the hold takes it into its own limit instead). A driven car's motor
        // torques are tuned as what reaches the road, rolling losses already taken, so it acts while coasting.
        if (coasting)
        {
            tyre.Longitudinal -= RollingResistance * load * Math.Clamp(forwardSpeed / StickyLow, -1f, 1f);
        }
    }

    /// <summary>
    /// The last phase: nearly still, the hold on the contact blended in, then the suspension's and the tyre's push on
    /// the body (and back on the ground it stands on, if that moves) and the wheel's roll. No phase reads the body's
    /// motion, which the pushes change, so every wheel works from the body as the step found it.
    /// </summary>
    internal void PushBody(RigidBody body, float loadShare, float step)
    {
        if (!grounded)
        {
            return;
        }
        float vx = forwardSpeed;
        float vy = sideSpeed;
        float speedSquared = vx * vx + vy * vy;
        if (speedSquared < StickyHigh * StickyHigh)
        {
            (tyre.Longitudinal, tyre.Lateral) = HoldWhenSlow(tyre.Longitudinal, tyre.Lateral, body, MathF.Sqrt(speedSquared), vx, vy, groundForward, groundSide, loadShare, step);
        }
        else
        {
            stillTime = 0f;
            anchored = false;
        }
        forwardSlip = tyre.SlipRatio;
        sidewaysSlip = tyre.SlipAngle;
        JVector impulse = step * (load * normal + tyre.Longitudinal * groundForward + tyre.Lateral * groundSide);
        // A body with wheels never sleeps, so there is nothing to wake.
        body.ApplyImpulse(impulse, point, wakeup: false);
        groundBody?.ApplyImpulse(-1f * impulse, point);
        Roll(step);
    }

    private float SpinInertia => MathF.Max(0.5f * WheelMass * Radius * Radius, 1e-3f);

    /// <summary>
    /// Slip-based grip vanishes at zero slip and chatters near it, so below a walking pace the tyre instead pushes
    /// the contact to a stop within the step, gravity's pull along the ground included, capped by what grip and
    /// brake can hold. Blended with the slip forces between <see cref="StickyLow"/> and <see cref="StickyHigh"/>.
    /// </summary>
    /// <returns>The forces along and across the ground: the slip forces given, blended with the hold.</returns>
    private (float Longitudinal, float Lateral) HoldWhenSlow(float slipLongitudinal, float slipLateral, RigidBody body, float speed, float vx, float vy, JVector f, JVector side, float loadShare, float step)
    {
        float blend = Math.Clamp((StickyHigh - speed) * (1f / (StickyHigh - StickyLow)), 0f, 1f);
        bool driven = MotorTorque != 0f;
        stillTime = speed < StickyLow && !driven ? stillTime + step : 0f;
        if (blend <= 0f || driven)
        {
            anchored = false;
        }
        if (blend <= 0f)
        {
            return (slipLongitudinal, slipLateral);
        }
        if (!anchored && stillTime >= AnchorDelay)
        {
            anchored = true;
            anchorPoint = point;
        }
        var gravity = new JVector(0f, -Gravity, 0f);
        JVector along = gravity - (gravity * normal) * normal;
        JVector drift = anchored ? point - anchorPoint : JVector.Zero;
        float weight = loadShare * body.Mass;
        float lateralMass = loadShare * EffectiveMass(body, side);
        float lateral = -lateralMass * (vy / step + AnchorStiffness * (drift * side)) - weight * (along * side);
        float lateralCap = sidewaysCurve.Peak * load;
        if (MathF.Abs(lateral) > lateralCap)
        {
            lateral = MathF.CopySign(lateralCap, lateral);
            anchored = false;
        }
        lateral = blend * lateral + (1f - blend) * slipLateral;
        if (driven)
        {
            return (slipLongitudinal, lateral);
        }
        float longitudinalMass = loadShare * EffectiveMass(body, f);
        float longitudinal = -longitudinalMass * (vx / step + AnchorStiffness * (drift * f)) - weight * (along * f);
        float longitudinalCap = MathF.Min(forwardCurve.Peak * load, (MathF.Max(BrakeTorque, 0f) + RollingResistance * load * Radius) / Radius);
        if (MathF.Abs(longitudinal) > longitudinalCap)
        {
            longitudinal = MathF.CopySign(longitudinalCap, longitudinal);
            anchored = false;
        }
        if (blend >= 1f)
        {
            spin = anchored || MathF.Abs(vx) < 0.01f ? 0f : vx / Radius;
        }
        return (blend * longitudinal + (1f - blend) * slipLongitudinal, lateral);
    }

    /// <summary>
    /// The spin after one step under <paramref name="drive"/> (every torque but the brake's) against the wheel's
    /// <paramref name="resistance"/> to a change of spin. The brake is one more torque in the same balance: it opposes
    /// the spin, or at rest the drive, holds the wheel while the drive is weaker, and can stop it but never turn it
    /// back. Clamping the spin by the brake alone, outside the balance, would lock a wheel whose motor is stronger
    /// than its brake, because the tyre's stiff grip leaves the motor only a tiny spin change per step.
    /// </summary>
    private float BrakedSpin(float drive, float resistance, float step)
    {
        float brake = MathF.Max(BrakeTorque, 0f);
        if (spin == 0f && MathF.Abs(drive) <= brake)
        {
            return 0f;
        }
        float against = SignOf(spin != 0f ? spin : drive);
        float next = spin + step * (drive - against * brake) / resistance;
        if (spin != 0f && (next > 0f) != (spin > 0f) && MathF.Abs(drive) <= brake)
        {
            next = 0f;
        }
        return Math.Clamp(next, -MaxSpin, MaxSpin);
    }

    // The library's sign throws on a non-number.
    private static float SignOf(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;

    private void Roll(float step)
    {
        const float Turn = 2f * MathF.PI;
        float angle = spinAngle + spin * step;
        if (angle >= 0f && angle < Turn)
        {
            spinAngle = angle;
            return;
        }
        spinAngle = angle - Turn * MathF.Floor(angle / Turn);
        if (!(spinAngle >= 0f && spinAngle < Turn))
        {
            spinAngle = 0f;
        }
    }

    /// <summary>
    /// The mass the body presents to a push at the contact along <paramref name="direction"/>: less than its mass,
    /// because part of the push turns it. Stopping the contact with the whole mass would overshoot and rock the car.
    /// </summary>
    private float EffectiveMass(RigidBody body, in JVector direction)
    {
        JVector arm = (point - body.Position) % direction;
        JVector turned = JVector.Transform(arm, body.Data.InverseInertiaWorld);
        return 1f / (1f / body.Mass + arm * turned);
    }

    /// <summary>
    /// Where the tyre meets the ground, as the distance a ray from the start goes to it (what the suspension reads):
    /// the ray below the wheel's middle, and, where the wheel stood on the ground in the last step, a ray along its
    /// path just above that ground. One ray per step steps over a kerb narrower than the distance a fast car covers
    /// in a step; the path ray meets the kerb's face instead, and the top of what it met is then the ground, if that
    /// stands higher than the ground below the middle.
    /// </summary>
    private bool FindGround(PhysicsWorld world, in JVector start, in CarrierPose pose, float reach, in CastFilter filter, out SweepHit hit, out float distance)
    {
        bool below = CastForGround(world, start, pose, reach, filter, out hit);
        distance = below ? hit.Distance : float.PositiveInfinity;
        if (!grounded)
        {
            return below;
        }
        JVector up = pose.Up;
        JVector from = point + PathRise * up;
        JVector to = (below ? hit.Point : start - reach * up) + PathRise * up;
        JVector path = to - from;
        float lengthSquared = path.LengthSquared();
        if (!(lengthSquared >= MinPath * MinPath))
        {
            return below;
        }
        float length = MathF.Sqrt(lengthSquared);
        JVector along = (1f / length) * path;
        var faces = filter with { MinUp = -2f };
        if (!world.Ray(from, along, length, faces, out SweepHit face) || face.Normal * up > GroundCosineOfFace)
        {
            return below;
        }
        // The top of what the path met, straight down from the wheel's starting height just beyond its face.
        JVector over = face.Point + PathRise * along;
        JVector top = over + ((start - over) * up) * up;
        if (world.Ray(top, -1f * up, reach, filter, out SweepHit edge) && edge.Distance < distance - EdgeHeight)
        {
            hit = edge;
            distance = edge.Distance;
            return true;
        }
        return below;
    }

    /// <summary>
    /// A ray passing exactly through an edge shared by two triangles of a mesh can miss both, so a miss is tried
    /// once more a centimetre forward before the wheel counts as airborne.
    /// </summary>
    private static bool CastForGround(PhysicsWorld world, in JVector start, in CarrierPose pose, float reach, in CastFilter filter, out SweepHit hit) =>
        world.Ray(start, -1f * pose.Up, reach, filter, out hit)
        || world.Ray(start + 0.01f * pose.Forward, -1f * pose.Up, reach, filter, out hit);

    private static JVector VelocityAt(RigidBody body, in JVector at) => body.Velocity + (body.AngularVelocity % (at - body.Position));
}
