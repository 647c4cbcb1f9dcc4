namespace TopCover.Desktop.Rendering;

/// <summary>Cheap repeatable pseudo-random numbers for looks only: ground colour patches, rock shapes, particles.</summary>
public static class Noise
{
    /// <summary>A number in [0, 1) that depends only on its three inputs.</summary>
    public static float Hash(int a, int b, int c)
    {
        unchecked
        {
            var h = (uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u ^ (uint)c * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1) over the plane, one feature per unit.</summary>
    public static float Value(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var tx = x - x0;
        var tz = z - z0;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        var a = Hash(seed, x0, z0);
        var b = Hash(seed, x0 + 1, z0);
        var c = Hash(seed, x0, z0 + 1);
        var d = Hash(seed, x0 + 1, z0 + 1);
        return (a + (b - a) * tx) * (1f - tz) + (c + (d - c) * tx) * tz;
    }
}
