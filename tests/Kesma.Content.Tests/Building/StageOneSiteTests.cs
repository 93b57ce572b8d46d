using System.Numerics;
using Kesma.Content;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Economy;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Framework.Persistence;
using Kesma.Game.Player;
using Kesma.Platform.Audio;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Kesma.Testing;
using static Kesma.Game.Economy.SpendArea;

namespace Kesma.Content.Tests.Building;

/// <summary>The home island's building sites, played headless from the stage's own build.</summary>
[Collection("Serial")]
public sealed class StageOneSiteTests
{
    static readonly string[] siteNames = [StageOneSites.pickaxeSite, StageOneSites.axeSite, StageOneSites.pistolSite, StageOneSites.shipSite];

    /// <summary>Opens the stage on <paramref name="stored"/> key values and taps to start.</summary>
    static TestHost Started(RecordingAudioBackend? heard = null, DataFolder? folder = null, params (string key, int value)[] stored)
    {
        TestHost t;
        if (folder == null)
        {
            t = TestHost.Empty(GameScenes.Create());
            foreach (var (key, value) in stored) t.keyValues.SetInt(key, value);
            t.host.Load(1);
        }
        else t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
        if (heard != null) t.host.GetSystem<AudioSystem>()!.UseBackend(heard);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.True(GameManager.instance.isLevelActive);
        return t;
    }

    static SpendArea Site(string name) => SceneManager.Find(name)!.GetComponent<SpendArea>()!;

    /// <summary>Puts the player on a spot and lets the physics step report where it is.</summary>
    static void Stand(TestHost t, Vector3 at)
    {
        Assert.True(AgentMover.instance.GetComponent<NavAgent>()!.Warp(at));
        t.Step();
    }

    [Fact]
    public void Every_site_has_its_own_fixed_identifier_and_no_save_name_of_the_game_is_refused()
    {
        // Every scene of the game's build order: a site's file is named for good and shared by no other.
        var registry = GameScenes.Create();
        var names = new List<string>();
        for (int index = 0; index < registry.buildCount; index++)
        {
            using var stage = TestHost.Start(registry, index);
            stage.Step();
            var found = new List<PersistentIdentifier>();
            SceneManager.activeScene.FindComponents(found, includeInactive: true);
            Assert.All(found, i => Assert.True(i.IsIdentifierLocked()));
            names.AddRange(found.Select(i => i.GetIdentifier()));
            foreach (var name in found.Select(i => i.GetIdentifier()))
                Assert.True(SaveUtility.TrySaveToDisk(new SpenderProgressData(), name, out var failure), failure);
        }
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.Superset(new HashSet<string>([StageOneSites.pickaxeIdentifier, StageOneSites.axeIdentifier, StageOneSites.pistolIdentifier, StageOneSites.shipIdentifier]), names.ToHashSet());

        using var t = TestHost.Start(registry, 1);
        t.Step(4);
        // The pistol's site waits closed; the others take pieces from the start.
        Assert.False(Site(StageOneSites.pistolSite).enabled);
        Assert.False(Site(StageOneSites.pistolSite).GetComponentInChildren<SpenderCanvasController>(includeInactive: true)!.sceneObject.activeSelf);
        Assert.All(siteNames.Where(n => n != StageOneSites.pistolSite), n => Assert.True(Site(n).enabled));
        Assert.Equal(new[] { UpgradeableType.Pickaxe, UpgradeableType.Axe, UpgradeableType.Pistol, UpgradeableType.Ship },
            siteNames.Select(n => Site(n).GetComponent<Upgrader>()!.upgradeableType));
    }

