namespace Tumblewick.Platform.Physics;

/// <summary>
/// Hashes the key of a pair of colliders (the two ids, one in each half of a long). A long's own
/// hash folds the halves together with an exclusive or, so neighbours in a row of bodies made
/// one after another (ids n and n + k) fall into the same few buckets and every look-up walks a
/// long chain; mixing the bits spreads them.
/// </summary>
sealed class PairKeys : IEqualityComparer<long>
{
    public static readonly PairKeys Comparer = new();

    public bool Equals(long a, long b) => a == b;

    public int GetHashCode(long key)
    {
        ulong x = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(x >> 32) ^ (int)x;
    }
}
