using System.Numerics;

namespace TopCover.Platform.Random;

/// <summary>A repeatable random source: the same seed gives the same numbers on every machine.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    // NOTE: System.Random with a seed keeps its original algorithm, so sequences stay stable across runtimes.
    private readonly System.Random random = new(seed);

    public int Seed { get; } = seed;

    public float Value() => (float)(random.Next() / (double)(int.MaxValue - 1));

    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * System.Math.Min(Value(), 1f));

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
                return point;
        }
    }
}
