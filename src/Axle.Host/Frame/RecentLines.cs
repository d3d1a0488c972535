/*
 * Keeps text lines in a fixed ring of slots, where start marks the oldest line and Count how many
 * are filled, so adding to a full ring overwrites one slot instead of shifting the rest.
 */
using System.Collections;

namespace Axle.Host;

/// <summary>The latest lines added, up to a capacity, oldest first; adding beyond it drops the oldest.</summary>
internal sealed class RecentLines(int capacity) : IReadOnlyList<string>
{
    private readonly string[] ring = new string[capacity];
    private int start;

    public int Count { get; private set; }

    /// <summary>
    /// Clear leaves this total as it is.
    /// </summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// The cast to uint makes a negative index fail the same test; with 3 slots and start 1, index
    /// 2 reads slot 0.
    /// </summary>
    public string this[int index] =>
        (uint)index < (uint)Count ? ring[(start + index) % ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(string line)
    {
        if (Count < ring.Length)
        {
            ring[(start + Count++) % ring.Length] = line;
            return;
        }
        ring[start] = line;
        start = (start + 1) % ring.Length;
        Dropped++;
    }

    public void Clear()
    {
        Array.Clear(ring);
        start = 0;
        Count = 0;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
