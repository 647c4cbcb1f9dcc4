using System.Numerics;

namespace TopCover.Platform.Random;

/// <summary>The game's only source of chance, so a seed replays a battle exactly.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1].</summary>
    float Value();

    /// <summary>A number in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A point inside the sphere of radius 1.</summary>
    Vector3 InsideUnitSphere();
}
