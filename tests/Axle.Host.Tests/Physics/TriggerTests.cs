/*
 * Follows colliders in and out of trigger boxes and compares the complete, ordered list of events
 * that a Recorder wrote down. Rig covers a character capsule that walks, is teleported or is
 * switched off, with the zone either static or carried by a kinematic body. SleepingCrate covers
 * bodies that have gone to sleep, where the change comes from moving the crate, moving the zone or
 * adding a collider. Because whole lists are compared, a repeated, missing or early event fails a
 * test as surely as a wrong one.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class TriggerTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Places a 2 m trigger cube around (0, 1, 0) and a walker 5 m to its left. With
        /// triggerOnBody the zone's parent carries a kinematic body, so the same walk is tested
        /// against a trigger that belongs to a body.
        /// </summary>
        public Rig(bool triggerOnBody = false)
        {
            Host = PhysicsFixture.Host(s =>
            {
                PhysicsFixture.Ground(s);
                SceneNode holder = s.CreateNode("Holder");
                holder.Transform.Position = new Vec3(0f, 1f, 0f);
                if (triggerOnBody)
                {
                    BoxCollider solid = holder.AddComponent<BoxCollider>();
                    solid.Size = new Vec3(0.5f, 0.5f, 0.5f);
                    // Lifts the body's solid box to y = 1 + 3 = 4, well above the 1.8 m walker, so
                    // that it cannot block the way through the zone.
                    solid.Center = new Vec3(0f, 3f, 0f);
                    Body carrier = holder.AddComponent<Body>();
                    carrier.UseGravity = false;
                    carrier.IsKinematic = true;
                }
                Zone = s.CreateNode("Zone", holder);
                BoxCollider box = Zone.AddComponent<BoxCollider>();
                box.Size = new Vec3(2f, 2f, 2f);
                box.IsTrigger = true;
                ZoneEvents = Zone.AddComponent<Recorder>();
                Walker = s.CreateNode("Walker");
                Walker.Transform.Position = new Vec3(-5f, 0f, 0f);
                Capsule = Walker.AddComponent<CharacterCapsule>();
                Capsule.Height = 1.8f;
                Capsule.Radius = 0.3f;
                Capsule.Center = new Vec3(0f, 0.9f, 0f);
                WalkerEvents = Walker.AddComponent<Recorder>();
            });
            // Two frames pass with the walker still outside, so a false event at start-up would
            // show in the lists the tests compare.
            Host.Run(2, 0.02f);
        }

        public GameHost Host { get; }
        public SceneNode Zone { get; private set; } = null!;
        public SceneNode Walker { get; private set; } = null!;
        public CharacterCapsule Capsule { get; private set; } = null!;
        public Recorder ZoneEvents { get; private set; } = null!;
        public Recorder WalkerEvents { get; private set; } = null!;

        /// <summary>
        /// Renews the velocity before each single frame, so the capsule is driven for exactly the
        /// given number of frames.
        /// </summary>
        public void Walk(Vec3 velocity, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Capsule.Move(velocity);
                Host.Run(1, 0.02f);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CapsuleWalkingThroughATrigger_EntersOnceAndLeavesOnce_SeenFromBothSides(bool triggerOnBody)
    {
        var rig = new Rig(triggerOnBody);
        // 300 frames of 0.02 s at 2 m/s make 12 m: from x = -5 to about 7, right through the zone,
        // which spans -1 to 1.
        rig.Walk(new Vec3(2f, 0f, 0f), 300);
        Assert.True(rig.Walker.Transform.Position.X > 5f);
        Assert.Equal(["enter Walker", "leave Walker"], rig.ZoneEvents.Events);
        Assert.Equal(["enter Zone", "leave Zone"], rig.WalkerEvents.Events);
    }

    [Fact]
    public void DeactivatingInside_Leaves_AndReactivatingInside_Enters()
    {
        var rig = new Rig();
        // The walker is put straight into the zone without Move, so entering must be noticed from
        // its new position alone.
        rig.Walker.Transform.Position = Vec3.Zero;
        rig.Host.Run(3, 0.02f);
        rig.Walker.SetActive(false);
        rig.Host.Run(3, 0.02f);
        rig.Walker.SetActive(true);
        rig.Host.Run(3, 0.02f);
        // Switching the walker off has to end the overlap, or the third event could not be a fresh
        // enter.
        Assert.Equal(["enter Walker", "leave Walker", "enter Walker"], rig.ZoneEvents.Events);
    }

    [Fact]
    public void DeactivatingTheTrigger_WithSomeoneInside_Leaves()
    {
        var rig = new Rig();
        rig.Walker.Transform.Position = Vec3.Zero;
        rig.Host.Run(3, 0.02f);
        rig.Zone.SetActive(false);
        rig.Host.Run(3, 0.02f);
        // Read from the walker's recorder, because the zone's own recorder sits on the node that
        // was just deactivated.
        Assert.Equal(["enter Zone", "leave Zone"], rig.WalkerEvents.Events);
    }

    [Fact]
    public void StandingStillInside_StaysInsideWithoutRepeats()
    {
        var rig = new Rig();
        rig.Walker.Transform.Position = Vec3.Zero;
        rig.Host.Run(200, 0.02f);
        Assert.Equal(["enter Walker"], rig.ZoneEvents.Events);
    }

    // Past 64 awake bodies a still trigger searches the engine's tree instead of meeting each awake body.
    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void BodyFallingThroughAStaticTrigger_PassesWithoutCollidingAndReportsBoth(int othersFalling)
    {
        // There is no ground in this scene, so only the trigger could stop the ball. With 80
        // others there are 81 falling bodies, past the limit of 64; with none the ball falls
        // alone.
        Recorder zone = null!;
        Body ball = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            SceneNode z = s.CreateNode("Zone");
            BoxCollider box = z.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 1f, 4f);
            box.IsTrigger = true;
            zone = z.AddComponent<Recorder>();
            ball = PhysicsFixture.Box(s, "Ball", new Vec3(0f, 3f, 0f), size: 0.5f);
            for (int i = 0; i < othersFalling; i++)
            {
                // Spreads the others in rows of ten, 2 m apart and from x = 20 on, clear of the
                // zone and of each other: number 37 starts at x = 34, z = 6.
                PhysicsFixture.Box(s, $"Other{i}", new Vec3(20f + 2f * (i % 10), 3f, 2f * (i / 10)), size: 0.5f);
            }
        });
        host.Run(100, 0.02f);
        // Two seconds of free fall cover almost 20 m, whereas a ball held by the zone would rest
        // near y = 0.75.
        Assert.True(ball.Transform.Position.Y < -5f, "the trigger must not hold the body");
        Assert.Equal(["enter Ball", "leave Ball"], zone.Events);
    }

    /// <summary>Ground, a 4 × 2 × 4 m static trigger and a crate, run until the crate sleeps.</summary>
    private static (GameHost Host, SceneNode Zone, Recorder Events, Body Crate) SleepingCrate(Vec3 zoneAt, Vec3 crateAt)
    {
        SceneNode zone = null!;
        Recorder events = null!;
        Body crate = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            zone = s.CreateNode("Zone");
            zone.Transform.Position = zoneAt;
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 2f, 4f);
            box.IsTrigger = true;
            events = zone.AddComponent<Recorder>();
            crate = PhysicsFixture.Box(s, "Crate", crateAt, size: 0.5f);
        });
        host.Run(300, 0.02f);
        // Without this check the tests built on the helper could pass with an awake crate and
        // never touch the sleeping case.
        Assert.False(crate.Rigid!.IsActive, "the crate should have fallen asleep");
        return (host, zone, events, crate);
    }

    [Fact]
    public void BodyAsleepInAStaticTrigger_StaysInside_UntilMovedOut()
    {
        (GameHost host, _, Recorder events, Body crate) = SleepingCrate(new Vec3(0f, 1f, 0f), new Vec3(0f, 1f, 0f));
        // The zone reaches from the ground to y = 2, so the crate starts inside, settles inside
        // and falls asleep there; sleep must not count as leaving.
        Assert.Equal(["enter Crate"], events.Events);
        // Keeps the resting height of 0.25, half the crate's size, and only shifts it sideways,
        // far past the zone's edge at x = 2.
        crate.Transform.Position = new Vec3(10f, 0.25f, 0f);
        host.Run(3, 0.02f);
        Assert.Equal(["enter Crate", "leave Crate"], events.Events);
    }

    [Fact]
    public void StaticTriggerMovedOverASleepingBody_Enters_AndMovedAway_Leaves()
    {
        (GameHost host, SceneNode zone, Recorder events, _) = SleepingCrate(new Vec3(10f, 1f, 0f), new Vec3(0f, 0.25f, 0f));
        // Only the zone moves here, so the overlap has to be found from the trigger's side while
        // the crate sleeps. The zone first stood at x = 8 to 12, so the single enter below also
        // shows that nothing was reported before.
        zone.Transform.Position = new Vec3(0f, 1f, 0f);
        host.Run(3, 0.02f);
        Assert.Equal(["enter Crate"], events.Events);
        zone.Transform.Position = new Vec3(-10f, 1f, 0f);
        host.Run(3, 0.02f);
        Assert.Equal(["enter Crate", "leave Crate"], events.Events);
    }

    [Fact]
    public void ColliderAddedToASleepingBodyInsideAStaticTrigger_Enters()
    {
        (GameHost host, _, Recorder events, Body crate) = SleepingCrate(new Vec3(0f, 3f, 0f), new Vec3(0f, 0.25f, 0f));
        BoxCollider pole = host.Scene.CreateNode("Mast", crate.Node).AddComponent<BoxCollider>();
        pole.Size = new Vec3(0.1f, 2.5f, 0.1f);
        // The zone spans y = 2 to 4, above the crate's top at 0.5. The mast's centre lies at 0.25
        // + 1.5 = 1.75 and its half height is 1.25, so it reaches y = 3, a metre into the zone.
        // The event names the collider's node, not the crate that owns the body.
        pole.Center = new Vec3(0f, 1.5f, 0f);
        host.Run(3, 0.02f);
        Assert.Equal(["enter Mast"], events.Events);
    }
}
