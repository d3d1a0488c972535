using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>Contacts made mid-game, by bodies that never touched anything before, allocate nothing.</summary>
public class ContactStorageTests
{
    private const int Pairs = 6;
    private const int Resting = 40;
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// A ground under <see cref="Resting"/> boxes that land and fall asleep at once, then are taken away: the world
    /// has held more contacts, and put more islands to sleep at once, than what follows. Then pairs of new boxes high above the ground, each pair flying at each other:
    /// they meet in the air about half a second in and land a second later, so every new box makes its first
    /// contacts (another box, then the ground) in the frames measured.
    /// </summary>
    private static GameHost FirstMeetings(out Body[] boxes)
    {
        var resting = new Body[Resting];
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, size: 200f);
            for (int i = 0; i < Resting; i++)
            {
                resting[i] = PhysicsFixture.Box(s, $"Resting{i}", new Vec3(-30f + 3f * (i % 20), 0.6f, -10f - 3f * (i / 20)));
            }
        });
        host.Run(150, FrameTime);
        foreach (Body b in resting)
        {
            b.Node.Destroy();
        }
        var built = new Body[2 * Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            built[2 * i] = PhysicsFixture.Box(host.Scene, $"Left{i}", new Vec3(-2f, 12f, i * 4f));
            built[2 * i + 1] = PhysicsFixture.Box(host.Scene, $"Right{i}", new Vec3(2f, 12f, i * 4f));
        }
        host.Run(1, FrameTime);
        for (int i = 0; i < Pairs; i++)
        {
            built[2 * i].Velocity = new Vec3(2.5f, 0f, 0f);
            built[2 * i + 1].Velocity = new Vec3(-2.5f, 0f, 0f);
        }
        host.Run(5, FrameTime);
        boxes = built;
        return host;
    }

    [Fact]
    public void FirstContactsOfNewBodies_AllocateNothing()
    {
        // A rehearsal of the same meetings first, so that the runtime has compiled every path they take.
        FirstMeetings(out _).Run(150, FrameTime);
        Assert.Equal(0, FewestBytes(() =>
        {
            GameHost host = FirstMeetings(out Body[] boxes);
            Assert.All(boxes, b => Assert.True(b.Transform.Position.Y > 10f));
            return (() => host.Run(150, FrameTime), () =>
            {
                Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.3f, 2f));
                Assert.All(boxes, b => Assert.InRange(System.Math.Abs(b.Transform.Position.X), 0.45f, 3f));
            });
        }));
    }

    /// <summary>
    /// As many pairs as reserved open and close without allocating, even when every one of them falls into the same
    /// shard of the engine's pair table (shards go by hash codes, which change from one run to the next: with room
    /// made only for the reserve's own keys, one shard in some runs grew by 3256 bytes).
    /// </summary>
    [Fact]
    public void ReservedPairs_OpenWithoutAllocating_AndLeaveNoBodyOrContactBehind()
    {
        const int reserved = 500;
        var opened = new Jitter2.Dynamics.Arbiter[reserved];
        Assert.Equal(0, FewestBytes(() =>
        {
            GameHost host = FirstMeetings(out Body[] boxes);
            Jitter2.World engine = host.Scene.Physics.Engine;
            ulong[] keys = KeysOfOneShard(engine, reserved);
            int bodies = engine.RigidBodies.Count;
            ContactStorage.ReservePairs(engine, reserved);
            Assert.Equal(bodies, engine.RigidBodies.Count);
            Assert.Equal(0, engine.RawData.Contacts.Length);
            Jitter2.Dynamics.RigidBody a = boxes[0].Rigid!, b = boxes[1].Rigid!;
            return (() =>
            {
                for (int i = 0; i < reserved; i++)
                {
                    engine.GetOrCreateArbiter(keys[i], keys[i] + 1, a, b, out opened[i]);
                }
                for (int i = 0; i < reserved; i++)
                {
                    engine.Remove(opened[i]);
                }
            }, () =>
            {
                host.Run(1, FrameTime);
                Assert.Equal(0, engine.RawData.Contacts.Length);
            });
        }));
    }

    /// <summary>First keys of <paramref name="count"/> pairs (k, k + 1) that the engine files in one shard of its pair table.</summary>
    private static ulong[] KeysOfOneShard(Jitter2.World engine, int count)
    {
        const System.Reflection.BindingFlags inside = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        object table = typeof(Jitter2.World).GetField("arbiters", inside)!.GetValue(engine)!;
        int shards = ((Array)table.GetType().GetField("locks", inside)!.GetValue(table)!).Length;
        var keys = new ulong[count];
        int found = 0;
        for (ulong k = 1; found < count; k += 2)
        {
            if ((new Jitter2.Dynamics.ArbiterKey(k, k + 1).GetHashCode() & 0x7FFFFFFF) % shards == 0)
            {
                keys[found++] = k;
            }
        }
        return keys;
    }

    /// <summary>
    /// The fewest bytes of up to three tries, each on a new scene from <paramref name="arrange"/>, which gives the work
    /// to measure (once: a second pass would find what the first one grew) and the checks after it. A collection or a
    /// recompilation of the runtime's lands in one try; work that allocates does so in every one.
    /// </summary>
    private static long FewestBytes(Func<(Action Measured, Action Check)> arrange)
    {
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            (Action measured, Action check) = arrange();
            long bytes;
            using (Allocation.Measurement measurement = Allocation.Start())
            {
                measured();
                bytes = measurement.Stop();
            }
            check();
            fewest = System.Math.Min(fewest, bytes);
        }
        return fewest;
    }
}
