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
    /// between its anchor and a static stand-in, then closing them before any step sees them.
    /// </summary>
    internal static void ReservePairs(World world, int pairs)
    {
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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Touching(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);
}
