/*
 * Packs two ids into one long, smaller id in the high half, whatever their order.
 */
namespace Axle.Host;

/// <summary>Keys for unordered pairs of colliders.</summary>
internal static class ColliderPairs
{
    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public static bool Involves(long key, int id) => (int)(key >> 32) == id || (int)(key & 0xFFFFFFFF) == id;
}
