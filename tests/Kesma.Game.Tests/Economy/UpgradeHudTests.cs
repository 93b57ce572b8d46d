/*
 * Drives the upgrade HUD through the managers' events and reads back labels, textures, positions
 * and the hint's target opacity. Started builds the economy scene, adds the HUD part and then
 * whatever the test needs, and loads the result. Tests usually step three frames first, because in
 * the second frame the HUD is not yet listening and a change made then would raise no banner.
 * Slides are checked by stepping a number of seconds and comparing an anchored position with the
 * rest and shown values of the HUD scene.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.UpgradeHudScene;

namespace Kesma.Game.Tests.Economy;

/// <summary>The tool pictures and labels, the banner, the tool grid and the hint that asks for a better ship.</summary>
[Collection("Serial")]
public sealed class UpgradeHudTests
{
    /// <summary>
    /// Loads a stage with the full HUD. The callback runs while the scene is being built, so
    /// objects it adds are present from the first frame.
    /// </summary>
    static TestHost Started(Action<SceneBuilder>? more = null, params string[] storedUnlocks)
    {
        var registry = new SceneRegistry();
        registry.Add("hud", s =>
        {
            // The order counts: Add looks up the "hud" object, which has to exist by then, and the
            // test's own objects come last so that they can rely on both.
            EconomyScene.Build(s);
            Add(s);
            more?.Invoke(s);
        });
        var t = TestHost.Empty(registry);
        foreach (var key in storedUnlocks) t.keyValues.SetInt(key, 1);
        t.host.Load(0);
        return t;
    }

    /// <summary>
    /// The banner's horizontal place: -500 at rest, 500 when fully shown.
    /// </summary>
    static float BannerX => UI.newItem.anchoredPosition.X;

    /// <summary>
    /// The axe label shows the level plus one, while the other two show the level itself: axe 1 and
    /// pickaxe 2 both read "Lv. 2". At level 0 the pickaxe keeps its designed picture, but the axe
    /// and pistol take picture 0.
    /// </summary>
    public static TheoryData<int, int, int, string, string, string, int> Levels => new()
    {
        // axe, pickaxe, pistol; the three labels; the pickaxe picture (-1: as designed)
        { 0, 0, 0, "Lv. 1", "Lv. 0", "Lv. 0", -1 },
        { 1, 2, 3, "Lv. 2", "Lv. 2", "Lv. 3", 2 },
        { 3, 1, 0, "Lv. 4", "Lv. 1", "Lv. 0", 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Labels_and_pictures_follow_the_levels(int axe, int pickaxe, int pistol, string axeLabel, string pickaxeLabel, string pistolLabel, int pickaxePicture)
    {
        using var t = Started();
        t.Step(3);
        var upgrades = UpgradesManager.instance;
        upgrades.SetLevelAndUpgrade(UpgradeableType.Axe, axe);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Pickaxe, pickaxe);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Pistol, pistol);
        Assert.Equal((axeLabel, pickaxeLabel, pistolLabel), (UI.axeLVText.text, UI.pickAxeLVText.text, UI.pistolLVText.text));
        // Each level has a texture object of its own, so comparing references tells which index
        // was chosen.
        Assert.Same(UI.axeImages[axe], UI.axe.texture);
        Assert.Same(pickaxePicture < 0 ? designedPickaxe : UI.pickaxeImages[pickaxePicture], UI.pickaxe.texture);
        Assert.Same(UI.pistolImages[pistol], UI.pistol.texture);
    }

    [Fact]
    public void A_level_without_a_picture_leaves_the_pictures_as_they_are()
    {
        using var t = Started();
        t.Step(3);
        var upgrades = UpgradesManager.instance;
        upgrades.SetLevelAndUpgrade(UpgradeableType.Axe, 2);
        // Only indices 0 to 3 have pictures. Level 9 therefore leaves the axe at picture 2 in both
        // places, yet the label still counts on to 9 + 1 = 10.
        upgrades.SetLevelAndUpgrade(UpgradeableType.Axe, 9);
        Assert.Same(UI.axeImages[2], UI.axe.texture);
        Assert.Same(UI.axeImages[2], UI.newItemImage.texture);
        Assert.Equal("Lv. 10", UI.axeLVText.text);
        // One past the last index and one before the first. Neither may throw or disturb the
        // banner, which still shows the axe from before.
        upgrades.SetLevelAndUpgrade(UpgradeableType.Ship, 4);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Pistol, -1);
        Assert.Same(UI.axeImages[2], UI.newItemImage.texture);
        Assert.Same(UI.pistolImages[0], UI.pistol.texture);
    }

    [Fact]
    public void The_levels_restored_at_load_show_without_a_banner()
    {
        using var t = Started(s => SiteScene.With(() => SiteScene.Levels([(ResourceType.Lumber1, 5)], [(ResourceType.Lumber1, 5)]), [])(s));
        // A site saved at level 2 hands its level over in the second frame, before the HUD listens.
        Kesma.Game.Framework.Persistence.SaveUtility.SaveToDisk(new SpendArea.SpenderProgressData
        {
            requirements = SiteScene.Levels([(ResourceType.Lumber1, 5)], [(ResourceType.Lumber1, 5)]).requirements,
            level = 2,
        }, SiteScene.identifier);
        // Six frames cover the hand-over and the HUD's own start. Since the announcement has
        // passed by the time the HUD listens, label and picture can only be right if it reads the
        // current levels for itself.
        t.Step(6);
        Assert.Equal(2, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.Equal("Lv. 2", UI.pickAxeLVText.text);
        Assert.Same(UI.pickaxeImages[2], UI.pickaxe.texture);
        Assert.Equal(rest, BannerX);
        Assert.Equal(rest, UI.imageMoveValue);
    }

    [Fact]
    public void A_level_change_slides_the_banner_in_holds_it_and_slides_it_back()
    {
        using var t = Started();
        t.Step(3);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Pickaxe, 1);
        Assert.Same(UI.pickaxeImages[1], UI.newItemImage.texture);
        Assert.True(UI.itemUpgText.sceneObject.activeSelf);
        Assert.False(UI.shipUpgText.sceneObject.activeSelf);
        // Measured from the change, the checks fall at 0.75 s (on the way), 1.55 s (arrived at
        // 500), 2.95 s (still held) and 4.65 s (back at -500). Changing the slide or hold times
        // means moving these points too.
        t.StepSeconds(0.75);
        Assert.InRange(BannerX, rest + 1f, -rest - 1f);
        t.StepSeconds(0.8);
        Assert.Equal(-rest, BannerX, 2);
        t.StepSeconds(1.4);
        Assert.Equal(-rest, BannerX, 2);
        t.StepSeconds(1.7);
        Assert.Equal(rest, BannerX, 2);

        // The ship shows its own picture and caption.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 2);
        Assert.Same(UI.shipImages[2], UI.newItemImage.texture);
        Assert.False(UI.itemUpgText.sceneObject.activeSelf);
        Assert.True(UI.shipUpgText.sceneObject.activeSelf);
        // The first banner is back at rest before the ship's begins, so this run repeats the
        // inward slide from the start and must arrive by the same 1.55 s.
        t.StepSeconds(1.55);
        Assert.Equal(-rest, BannerX, 2);
    }

    [Fact]
    public void Picking_up_the_axe_announces_the_axe_and_slides_it_into_the_grid()
    {
        using var t = Started();
        t.Step(3);
        // Puts the ship's picture and caption in the banner first, so the checks below fail unless
        // the pick-up replaces them.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        UnlockManager.instance.AxeUnlockEvent!.Invoke();
        Assert.Same(UI.axeImages[0], UI.newItemImage.texture);
        Assert.True(UI.itemUpgText.sceneObject.activeSelf);
        Assert.False(UI.shipUpgText.sceneObject.activeSelf);
        // The pick-up leaves the axe at level 0, which its label shows as 1.
        Assert.Equal("Lv. 1", UI.axeLVText.text);
        // The axe's picture swells and settles.
        t.Step(5);
        Assert.NotEqual(1f, UI.axe.transform.localScale.X, 2);
        Assert.Equal(1f, UI.pickaxe.transform.localScale.X);
        t.StepSeconds(1.05);
        Assert.Equal(1f, UI.axe.transform.localScale.X, 3);
        Assert.Equal(slotShown, SlotOf(UpgradeableType.Axe).anchoredPosition.X, 2);
        // The slots of the other tools must not have moved at all, so they are compared without
        // the rounding allowed for the finished slide.
        Assert.Equal(slotRest, SlotOf(UpgradeableType.Pickaxe).anchoredPosition.X);
        Assert.Equal(slotRest, SlotOf(UpgradeableType.Pistol).anchoredPosition.X);
    }

    [Fact]
    public void A_pistol_pickup_announces_the_pistol_and_slides_it_into_the_grid()
    {
        using var t = Started();
        t.Step(3);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        UnlockManager.instance.PistolUnlockEvent!.Invoke();
        // Picture 0, because the event unlocks the pistol without raising its level.
        Assert.Same(UI.pistolImages[0], UI.newItemImage.texture);
        Assert.True(UI.itemUpgText.sceneObject.activeSelf);
        t.StepSeconds(1.05);
        Assert.Equal(slotShown, SlotOf(UpgradeableType.Pistol).anchoredPosition.X, 2);
    }

    /// <summary>
    /// Tool, level set, and whether its slot should slide in. An axe set to level 0 stays out,
    /// although the pick-up event brings it in at that same level.
    /// </summary>
    public static TheoryData<UpgradeableType, int, bool> GridLevels => new()
    {
        { UpgradeableType.Pickaxe, 0, false },
        { UpgradeableType.Pickaxe, 1, true },
        { UpgradeableType.Axe, 0, false },
        { UpgradeableType.Axe, 2, true },
        { UpgradeableType.Pistol, 3, true },
    };

    [Theory]
    [MemberData(nameof(GridLevels))]
    public void A_grid_item_slides_in_once_its_level_is_above_zero(UpgradeableType type, int level, bool slides)
    {
        using var t = Started();
        t.Step(3);
        UpgradesManager.instance.SetLevelAndUpgrade(type, level);
        t.StepSeconds(0.5);
        // Read before stepping on, since the position is live. A sliding slot must be strictly
        // between 300 and -20 after 0.5 s, which rules out a jump, and must have arrived by 1.05
        // s.
        var halfway = SlotOf(type).anchoredPosition.X;
        t.StepSeconds(0.55);
        Assert.Equal(slides ? slotShown : slotRest, SlotOf(type).anchoredPosition.X, 2);
        if (slides) Assert.InRange(halfway, slotShown + 1f, slotRest - 1f);
        // Ship is left out because the grid has no slot for it, so SlotOf would find no object.
        foreach (var other in Enum.GetValues<UpgradeableType>().Where(o => o != type && o != UpgradeableType.Ship))
            Assert.Equal(slotRest, SlotOf(other).anchoredPosition.X);
    }

    [Fact]
    public void The_wall_hint_follows_the_last_collider_to_enter_or_leave()
    {
        // The trigger is a cube of side 4 around z = 20, reaching from z = 18 to 22. Both boats
        // wait at z = 40 with a radius of 0.5, well clear of it, so the hint starts hidden.
        using var t = Started(s =>
        {
            var wall = s.Object("wall", new Vector3(0, 0, 20));
            var box = wall.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 4, 4);
            box.isTrigger = true;
            wall.AddComponent<WallControl>();
            foreach (var name in new[] { "boat a", "boat b" })
            {
                var boat = s.Object(name, new Vector3(0, 0, 40));
                boat.AddComponent<RigidBody>().isKinematic = true;
                boat.AddComponent<SphereCollider>().radius = 0.5f;
            }
        });
        t.Step(3);
        var hint = UI.upgradeShipToPass;
        Assert.Equal(0f, hint.targetAlpha);
        t.Find("boat a").transform.position = new Vector3(0, 0, 20);
        t.Step(2);
        Assert.Equal(1f, hint.targetAlpha);
        // At x = 1 the second boat is within the cube's half-width of 2 and joins the first one
        // inside. When it leaves, the hint is hidden by that last event; boats inside are not
        // counted.
        t.Find("boat b").transform.position = new Vector3(1, 0, 20);
        t.Step(2);
        t.Find("boat b").transform.position = new Vector3(0, 0, 40);
        t.Step(2);
        // One boat is still inside, yet the hint goes.
        Assert.Equal(0f, hint.targetAlpha);
        // Both calls set the target at once, so no frame is stepped before reading it. The visible
        // fade is not what is measured here.
        UI.ShowUpgradeShip();
        Assert.Equal(1f, hint.targetAlpha);
        UI.HideUpgradeShip();
        Assert.Equal(0f, hint.targetAlpha);
    }
}
