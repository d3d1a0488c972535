namespace Axle.Host;

/// <summary>A small seeded generator (xorshift32): the same seed gives the same sequence on every run and machine.</summary>
public struct SeededRandom
{
    private uint state;

    public SeededRandom(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>A value in [-1, 1).</summary>
    public float NextSigned() => Next() * 2f - 1f;
}
