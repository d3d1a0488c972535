using Jitter2.Dynamics;

namespace Axle.Host;

/// <summary>The frame's physics: fixed steps with the wheels before each, then the poses back to the nodes.</summary>
public sealed partial class PhysicsWorld
{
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
        if (steps > 0)
        {
            world.CcdVelocityThreshold = ContinuousTravel / step;
            breaks.NextFrame();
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
        // Bodies mostly share one depth (every car a node of its own at the top), so a sort is rarely needed.
        if (!ParentsAreFirst(awake))
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(awake).Sort(ParentsFirst);
        }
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

    private static bool ParentsAreFirst(List<Body> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i - 1].Depth > list[i].Depth)
            {
                return false;
            }
        }
        return true;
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

    /// <summary>
    /// Parks every awake body whose motion is no longer a number, before the engine step (a force or velocity given
    /// by code) and after it, so it cannot pass its non-numbers on through contacts; each is reported once.
    /// </summary>
    private void ParkNonFinite()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            Body b = awake[i];
            if (!b.IsParked && !b.MotionIsFinite())
            {
                b.Park();
                scene.Host.Log.Write($"error: {b.Node.Path}#Body: its motion stopped being a number (NaN or infinity); the body is parked where it last stood");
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
                GatherAround(b.Rigid!);
                try
                {
                    WheelSolver.Step(this, b, step);
                }
                finally
                {
                    ForgetAround();
                }
            }
        }
        ParkNonFinite();
        // A scene without physics objects leaves the engine alone (the world always holds its own anchor body).
        if (world.RigidBodies.Count > 1)
        {
            world.Step(step, multiThread: false);
        }
        ParkNonFinite();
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

    /// <summary>A body's node changed from outside physics: it is looked at before the next steps.</summary>
    internal void BodyNodeChanged(Body b) => changedNodes.Add(b);

    // Whether a pose between a wheel and its body may have changed since the wheels last read where they sit.
    private bool wheelMountsMoved = true;

    internal void WheelMountsMayHaveMoved() => wheelMountsMoved = true;

    /// <summary>Whether the wheels' places may have changed since they last read them (they read them again before the next steps).</summary>
    internal bool WheelMountsPending => wheelMountsMoved || changedNodes.Count > 0;

    internal void WheelJoined(Body carrier)
    {
        wheelMountsMoved = true;
        if (carrier.Wheels.Count == 1)
        {
            wheeled.Add(carrier);
        }
    }

    internal void WheelLeft(Body carrier)
    {
        if (carrier.Wheels.Count == 0)
        {
            wheeled.Remove(carrier);
        }
    }

    /// <summary>
    /// Bodies whose nodes were moved by hand follow them. Only the bodies whose node poses were written since the
    /// last frame are looked at, so hundreds of resting bodies cost nothing.
    /// </summary>
    private void FollowMovedNodes(float frameTime)
    {
        // A kinematic body its node carried last frame stands still now, unless its node was written again.
        for (int i = 0; i < carried.Count; i++)
        {
            if (!carried[i].NodeMayHaveMoved)
            {
                carried[i].NotCarried();
            }
        }
        carried.Clear();
        for (int i = 0; i < changedNodes.Count; i++)
        {
            Body b = changedNodes[i];
            b.NodeMayHaveMoved = false;
            if (b.Rigid is not null && b.Transform.Version != b.WrittenVersion)
            {
                b.FollowNode(frameTime);
                ForgetContacts(b);
                triggers.Rescan();
            }
            else
            {
                b.NotCarried();
            }
            if (b.IsCarried)
            {
                carried.Add(b);
            }
        }
        // Wheels read where they sit on their bodies only in a frame after a pose between a wheel and its body, or a
        // body's scale, may have changed (a wheel's node and the node it hangs from tell when theirs are written, a body
        // moved by hand counts too); each body's scale is compared, which covers its ancestors' scales.
        bool mountsMoved = wheelMountsMoved || changedNodes.Count > 0;
        wheelMountsMoved = false;
        changedNodes.Clear();
        for (int i = 0; i < wheeled.Count; i++)
        {
            wheeled[i].MeasureWheels(mountsMoved);
        }
        // Static colliders are looked at only in a frame after the pose of one of them, or of a node above one, changed:
        // a town of hundreds of them costs nothing while nothing moves them.
        for (int i = 0; staticsMoved && i < statics.Count; i++)
        {
            ColliderEntry c = statics[i];
            Transform transform = c.Owner.Transform;
            int version = ChainVersion(transform);
            if (version == c.PlacedVersion || c.Frame is not { } frame)
            {
                continue;
            }
            c.PlacedVersion = version;
            triggers.Rescan();
            if (transform.LossyScale != c.PlacedScale)
            {
                MarkPending(c);
                continue;
            }
            frame.Position = transform.Position.ToJitter();
            frame.Orientation = transform.Rotation.ToJitter();
        }
        staticsMoved = false;
        for (int i = 0; i < capsules.Count; i++)
        {
            capsules[i].FollowNode();
        }
    }

    private void ForgetContacts(Body b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            contacts.Forget(b.Colliders[i].Entry!);
        }
    }

    internal void StaticsMayHaveMoved() => staticsMoved = true;

    /// <summary>Counts <paramref name="count"/> more static colliders (fewer when negative) under <paramref name="from"/> and each node above it.</summary>
    internal static void AddStaticWatchers(Transform? from, int count)
    {
        for (Transform? t = from; t is not null && count != 0; t = t.Parent)
        {
            t.StaticWatchers = Math.Max(0, t.StaticWatchers + count);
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
}
