/*
 * Checks that a change of a tool's level swaps the model in the player's hand and selects the
 * tool, but only if its unlock is already stored. Each test builds an attack scene without the
 * coordinator, raises a level through the shared UpgradesManager, and compares the hand's regular
 * model with the entry of the model array at that level. The order of listeners matters: the level
 * that unlocks a tool stores the unlock too late for its own model change.
 */
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;

namespace Kesma.Game.Tests.Combat;

/// <summary>The model of each tool's level in the player's hand.</summary>
[Collection("Serial")]
public sealed class PlayerUpgradeControllerTests
{
    static KesmaMaterialOverrider Model(Kesma.Platform.Scenes.SceneObject[] models, int level) =>
        models[level].GetComponent<KesmaMaterialOverrider>()!;

    /// <summary>
    /// Gives the types of the active props; an empty array means that nothing is in hand.
    /// </summary>
    static HandPropType[] Selected(AttackScene scene) => scene.hand.props.Where(p => p.isActive).Select(p => p.propType).ToArray();

    [Fact]
    public void A_tool_without_its_stored_unlock_keeps_its_model_and_nothing_is_selected()
    {
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Axe, 2);
        // The ship is no hand tool, so its level must not select anything either.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 3);
        Assert.Same(Model(scene.upgrades.axeObjects, 0), scene.upgrades.axe.regular);
        Assert.Empty(Selected(scene));
    }

    public static TheoryData<UpgradeableType, string, HandPropType> Tools => new()
    {
        { UpgradeableType.Axe, UnlockManager.axeKey, HandPropType.Axe },
        { UpgradeableType.Pickaxe, UnlockManager.pickaxeKey, HandPropType.Pickaxe },
        { UpgradeableType.Pistol, UnlockManager.pistolKey, HandPropType.Pistol },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_level_change_of_an_unlocked_tool_puts_that_levels_model_in_hand_and_selects_it(UpgradeableType type, string key, HandPropType prop)
    {
        // The unlock is stored when the scene starts, so the first level change already finds it.
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false, storedUnlocks: key);
        UpgradesManager.instance.SetLevelAndUpgrade(type, 2);
        var (hand, models) = Of(scene, type);
        Assert.Same(Model(models, 2), hand.regular);
        Assert.Equal(new[] { prop }, Selected(scene));
        // The swap is a fade. After 0.3 s the new model must be fully opaque and the renderer of
        // the old one switched off.
        scene.host.StepSeconds(0.3);
        Assert.Equal(1f, hand.regular.GetAlpha(), 3);
        Assert.False(Model(models, 0).overriddenRenderer.enabled);

        // The ship's level changes nothing in the hand.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        Assert.Same(Model(models, 2), hand.regular);
        Assert.Equal(new[] { prop }, Selected(scene));
    }

    [Theory]
    [InlineData(UpgradeableType.Pickaxe, UnlockManager.pickaxeKey)]
    [InlineData(UpgradeableType.Pistol, UnlockManager.pistolKey)]
    public void The_level_that_first_unlocks_a_tool_does_not_yet_switch_its_model_the_next_one_does(UpgradeableType type, string key)
    {
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false);
        var (hand, models) = Of(scene, type);
        UpgradesManager.instance.SetLevelAndUpgrade(type, 1);
        // The unlock was written after the model listener had run.
        Assert.Equal(1, scene.host.keyValues.GetInt(key, 0));
        Assert.Same(Model(models, 0), hand.regular);
        Assert.Empty(Selected(scene));

        // The unlock stored by level 1 is now found, so the model goes straight from index 0 to
        // index 3.
        UpgradesManager.instance.SetLevelAndUpgrade(type, 3);
        Assert.Same(Model(models, 3), hand.regular);
        Assert.Single(Selected(scene));
    }

    /// <summary>
    /// Types other than the axe and the pickaxe fall through to the pistol, so the ship must not be
    /// passed in.
    /// </summary>
    static (HandProp hand, Kesma.Platform.Scenes.SceneObject[] models) Of(AttackScene scene, UpgradeableType type) => type switch
    {
        UpgradeableType.Axe => (scene.upgrades.axe, scene.upgrades.axeObjects),
        UpgradeableType.Pickaxe => (scene.upgrades.pickaxe, scene.upgrades.pickaxeObjects),
        _ => (scene.upgrades.pistol, scene.upgrades.pistolObjects),
    };
}
