/*
 * Compares two ways of casting the same ray: among the things gathered around a body, and through
 * the whole tree. One scene is built and settled, then 4000 seeded random rays are cast each way
 * with no step in between, so both casts see the same poses. GatherAround switches the first way
 * on for the following casts and ForgetAround switches it off, so their order around the two casts
 * matters.
 */
using Axle.Host;
using Jitter2.LinearMath;

namespace Axle.Host.Tests.Physics;

/// <summary>Rays cast among the things gathered around a body find exactly what a search of the whole tree finds.</summary>
public class GatheredCastTests
{
    [Fact]
    public void RaysAroundAGatheredBody_HitWhatTheTreeHits()
    {
        Body carrier = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            carrier = PhysicsFixture.Box(s, "Carrier", new Vec3(0f, 0.8f, 0f), mass: 1200f, size: 1.6f);
            PhysicsFixture.Box(s, "Neighbour", new Vec3(1.9f, 0.5f, 0.4f));
            PhysicsFixture.Box(s, "Beyond", new Vec3(-3.6f, 0.5f, 0f));
            PhysicsFixture.Box(s, "Above", new Vec3(0.3f, 2.4f, -1.5f), size: 0.6f);
            SceneNode kerb = s.CreateNode("Kerb");
            kerb.Transform.Position = new Vec3(0f, 0.075f, 1.7f);
            kerb.AddComponent<BoxCollider>().Size = new Vec3(6f, 0.15f, 0.3f);
        });
        host.Run(2, 0.02f);
        PhysicsWorld physics = host.Scene.Physics;
        Jitter2.Dynamics.RigidBody own = carrier.Rigid!;
        var random = new Random(7);
        int hits = 0, misses = 0;
        for (int i = 0; i < 4000; i++)
        {
            var from = new JVector(Span(random, 3.5f), 0.8f + Span(random, 1.5f), Span(random, 3.5f));
            // Taking 0.5 off y tilts the rays mostly downwards, from -1.5 to 0.5 before
            // normalizing, so that many meet the ground, the kerb or a box.
            JVector direction = JVector.Normalize(new JVector(Span(random, 1f), Span(random, 1f) - 0.5f, Span(random, 1f)));
            float distance = 0.1f + 3f * random.NextSingle();
            // The periods 3 and 2 pair each exclusion with each MinUp within six rays. A unit
            // normal's y is never below -1, so -2 is under the whole range.
            CastFilter filter = CastFilter.Excluding(i % 3 == 0 ? null : own) with { MinUp = i % 2 == 0 ? -2f : 0.5f };
            physics.GatherAround(own);
            bool gathered = physics.Ray(from, direction, distance, filter, out SweepHit near);
            physics.ForgetAround();
            bool searched = physics.Ray(from, direction, distance, filter, out SweepHit all);
            Assert.Equal(searched, gathered);
            if (searched)
            {
                // No tolerance: both ways must give the very same hit.
                Assert.Equal((all.Collider, all.Distance, all.Normal), (near.Collider, near.Distance, near.Normal));
                hits++;
            }
            else
            {
                misses++;
            }
        }
        // Agreement proves little if nearly all rays hit or nearly all miss, so the sample must
        // hold plenty of both.
        Assert.True(hits > 1000 && misses > 1000, $"{hits} hits and {misses} misses");
    }

    /// <summary>
    /// Evenly spread from -half up to half: with half 3.5, a draw of 0.75 gives 1.75.
    /// </summary>
    private static float Span(Random random, float half) => half * (2f * random.NextSingle() - 1f);
}
