/*
 * Checks the meshes built for gatherables and resource pieces against limits on triangles and
 * size, and the balance table against the tools. No host or scene is needed, since GatheringMeshes
 * returns the meshes directly. The theory rows come from GameBalance.gatherables and the
 * ResourceType enum, so a new entry is tested without a new row, but a new tree or rock also has
 * to be added to the exact resource lists below.
 */
using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Gathering;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Tests.Gathering;

/// <summary>The trees, rocks and pieces against the art budget, and the kinds against what the tools can do.</summary>
public sealed class GatheringArtTests
{
    /// <summary>
    /// Rows carry only the name; Kind looks the entry up again with Single, so two kinds sharing a
    /// name would throw.
    /// </summary>
    public static TheoryData<string> Kinds => new(GameBalance.gatherables.Select(k => k.name));

    static GatherableKind Kind(string name) => GameBalance.gatherables.Single(k => k.name == name);

    /// <summary>
    /// Min and Max work per axis, so the corners need not be vertices of the mesh. A mesh without
    /// positions throws, as Aggregate has no seed here.
    /// </summary>
    static (Vector3 min, Vector3 max) Extent(Mesh mesh) =>
        (mesh.positions.Aggregate(Vector3.Min), mesh.positions.Aggregate(Vector3.Max));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_stage_keeps_to_the_budget_and_wears_down_to_a_low_stump_or_rubble(string name)
    {
        var kind = Kind(name);
        var meshes = Enumerable.Range(0, kind.stages).Select(i => GatheringMeshes.Stage(kind, i, seed: 3)).ToArray();
        // Only the untouched stage has to reach the lower limit; worn stages may go down to 12
        // triangles but share the upper one.
        var (low, high) = kind.isTree ? (80, 120) : (40, 80);
        Assert.InRange(meshes[0].triangleCount, low, high);
        var heights = meshes.Select(m => Extent(m).max.Y).ToArray();
        Assert.InRange(heights[0], kind.isTree ? 3f : 1f, kind.isTree ? 5f : 2f);
        for (int i = 1; i < meshes.Length; i++)
        {
            Assert.InRange(meshes[i].triangleCount, 12, high);
            // Each stage stands no taller than the one before, and differs from it.
            Assert.True(heights[i] <= heights[i - 1] + 1e-3f, $"stage {i} grew");
            // Triangle count plus height serves as a quick fingerprint: two stages alike in both
            // give equal sums and fail.
            Assert.NotEqual(meshes[i - 1].triangleCount + heights[i - 1], meshes[i].triangleCount + heights[i]);
        }
        Assert.True(heights[^1] < 0.8f, "the last stage should lie low");
    }

    [Fact]
    public void Two_kinds_of_tree_and_two_of_rock_each_drop_their_own_resource_with_different_hardness_and_the_first_trees_need_no_upgrade()
    {
        var trees = GameBalance.gatherables.Where(k => k.tool == HandPropType.Axe).ToArray();
        var rocks = GameBalance.gatherables.Where(k => k.tool == HandPropType.Pickaxe).ToArray();
        // The order of the table counts: the lists are compared in sequence, and the hardness
        // checks below go by index.
        Assert.Equal(new[] { ResourceType.Lumber1, ResourceType.Lumber2 }, trees.Select(k => k.resource));
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Stone2 }, rocks.Select(k => k.resource));
        Assert.NotEqual(trees[0].hardness, trees[1].hardness);
        Assert.NotEqual(rocks[0].hardness, rocks[1].hardness);
        // An axe at level 0 deals 0: the first wood must break at 0.
        Assert.Equal(0, GameBalance.oakTree.hardness);
        // A gatherable drops pieces each time it goes from one stage to the next, so with a single
        // stage it would give nothing.
        Assert.All(GameBalance.gatherables, k => Assert.True(k.stages >= 2 && k.pieceAmount > 0 && k.coolDownSeconds > 0));
        Assert.Equal("Axe Lv. 2", Gatherables.SignText(GameBalance.pineTree));
        Assert.Equal("Pickaxe Lv. 1", Gatherables.SignText(GameBalance.greyRock));
    }

    public static TheoryData<ResourceType> Resources => new(Enum.GetValues<ResourceType>());

    [Theory]
    [MemberData(nameof(Resources))]
    public void Every_resource_has_a_piece_of_12_to_40_triangles_and_a_third_to_half_a_unit_across(ResourceType type)
    {
        var mesh = GatheringMeshes.Piece(type);
        Assert.InRange(mesh.triangleCount, 12, 40);
        var (min, max) = Extent(mesh);
        var size = max - min;
        // The longest side is what is measured, whichever axis it lies on.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.3f, 0.5f);
        // Centred on the piece's point, so it spins in place.
        Assert.True(((min + max) / 2f).Length() < 0.12f);
        var shape = type == ResourceType.Gold ? "coin" : type >= ResourceType.Stone1 ? "stone" : "log";
        // Gold's mesh is named for the coin; the other meshes must carry their own resource's
        // name.
        Assert.Contains(shape == "coin" ? "coin" : type.ToString(), mesh.name);
    }
}
