using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Scenes;

public sealed class ComponentSetGrowthTests
{
    sealed class Member;

    /// <summary>Once a set has grown, members up to its new size join without allocating, its lookup included.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(4)]
    [InlineData(100)]
    public void Members_up_to_the_size_a_set_has_grown_to_join_without_allocating(int capacity)
    {
        var set = new ComponentSet<Member>(capacity);
        var members = Enumerable.Range(0, capacity * 4).Select(_ => new Member()).ToArray();
        // One past the first size: the slots double here.
        for (int i = 0; i <= capacity; i++) set.Add(members[i]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = capacity + 1; i < capacity * 2; i++) set.Add(members[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(capacity * 2, set.count);
    }
}
