/*
 * Tests ComponentSet through its public calls, with small numbered items whose ids make the order
 * readable. Items builds the members and Ids walks a set to list what it holds. The tests go from
 * plain adds and removals to changes made during a walk, sorted inserts, and a repeated load that
 * must not allocate once the set has grown.
 */
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Scenes;

/// <summary>The set type on its own: order, walks that remove or add, and no allocation once grown.</summary>
public sealed class ComponentSetTests
{
    sealed class Item(int id)
    {
        public readonly int id = id;
        public override string ToString() => id.ToString();
    }

    /// <summary>
    /// Reads the order through foreach, the same walk that game code would use, so it must not be
    /// called while the order is expected to change.
    /// </summary>
    static int[] Ids(ComponentSet<Item> set)
    {
        var list = new List<int>();
        foreach (var i in set) list.Add(i.id);
        return list.ToArray();
    }

    static Item[] Items(int n) => Enumerable.Range(0, n).Select(i => new Item(i)).ToArray();

    [Fact]
    public void Members_walk_in_arrival_order_once_each_and_keep_it_through_removals()
    {
        var items = Items(40);
        // Starting at 4 with 40 members forces the set to grow, and the order has to survive that.
        var set = new ComponentSet<Item>(4);
        foreach (var i in items) Assert.True(set.Add(i));
        Assert.False(set.Add(items[3]));
        for (int i = 0; i < 40; i += 3) Assert.True(set.Remove(items[i]));
        Assert.False(set.Remove(items[0]));
        // A member that was removed and comes back is a new arrival, so 0 moves from the front to
        // the end.
        set.Add(items[0]);
        var expected = Enumerable.Range(0, 40).Where(i => i % 3 != 0).Append(0).ToArray();
        Assert.Equal(expected, Ids(set));
        Assert.Equal(expected.Length, set.count);
        Assert.True(set.Contains(items[0]) && !set.Contains(items[3]));
    }

    [Fact]
    public void A_walk_skips_members_removed_during_it_and_leaves_members_added_during_it_for_the_next()
    {
        var items = Items(10);
        var set = new ComponentSet<Item>();
        foreach (var i in items.Take(6)) set.Add(i);
        var seen = new List<int>();
        foreach (var i in set)
        {
            seen.Add(i.id);
            // Member 4 is removed before the walk reaches it and 7 is added after the walk began,
            // so neither may be seen.
            if (i.id == 1) { set.Remove(items[1]); set.Remove(items[4]); set.Add(items[7]); }
            if (i.id == 2) foreach (var inner in set) set.Remove(items[5]); // a nested walk ends before the outer one
            if (i.id == 3) set.Add(items[4]); // back in, at the end: not seen in this walk
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
        // Both 7 and 4 joined during the walk, in that order, so they follow the members that
        // stayed.
        Assert.Equal(new[] { 0, 2, 3, 7, 4 }, Ids(set));
    }

    [Fact]
    public void An_exception_out_of_a_walk_still_ends_it()
    {
        var items = Items(3);
        var set = new ComponentSet<Item>();
        foreach (var i in items) set.Add(i);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var i in set)
            {
                set.Remove(i);
                throw new InvalidOperationException();
            }
        });
        // The set must still take and drop members normally after the broken walk, with 1 and 2
        // keeping their places.
        for (int n = 0; n < 100; n++) { set.Add(items[0]); set.Remove(items[0]); }
        Assert.Equal(new[] { 1, 2 }, Ids(set));
    }

    /// <summary>
    /// Ids in the same ten compare as equal, so 21 and 22 tie and their order of insertion has to
    /// decide.
    /// </summary>
    sealed class ByTens : IComparer<Item>
    {
        public int Compare(Item? a, Item? b) => (a!.id / 10).CompareTo(b!.id / 10);
    }

    [Fact]
    public void Ordered_inserts_go_after_every_member_that_does_not_come_after_them()
    {
        var items = Items(40);
        var set = new ComponentSet<Item>(4);
        var order = new ByTens();
        foreach (var id in new[] { 21, 5, 30, 22, 1, 9, 35 }) set.Insert(items[id], order);
        // 5 goes before 21, 22 follows 21 as its equal, and 1 and 9 line up behind 5 in the order
        // they came.
        Assert.Equal(new[] { 5, 1, 9, 21, 22, 30, 35 }, Ids(set));
        set.Remove(items[1]);
        set.Remove(items[22]);
        set.Insert(items[3], order);
        set.Insert(items[23], order);
        Assert.False(set.Insert(items[30], order));
        Assert.Equal(new[] { 5, 9, 3, 21, 23, 30, 35 }, Ids(set));
        // A sorted insert could put a member in front of the walk's position, so it is refused
        // during a walk and leaves the set unchanged.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var _ in set) set.Insert(items[0], order);
        });
        Assert.Equal(new[] { 5, 9, 3, 21, 23, 30, 35 }, Ids(set));
    }

    [Fact]
    public void Churn_at_a_steady_size_allocates_nothing()
    {
        var items = Items(400);
        var set = new ComponentSet<Item>();
        void Churn()
        {
            for (int round = 0; round < 50; round++)
            {
                foreach (var i in items) set.Add(i);
                // Removes half the members from inside the walk, so the loop after it meets both
                // present and absent members.
                foreach (var i in set) if (i.id % 2 == 0) set.Remove(i);
                foreach (var i in items) set.Remove(i);
            }
        }
        // The first run grows the set to 400 members; only the second is measured.
        Churn();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Churn();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
