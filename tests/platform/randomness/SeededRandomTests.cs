/*
 * Checks that SeededRandom repeats its sequence for a seed, keeps to its ranges and spreads its
 * points. Fixed seeds make each run draw the same values, so a failure comes back on the next run.
 * Draw mixes three kinds of call, so the sequences compared cover them together.
 */
using TopCover.Platform.Random;

namespace TopCover.Tests.Platform.Randomness;

public class SeededRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);

        var first = Draw(a);
        var second = Draw(b);
        var third = Draw(c);

        Assert.Equal(first, second);
        Assert.NotEqual(first, third);
    }

    [Theory]
    [InlineData(-3f, 5f)]
    [InlineData(0f, 0.001f)]
    [InlineData(10f, 10f)]
    public void Float_ranges_stay_inside_their_bounds(float min, float max)
    {
        var random = new SeededRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            var value = random.Range(min, max);
            // InRange accepts both ends, so the range from 10 to 10 must give exactly 10.
            Assert.InRange(value, min, max);
            Assert.InRange(random.Value(), 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_value_of_a_small_range(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2_000; i++)
        {
            var value = random.Range(min, max);
            Assert.True(value >= min && value < max, $"{value} outside [{min}, {max})");
            seen.Add(value);
        }
        // Taken as long, because the full int range would overflow to -1, pass this test and ask
        // for -1 values. For a small range such as 0 to 3, 2,000 draws leave practically no chance
        // of missing a value.
        if ((long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    /// <summary>
    /// A maximum equal to or below the minimum is no error; the minimum comes back.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_are_inside_it_and_spread_over_it()
    {
        var random = new SeededRandom(3);
        var sum = System.Numerics.Vector3.Zero;
        for (var i = 0; i < 5_000; i++)
        {
            var point = random.InsideUnitSphere();
            Assert.True(point.LengthSquared() <= 1f);
            sum += point;
        }
        // Points spread evenly around the centre nearly cancel out. A mean far from zero would
        // show that one side is favoured.
        Assert.True((sum / 5_000f).Length() < 0.05f);
    }

    private static List<float> Draw(SeededRandom random)
    {
        var values = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            values.Add(random.Value());
            values.Add(random.Range(0, 100));
            values.Add(random.Range(-1f, 1f));
        }
        return values;
    }
}
