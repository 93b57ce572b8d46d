using Kesma.Content.Balance;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Gathering;

[Collection("Serial")]
public sealed class StageOneGatherablesTests
{
    [Fact]
    public void Stage_one_has_trees_and_rocks_of_every_kind_to_gather_and_the_axe_and_the_pistol_to_pick_up()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(3);
        var placed = new List<GatherableController>();
        SceneManager.FindComponents(placed);
        var kinds = placed.GroupBy(g => g.sceneObject.name).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var kind in GameBalance.gatherables)
        {
            Assert.True(kinds.ContainsKey(kind.name), $"no {kind.name} on the island");
            Assert.All(kinds[kind.name], g =>
            {
                Assert.True(g.IsValidTarget());
                Assert.Equal(kind.hardness, g.gatherableHardness);
                Assert.Equal(kind.resource, g.collectableTemplate.resourceType);
            });
        }
        // The first game's grove: at least eight trees a level-0 axe fells.
        Assert.True(kinds[GameBalance.oakTree.name].Count >= 8);
        var pickups = new List<SpecialCollectable>();
        SceneManager.FindComponents(pickups);
        Assert.Equal([UpgradeableType.Axe, UpgradeableType.Pistol], pickups.Select(p => p.itemType).Order());
    }
}
