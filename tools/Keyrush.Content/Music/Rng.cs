namespace Keyrush.Content.Music;

/// <summary>Small seeded random source (SplitMix64), so every item is the same on every run.</summary>
public sealed class Rng
{
    ulong state;

    public Rng(ulong seed) { state = seed; }

    public static ulong SeedOf(string name)
    {
        // FNV-1a over the name: stable across runs and runtimes, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public ulong NextU64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => n <= 0 ? 0 : (int)(NextU64() % (ulong)n);

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    public bool Chance(double p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>White noise in [-1, 1).</summary>
    public float Noise() => (float)(Next() * 2.0 - 1.0);
}
