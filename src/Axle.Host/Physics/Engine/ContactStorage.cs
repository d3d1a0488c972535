using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Axle.Host;

/// <summary>
/// Room made ahead for the engine's contact bookkeeping, so that a contact made mid-drive allocates nothing.
/// </summary>
/// <remarks>
/// The engine keeps, for every body, the set of its contacts, the list of bodies it touches and the set of its
/// island's bodies, and for the world a table of contact pairs with a pool of their records. All of them grow on
/// demand and it has no setting to size them, so each grew in the frame of a body's first contact, or of the most
/// contacts at once so far: a few hundred bytes at a time, for as long as new bodies met. Bodies get room for
/// <see cref="PerBody"/> contacts when they are made; the world's table and pool are filled up front by opening
/// and closing empty pairs, which leaves both at their size.
/// </remarks>
internal static class ContactStorage
{
    /// <summary>Contacts a body holds before its storage grows: a car's two boxes against another car's and the ground.</summary>
    internal const int PerBody = 8;

    /// <summary>The least number of contact pairs the world has room for.</summary>
    internal const int LeastPairs = 64;

    /// <summary>A new engine body with room for <see cref="PerBody"/> contacts.</summary>
    internal static RigidBody CreateBody(World world)
    {
        RigidBody body = world.CreateRigidBody();
        Contacts(body).EnsureCapacity(PerBody);
        Touching(body).EnsureCapacity(PerBody);
        IslandBodies(body.Island).EnsureCapacity(PerBody);
        return body;
    }

    /// <summary>
    /// Fills the world's pair table and pool to at least <paramref name="pairs"/> by opening that many empty pairs
    /// between its anchor and a static stand-in, then closing them before any step sees them. The table is split
    /// into shards by the pairs' hash codes, which differ from one run of the program to the next, so where real
    /// pairs fall cannot be foreseen: every shard is given room for all of them.
    /// </summary>
    internal static void ReservePairs(World world, int pairs)
    {
        foreach (Dictionary<ArbiterKey, Arbiter> shard in Shards(world))
        {
            shard.EnsureCapacity(pairs);
        }
        RigidBody standIn = world.CreateRigidBody();
        standIn.MotionType = MotionType.Static;
        var opened = new Arbiter[pairs];
        for (int i = 0; i < pairs; i++)
        {
            // Keys from the top of the range, which the engine's counted ids never reach.
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - (ulong)(pairs + i), world.NullBody, standIn, out opened[i]);
        }
        for (int i = pairs - 1; i >= 0; i--)
        {
            world.Remove(opened[i]);
        }
        world.Remove(standIn);
    }

    /// <summary>
    /// Room for islands of <paramref name="bodies"/> bodies in the engine's island work on the calling thread, the one
    /// that steps: the pool of spare islands, the islands put to sleep at once, and the search that tells whether an
    /// island splits when a contact ends, whose queues and lists the engine keeps per thread and grew each time it
    /// visited more bodies than ever before.
    /// </summary>
    internal static void ReserveIslandWork(World world, int bodies)
    {
        IslandPool(world).EnsureCapacity(bodies);
        Sleeping(world).EnsureCapacity(bodies);
        (SearchLeft(null) ??= new Queue<RigidBody>(bodies)).EnsureCapacity(bodies);
        (SearchRight(null) ??= new Queue<RigidBody>(bodies)).EnsureCapacity(bodies);
        (VisitedLeft(null) ??= new List<RigidBody>(bodies)).EnsureCapacity(bodies);
        (VisitedRight(null) ??= new List<RigidBody>(bodies)).EnsureCapacity(bodies);
    }

    private const string IslandHelper = "Jitter2.Collision.IslandHelper, Jitter2";

    // The pair table and its shards are of the engine's own internal types, which no accessor can name: they are
    // found once by reflection, and kept whole in a trimmed build.
    private static readonly FieldInfo PairTableField =
        typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(World), "arbiters");

    private static readonly FieldInfo ShardsField = ShardsOf(PairTableField.FieldType);

    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The dependency above keeps the shard table's fields.")]
    private static FieldInfo ShardsOf(Type table) =>
        table.GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(table.Name, "dictionaries");

    private static Dictionary<ArbiterKey, Arbiter>[] Shards(World world) =>
        (Dictionary<ArbiterKey, Arbiter>[])ShardsField.GetValue(PairTableField.GetValue(world))!;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> Sleeping(World world);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "leftSearchQueue")]
    private static extern ref Queue<RigidBody>? SearchLeft([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "rightSearchQueue")]
    private static extern ref Queue<RigidBody>? SearchRight([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "visitedBodiesLeft")]
    private static extern ref List<RigidBody>? VisitedLeft([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "visitedBodiesRight")]
    private static extern ref List<RigidBody>? VisitedRight([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Touching(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);
}
