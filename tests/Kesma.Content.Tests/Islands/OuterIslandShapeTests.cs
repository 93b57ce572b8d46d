using Kesma.Content.Islands;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Tests.Islands;

/// <summary>The stage has its outer islands' shapes made on spare threads: they must be the islands built in place.</summary>
public sealed class OuterIslandShapeTests
{
    public static TheoryData<int> Islands => [.. Enumerable.Range(0, Archipelago.plans.Length)];

    [Theory]
    [MemberData(nameof(Islands))]
    public async Task Shapes_made_together_on_spare_threads_are_the_shape_made_alone(int island)
    {
        var alone = OuterIsland.ShapeOf(Archipelago.plans[island]);
        // Every island at once, twice over, so any state the builders shared would show as a difference.
        var together = Archipelago.ShapeAhead().Concat(Archipelago.ShapeAhead()).ToArray();
        await Task.WhenAll(together);
        foreach (var made in together.Where((_, i) => i % Archipelago.plans.Length == island).Select(t => t.Result))
        {
            foreach (var (a, b) in new[] { (alone.ground, made.ground), (alone.shallows, made.shallows), (alone.dock, made.dock), (alone.trees, made.trees), (alone.rocks, made.rocks) })
                AssertSameMesh(a, b);
            Assert.Equal(alone.points, made.points);
            Assert.Equal(alone.gatherables, made.gatherables);
            Assert.Equal(alone.decorations, made.decorations);
            Assert.Equal(alone.walkable.Count, made.walkable.Count);
            for (int i = 0; i < alone.walkable.Count; i++) Assert.Equal(alone.walkable[i], made.walkable[i]);
        }
    }

    static void AssertSameMesh(Mesh a, Mesh b)
    {
        Assert.Equal(a.name, b.name);
        Assert.Equal(a.positions, b.positions);
        Assert.Equal(a.normals, b.normals);
        Assert.Equal(a.colors, b.colors);
        Assert.Equal(a.indices, b.indices);
    }
}
