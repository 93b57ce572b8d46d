/*
 * Checks that a tool level with no matching model leaves the last model in hand while the tool is
 * still selected and the level still stored. It first moves an unlocked tool to level 2, then to a
 * level just past the end of its model array.
 */
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;

namespace Kesma.Game.Tests.Combat;

/// <summary>A tool level beyond the tool's models, as a site with more levels than models gives.</summary>
[Collection("Serial")]
public sealed class ToolModelRangeTests
{
    public static TheoryData<UpgradeableType, string, HandPropType> Tools => new()
    {
        { UpgradeableType.Axe, UnlockManager.axeKey, HandPropType.Axe },
        { UpgradeableType.Pickaxe, UnlockManager.pickaxeKey, HandPropType.Pickaxe },
        { UpgradeableType.Pistol, UnlockManager.pistolKey, HandPropType.Pistol },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_level_without_a_model_keeps_the_model_in_hand_and_still_selects_the_tool(UpgradeableType type, string key, HandPropType prop)
    {
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false, storedUnlocks: key);
        var (hand, models) = type switch
        {
            UpgradeableType.Axe => (scene.upgrades.axe, scene.upgrades.axeObjects),
            UpgradeableType.Pickaxe => (scene.upgrades.pickaxe, scene.upgrades.pickaxeObjects),
            _ => (scene.upgrades.pistol, scene.upgrades.pistolObjects),
        };
        // Going to level 2 first makes the kept model differ from the starting one, so a fall back
        // to index 0 would be caught.
        UpgradesManager.instance.SetLevelAndUpgrade(type, 2);
        var model = models[2].GetComponent<KesmaMaterialOverrider>();
        // Levels index the array from 0, so its length is the first level without a model.
        UpgradesManager.instance.SetLevelAndUpgrade(type, models.Length);
        Assert.Same(model, hand.regular);
        Assert.Equal(new[] { prop }, scene.hand.props.Where(p => p.isActive).Select(p => p.propType));
        Assert.Equal(models.Length, UpgradesManager.instance.GetLevel(type));
    }
}
