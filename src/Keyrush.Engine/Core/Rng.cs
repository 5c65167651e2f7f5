namespace Keyrush.Engine.Core;

/// <summary>The engine's seeded random source.</summary>
public static class Rng
{
    static Random random = new(12345);

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max] (min when max &lt;= min).</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    internal static void Reset() => random = new Random(12345);
}
