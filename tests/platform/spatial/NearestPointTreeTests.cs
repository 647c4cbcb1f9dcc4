/*
 * Compares the tree search for the nearest point with a plain scan over the same points. A caller
 * asks SetPoints for a buffer, fills it, and only then calls Nearest, which takes a filter for
 * points to pass over. The first test moves points at random through many changes with fixed
 * seeds; the second changes the number of points, so that nothing of the earlier split may be
 * reused.
 */
using System.Numerics;
using TopCover.Platform.Spatial;

namespace TopCover.Tests.Platform.Spatial;

public sealed class NearestPointTreeTests
{
    private const float Limit = 1000f;

    /// <summary>
    /// The same points wander over many changes, past the number of refits after which the split is made afresh,
    /// and now and then one leaves for an undefined place and comes back, which a refit cannot follow.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 300)]
    public void Searches_over_moving_points_find_what_a_scan_finds_through_refits_and_rebuilds(int seed, int count)
    {
        var random = new Random(seed);
        var tree = new NearestPointTree();
        var places = new Vector3[count];
        // Whole coordinates in a small range make equal distances likely, so the tree must also
        // settle ties on the same index as the scan.
        for (var i = 0; i < count; i++)
            places[i] = new Vector3(random.Next(-50, 51), random.Next(0, 3), random.Next(-50, 51));
        var gone = new Filter(count);

        for (var change = 0; change < 70; change++)
        {
            for (var i = 0; i < count; i++)
                places[i] += new Vector3(random.Next(-2, 3), 0f, random.Next(-2, 3));
            var lost = random.Next(count);
            // The true place is saved because the NaN is meant for the tree alone. It is given on
            // changes 4, 13, 22 and so on, and the point is back with the next change.
            var saved = places[lost];
            if (change % 9 == 4)
                places[lost] = new Vector3(float.NaN, 0f, 0f);
            places.CopyTo(tree.SetPoints(count, samePoints: true));
            places[lost] = saved;
            // About one point in ten is skipped, drawn anew for each change, so the nearest point
            // is often not an allowed answer.
            for (var i = 0; i < count; i++)
                gone.Skipped[i] = random.Next(10) == 0;

            for (var q = 0; q < 40; q++)
            {
                var from = new Vector3(random.Next(-70, 71), random.Next(0, 3), random.Next(-70, 71));
                // Even queries measure on the ground and odd ones in full, so both ways are tried
                // on the same tree.
                var onGround = (q & 1) == 0;
                var found = tree.Nearest(from, onGround, Limit, gone, out var distance);
                var expected = NearestPointTree.Scan(tree.Points, from, onGround, Limit, gone, out var expectedDistance);
                Assert.True(expected == found, $"change {change}, query {from}, ground {onGround}: scan {expected} at {expectedDistance}, tree {found} at {distance}");
                // The distances must match exactly, without a tolerance.
                Assert.Equal(expectedDistance, distance);
            }
        }
    }

    [Fact]
    public void A_new_set_of_another_size_is_searched_from_scratch()
    {
        var tree = new NearestPointTree();
        var many = tree.SetPoints(100, samePoints: false);
        for (var i = 0; i < many.Length; i++)
            many[i] = new Vector3(i, 0f, 0f);
        Assert.Equal(3, tree.Nearest(new Vector3(3f, 0f, 1f), onGround: true, Limit, default(NoPointFilter), out _));

        // Fewer points in the same buffer, even when the caller thinks they are the same ones.
        var few = tree.SetPoints(60, samePoints: true);
        // The new points lie at z = 10 and run towards negative x, so index 0 at (0, 0, 10) is now
        // nearest to (3, 0, 1). The old points gave index 3.
        for (var i = 0; i < few.Length; i++)
            few[i] = new Vector3(-i, 0f, 10f);

        Assert.Equal(60, tree.Points.Length);
        Assert.Equal(0, tree.Nearest(new Vector3(3f, 0f, 1f), onGround: true, Limit, default(NoPointFilter), out var distance));
        Assert.Equal(NearestPointTree.GroundDistance(new Vector3(3f, 0f, 1f), new Vector3(0f, 0f, 10f)), distance);
    }

    /// <summary>
    /// Copies of this struct share one array, so flags changed through gone.Skipped are seen by the
    /// search whichever copy it holds.
    /// </summary>
    private readonly struct Filter(int count) : IPointFilter
    {
        public bool[] Skipped { get; } = new bool[count];

        public bool Skips(int index) => Skipped[index];
    }
}
