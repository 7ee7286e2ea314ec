/*
 * Wraps one System.Random, whose sequence repeats for the same seed.
 */
namespace Homemerge.Engine.Core;

public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>
    /// The upper bound is exclusive, so 1,000,001 lets exactly 1 come out.
    /// </summary>
    public float Value() => (float)(random.Next(0, 1_000_001) / 1_000_000.0);
}