    [Fact]
    public void The_tutorial_finds_wood_first_at_the_pickaxe_and_wood_then_stone_at_the_ship()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(3);
        var pickaxe = Site(StageOneSites.pickaxeSite).progressData.requirements[0].spendUnits;
        var ship = Site(StageOneSites.shipSite).progressData.requirements[0].spendUnits;
        Assert.Equal(ResourceType.Lumber1, pickaxe[0].resourceType);
        Assert.Equal(new[] { ResourceType.Lumber1, ResourceType.Stone1 }, ship.Take(2).Select(u => u.resourceType));
    }

    /// <summary>
    /// What each tool level opens up: a resource and the tool with the least level that gathers it. Trees of the
    /// first kind give to the axe as it is picked up; the first rocks need a pickaxe, which exists from its first
    /// level; the second kinds need the next tool levels.
    /// </summary>
    static readonly Dictionary<ResourceType, (UpgradeableType tool, int level)> gatheredWith = new()
    {
        [ResourceType.Lumber1] = (UpgradeableType.Axe, 0),
        [ResourceType.Stone1] = (UpgradeableType.Pickaxe, 1),
        [ResourceType.Lumber2] = (UpgradeableType.Axe, 2),
        [ResourceType.Stone2] = (UpgradeableType.Pickaxe, 3),
        // Gold from the first wood on: the trading post buys it, and the raiders drop coins.
        [ResourceType.Gold] = (UpgradeableType.Axe, 0),
    };

    [Fact]
    public void The_gatherability_table_agrees_with_the_hardness_of_every_tree_and_rock()
    {
        Assert.Contains(GameBalance.tradingPostOffers, o => o.type == ResourceType.Lumber1);
        // A blow breaks a stage when it deals at least the hardness, and a tool deals so much per level.
        foreach (var kind in GameBalance.gatherables)
        {
            var (tool, level) = gatheredWith[kind.resource];
            Assert.Equal(kind.tool == HandPropType.Axe ? UpgradeableType.Axe : UpgradeableType.Pickaxe, tool);
            Assert.True(level * GameBalance.toolDamagePerLevel >= kind.hardness, $"{kind.name} is too hard for {tool} {level}");
            Assert.True(level == 0 || (level - 1) * GameBalance.toolDamagePerLevel < kind.hardness, $"{kind.name} gives to {tool} {level - 1} already");
        }
    }

    static readonly (UpgradeableType type, (ResourceType type, int amount)[][] costs)[] sites =
    [
        (UpgradeableType.Pickaxe, GameBalance.pickaxeSiteCosts),
        (UpgradeableType.Axe, GameBalance.axeSiteCosts),
        (UpgradeableType.Pistol, GameBalance.pistolSiteCosts),
        (UpgradeableType.Ship, GameBalance.shipSiteCosts),
    ];

    [Fact]
    public void Every_level_of_every_site_can_be_paid_with_what_the_levels_before_it_make_gatherable()
    {
        // Starting with the picked-up axe, pay any next level whose every resource can already be gathered;
        // a level that never becomes payable is a dead end for the player.
        var levels = sites.ToDictionary(s => s.type, _ => 0);
        var owned = new Dictionary<UpgradeableType, int> { [UpgradeableType.Axe] = 0 };
        bool Gatherable(ResourceType r) =>
            gatheredWith.TryGetValue(r, out var need) && owned.TryGetValue(need.tool, out var has) && has >= need.level;
        var paidInOrder = new List<string>();
        for (bool progress = true; progress;)
        {
            progress = false;
            foreach (var (type, costs) in sites)
            {
                if (levels[type] == costs.Length || !costs[levels[type]].All(c => Gatherable(c.type))) continue;
                levels[type]++;
                owned[type] = levels[type];
                paidInOrder.Add($"{type} {levels[type]}");
                progress = true;
            }
        }
        Assert.All(sites, s => Assert.True(levels[s.type] == s.costs.Length, $"{s.type} is stuck at level {levels[s.type]} after {string.Join(", ", paidInOrder)}"));
        // A tool's site pays for its upgrades past the first model; the ship's site builds each of its hulls.
        Assert.All(sites, s => Assert.Equal(s.type == UpgradeableType.Ship ? Kesma.Content.Sea.ShipHulls.levels : GameBalance.toolModelLevels - 1, s.costs.Length));
        Assert.All(sites.SelectMany(s => s.costs).SelectMany(l => l), c => Assert.InRange(c.amount, 1, 1000));
        // The first pickaxe is only wood, and the cheapest first level: it comes first in a game.
        Assert.Equal("Pickaxe 1", paidInOrder[0]);
        Assert.All(GameBalance.pickaxeSiteCosts[0], c => Assert.Equal(ResourceType.Lumber1, c.type));
    }

    /// <summary>Every trade of the island: what it takes, how many, what it gives and how many.</summary>
    static IEnumerable<(ResourceType pay, int give, ResourceType receive, int get)> Trades() =>
        GameBalance.tradingPostOffers.Select(o => (o.type, o.tradeAmount, ResourceType.Gold, o.returnAmount))
            .Concat(GameBalance.mainTraderExchanges.Select(e => (e.pay, e.giveValue, e.receive, e.recieveValue)));

    [Fact]
    public void Every_trade_gives_fewer_pieces_than_it_takes_and_pays_in_something_a_site_asks_for()
    {
        var asked = sites.SelectMany(s => s.costs).SelectMany(l => l).Select(c => c.type).ToHashSet();
        foreach (var (pay, give, receive, get) in Trades())
        {
            Assert.NotEqual(pay, receive);
            // Below one for one, no round of trades, however long, ends with more than it began.
            Assert.InRange(get, 1, give - 1);
            Assert.True(asked.Contains(receive), $"nothing on the island costs {receive}, which trading {pay} gives");
            Assert.True(gatheredWith.ContainsKey(pay), $"{pay} is traded but never gathered");
        }
    }

    [Fact]
    public void Standing_in_the_pickaxe_site_pays_its_first_level_and_the_hud_and_hand_follow()
    {
        var heard = new RecordingAudioBackend();
        var first = Started(heard, stored: ("k_Lumber1_count", 40));
        var wood = ResourceManager.instance.GetResource(ResourceType.Lumber1)!;
        Assert.Equal(40, wood.GetResource());
        var area = Site(StageOneSites.pickaxeSite);
        var ui = UIManager.instance;
        var rest = ui.newItem.anchoredPosition.X;
        var player = SceneManager.Find("player")!.GetComponent<PlayerUpgradeController>()!;
        var handModel = player.pickaxe.regular;

        Stand(first, area.transform.position);
        var entered = (float)Kesma.Platform.Time.gameTime;
        var taken = new List<float>();
        var count = wood.GetResource();
        while (area.progressData.level == 0 && Kesma.Platform.Time.gameTime < entered + 3)
        {
            first.Step();
            if (wood.GetResource() < count) taken.Add((float)Kesma.Platform.Time.gameTime - entered);
            count = wood.GetResource();
        }

        Assert.Equal(1, area.progressData.level);
        Assert.Equal(40 - GameBalance.pickaxeSiteCosts[0][0].amount, wood.GetResource());
        Assert.Equal(wood.GetResource(), first.keyValues.GetInt("k_Lumber1_count", -1));
        Assert.InRange(taken.Count, 4, GameBalance.pickaxeSiteCosts[0][0].amount);
        Assert.InRange(taken[0], 1f, 1.1f);
        Assert.All(taken.Zip(taken.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.049f, 0.07f));
        Assert.Equal(1, first.keyValues.GetInt(UnlockManager.pickaxeKey, 0));
        Assert.True(UnlockManager.instance.pickaxeUnlocked);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));

        // The HUD: the pickaxe's picture and label of level 1, the banner on its way in, the chime.
        Assert.Equal("Lv. 1", ui.pickAxeLVText.text);
        Assert.Same(ui.pickaxeImages[1], ui.pickaxe.texture);
        Assert.Same(ui.pickaxeImages[1], ui.newItemImage.texture);
        Assert.True(ui.itemUpgText.sceneObject.activeSelf);
        Assert.Contains(heard.effects, e => e.name == Kesma.Content.Audio.GameSounds.levelUp);
        first.StepSeconds(1.6);
        Assert.Equal(-rest, ui.newItem.anchoredPosition.X, 1);
        var pickaxeSlot = SceneManager.Find("tool-Pickaxe")!.GetComponent<Kesma.Platform.Interface.RectTransform>()!;
        Assert.Equal(-UpgradeHud.edgeMargin, pickaxeSlot.anchoredPosition.X, 1);

        // The first unlock writes its key after the hand's listener ran: the old model stays in hand.
        Assert.Same(handModel, player.pickaxe.regular);

        // The next run restores the level from the site's file, and the hand now holds the new model.
        var folder = first.DisposeKeepingData();
        try
        {
            using var second = Started(folder: folder);
            var again = SceneManager.Find("player")!.GetComponent<PlayerUpgradeController>()!;
            Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
            Assert.Same(again.pickaxeObjects[1].GetComponent<KesmaMaterialOverrider>(), again.pickaxe.regular);
            Assert.Equal("Lv. 1", UIManager.instance.pickAxeLVText.text);
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }
}
