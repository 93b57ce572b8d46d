/*
 * Checks how the tutorial is wired on the built first stage, without playing it. Each test starts
 * its own host through Stage, then compares the objects that TutorialManager and
 * PlayerArrowController refer to with what stands in the scene. Tutorial and the static instances
 * look at the running stage, so they are read only after Stage has returned.
 */
using System.Numerics;
using Kesma.Content.Building;
using Kesma.Content.Guidance;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Guidance;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Guidance;

/// <summary>How the home island's tutorial is set up: what its arrows stand over and which sites it watches.</summary>
[Collection("Serial")]
public sealed class StageOneGuidanceTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    static TestHost Stage()
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(3);
        return t;
    }

    static TutorialManager Tutorial => SceneManager.Find(StageOneGuidance.tutorialName)!.GetComponent<TutorialManager>()!;

    /// <summary>
    /// Drops the height, so an arrow hanging 6 units straight above an oak is at distance 0 from
    /// it.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_tree_arrows_hang_hidden_over_the_oaks_nearest_the_pickaxe_site_one_oak_each()
    {
        using var t = Stage();
        var oaks = new List<GatherableController>();
        SceneManager.FindComponents(oaks);
        oaks = oaks.Where(g => g.resourceType == (int)ResourceType.Lumber1).ToList();
        var site = t.Find(StageOneSites.pickaxeSite).transform.position;

        var arrows = Tutorial.arrowTrees;
        Assert.Equal(StageOneGuidance.treeArrowCount, arrows.Length);
        // Single throws if an arrow has no oak beneath it or more than one. The list keeps the
        // arrows' order, so under[i] is the oak of arrows[i] in the loop below.
        var under = arrows.Select(a => oaks.Single(o => Flat(o.transform.position, a.transform.position) < 0.01f)).ToList();
        // Two arrows over the same oak would each pass Single; only the distinct count catches
        // them.
        Assert.Equal(arrows.Length, under.Distinct().Count());
        // Compared as sets, so which arrow hangs over which of the nearest oaks does not matter.
        Assert.Equal(oaks.OrderBy(o => Flat(o.transform.position, site)).Take(arrows.Length).ToHashSet(), under.ToHashSet());
        for (int i = 0; i < arrows.Length; i++)
        {
            Assert.False(arrows[i].sceneObject.activeSelf);
            // The tip clears the crown: a tree stands 3 to 5 units.
            Assert.InRange(arrows[i].transform.position.Y - under[i].transform.position.Y, 5.5f, 8f);
            Assert.NotNull(arrows[i].mesh.sceneObject.GetComponent<Kesma.Game.Framework.KesmaMaterialOverrider>());
        }
    }

    [Theory]
    [InlineData(StageOneSites.pickaxeSite, 0, ResourceType.Lumber1)]
    [InlineData(StageOneSites.shipSite, 0, ResourceType.Lumber1)]
    [InlineData(StageOneSites.shipSite, 1, ResourceType.Stone1)]
    public void The_tutorial_watches_the_sites_whose_first_level_asks_wood_first_and_stone_second(string site, int unit, ResourceType resource)
    {
        using var t = Stage();
        var area = t.Find(site).GetComponent<SpendArea>()!;
        // Compares by reference: an equal-looking area elsewhere would not do.
        Assert.Same(area, site == StageOneSites.pickaxeSite ? Tutorial.pickaxeArea : Tutorial.shipArea);
        Assert.Same(area.transform, site == StageOneSites.pickaxeSite ? Tutorial.pickaxeBuilding : Tutorial.shipCraftBuilding);
        Assert.Equal(resource, area.progressData.requirements[0].spendUnits[unit].resourceType);
        Assert.True(Tutorial.desiredDistanceForShipBuilding > BuildingSite.padSize / 2f);
    }

    [Fact]
    public void The_arrow_rig_walks_with_the_player_off_at_first_with_a_flat_chevron_ahead_of_the_feet()
    {
        using var t = Stage();
        var rig = PlayerArrowController.instance;
        Assert.Same(PlayerPosition.instance.transform, rig.transform.parent);
        Assert.False(rig.cradle.activeSelf);
        // Being under the cradle, the arrow is hidden and shown by switching the cradle alone.
        Assert.True(rig.arrow.IsChildOf(rig.cradle.transform));
        Assert.True(rig.arrow.localPosition.Z > 1.5f);
        var size = rig.arrow.sceneObject.GetComponent<MeshRenderer>()!.mesh!.bounds.size;
        Assert.True(size.Y < 0.2f && size.X > 1f, $"the chevron is {size}");
    }
}
