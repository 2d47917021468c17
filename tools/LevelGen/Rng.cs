namespace LevelGen;

/// <summary>A small seeded generator (xorshift with a splitmix seed) whose sequence never changes between runtimes.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    public ulong NextULong()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>A value in 0 .. <paramref name="max"/> − 1.</summary>
    public int Next(int max) => (int)(NextULong() % (ulong)max);

    /// <summary>A value in <paramref name="min"/> .. <paramref name="max"/> inclusive.</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    /// <summary>A value in 0 .. 1.</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;
}
