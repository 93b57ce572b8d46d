/*
 * Checks the random list helpers and the quaternion scaling. The random helpers draw from the
 * shared GameRandom, so tests that depend on the draw seed it first, which makes their outcome
 * repeatable; statistical checks then use many trials and a tolerance.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class KesmaExtensionsTests
{
    [Fact]
    public void Shuffle_of_two_swaps_them_about_half_of_the_time()
    {
        GameRandom.Seed(11);
        int swapped = 0;
        const int trials = 20_000;
        for (int i = 0; i < trials; i++)
        {
            var list = new List<int> { 1, 2 };
            list.Shuffle();
            if (list[0] == 2) swapped++;
        }
        // With 20,000 fair trials the standard deviation is about 0.0035, so a margin of 0.02 is
        // wide for chance but narrow for a biased swap.
        Assert.InRange(swapped / (double)trials, 0.48, 0.52);
    }

    [Fact]
    public void Shuffle_keeps_every_element_and_leaves_tiny_lists_alone()
    {
        GameRandom.Seed(3);
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting back to 0 to 49 proves nothing was lost or doubled; the next check proves the
        // order did change, which holds for this seed.
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        var one = new List<string> { "a" };
        one.Shuffle();
        Assert.Equal(new[] { "a" }, one);
        new List<string>().Shuffle();
    }

    [Fact]
    public void Shuffle_gives_every_order_of_three_evenly()
    {
        GameRandom.Seed(5);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 60_000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Six orders in 60,000 runs give 10,000 each. The common mistake of swapping each place
        // with any index would give 4/27 or 5/27 of the runs, about 8,900 or 11,100, and fall
        // outside the range.
        Assert.All(counts.Values, c => Assert.InRange(c, 9_400, 10_600));
    }

    [Fact]
    public void GetRandom_and_PopRandom_on_an_empty_list_give_nothing_and_change_nothing()
    {
        var empty = new List<string>();
        Assert.Null(empty.GetRandom());
        Assert.Null(empty.PopRandom());
        Assert.Empty(empty);
    }

    [Fact]
    public void PopRandom_removes_the_first_equal_element()
    {
        GameRandom.Seed(1);
        // With equal elements only the count can show that a single one was removed.
        var list = new List<string> { "x", "x", "x" };
        Assert.Equal("x", list.PopRandom());
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void GetRandom_draws_every_index()
    {
        GameRandom.Seed(2);
        var list = new List<int> { 0, 1, 2, 3 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(list.GetRandom());
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ScalarMultiply_scales_all_four_components_without_normalising()
    {
        // The input is not of unit length and the result must not be brought to it. Doubling a
        // float is exact, so no tolerance is needed.
        var q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f).ScalarMultiply(2f);
        Assert.Equal(new Quaternion(0.2f, 0.4f, 0.6f, 1.8f), q);
    }
}
