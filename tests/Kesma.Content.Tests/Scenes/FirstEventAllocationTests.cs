using Kesma.Content.Building;
using Kesma.Content.Development;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Navigation;
using Kesma.Platform.Storage;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// The moments of a game that come once, late in play: a site finishing a level, the first boarding and
/// landing, the first volley and the first enemy ship going under. Each happens after the stage's warm-up,
/// so whatever it needs must already have been made as the stage loaded.
/// </summary>
[Collection("Serial")]
public sealed class FirstEventAllocationTests
{
    /// <summary>Frames of a stage's start that are allowed to make things.</summary>
    const int warmUpFrames = 60;

    static readonly ResourceType[] everyResource = Enum.GetValues<ResourceType>();

    /// <summary>
    /// Stage one, started with a tap, with plenty of every resource in hand and the warm-up behind. Its saves go
    /// through a writer thread, as the game's do: the frame only hands them over.
    /// </summary>
    static TestHost StageOne(out OrderedWriter writer, int shipLevel = 0)
    {
        // The executable has logged its start before any stage loads; a test may be the first in its process.
        Kesma.Platform.Services.Log.Info("stage one opens for a first-event test");
        var t = TestHost.Empty(GameScenes.Create());
        foreach (var type in everyResource) t.keyValues.SetInt("k_" + type + "_count", 5000);
        writer = new OrderedWriter();
        t.keyValues.WriteThrough(writer);
        Stores.writer = writer;
        t.host.Load(1);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        if (shipLevel > 0) UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, shipLevel);
        t.Step(warmUpFrames);
        Assert.True(GameManager.instance.isLevelActive);
        return t;
    }

    static void Stand(TestHost t, System.Numerics.Vector3 at)
    {
        Assert.True(AgentMover.instance.GetComponent<NavAgent>()!.Warp(at));
        t.Step();
    }

    [Theory]
    [InlineData(StageOneSites.pickaxeSite, UpgradeableType.Pickaxe, 1)] // a tool unlocked
    [InlineData(StageOneSites.axeSite, UpgradeableType.Axe, 1)] // a tool upgraded
    [InlineData(StageOneSites.shipSite, UpgradeableType.Ship, 1)] // the ship built
    [InlineData(StageOneSites.shipSite, UpgradeableType.Ship, 2)] // and upgraded
    public void A_site_finishing_its_levels_makes_nothing_in_play(string siteName, UpgradeableType item, int levels)
    {
        using var t = StageOne(out var writer);
        using var _ = writer;
        var site = SceneManager.Find(siteName)!.GetComponent<SpendArea>()!;
        Assert.Equal(0, site.progressData.level);
        var away = AgentMover.instance.transform.position;
        var before = t.allocatedInFrames;

        for (int level = 1; level <= levels; level++)
        {
            // A finished level stops the paying until the player walks in again, as a player does for the next.
            if (level > 1) Stand(t, away);
            Stand(t, site.transform.position);
            t.StepUntil(() => site.progressData.level >= level, 60 * 180);
        }
        // The banner slides in, stays and slides back out; the board shows the next level's entries.
        t.StepSeconds(UIManager.bannerSlideDuration * 2 + UIManager.bannerStayDuration + 0.5);

        Assert.Equal(levels, UpgradesManager.instance.GetLevel(item));
        if (item == UpgradeableType.Pickaxe) Assert.True(UnlockManager.instance.pickaxeUnlocked);
        Assert.Equal(0, t.allocatedInFrames - before);
    }

    [Fact]
    public void Boarding_at_the_home_dock_and_landing_again_make_nothing_in_play()
    {
        using var t = StageOne(out var writer, shipLevel: 1);
        using var _ = writer;
        var manager = ShipManager.instance;
        Stand(t, SeaLayout.homeDock.playerLandPoint);
        t.Step(10);
        var before = t.allocatedInFrames;

        manager.SailButton();
        t.StepSeconds(ShipManager.hopSeconds + 0.5);
        Assert.True(manager.playerOnShip);
        Assert.False(manager.isSwitching);
        Assert.Same(manager.SeatForLevel(1)!.transform, manager.player.parent);

        manager.GetOutButton();
        t.StepSeconds(2 * ShipManager.hopSeconds + 0.5);
        Assert.False(manager.playerOnShip);
        Assert.False(manager.isSwitching);
        Assert.Null(manager.player.parent);
        Assert.True(manager.playerAgent.enabled);

        Assert.Equal(0, t.allocatedInFrames - before);
    }

    [Fact]
    public void The_first_volley_and_the_first_enemy_ship_going_under_make_nothing_in_play()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(NavalFightScene.name);
        t.StepUntil(() => ShipManager.instance != null && ShipManager.instance.playerOnShip && !ShipManager.instance.isSwitching, 300);
        var manager = ShipManager.instance;
        var shipUnit = manager.ship.sceneObject.GetComponent<UnitController>()!;
        var cannon = manager.ship.sceneObject.GetComponent<ShipCombat>()!;
        var enemies = new List<EnemyShipBrain>();
        SceneManager.FindComponents(enemies, includeInactive: true);
        t.Step(warmUpFrames);
        Assert.Null(cannon.cannon);
        Assert.All(enemies, e => Assert.False(e.dead));
        var before = t.allocatedInFrames;

        bool fired = false;
        int frames = 0;
        while (!enemies.Any(e => e.dead) && frames++ < 60 * 120)
        {
            // The player's ship is not to sink here: its own sinking is a moment of another test.
            if (shipUnit.currentHealth < 40f) shipUnit.currentHealth = shipUnit.maxHealth;
            t.Step();
            fired |= cannon.cannon != null;
        }
        // The wreck lists and goes under, then goes back to its pool.
        t.StepSeconds(4);

        Assert.True(fired);
        Assert.Contains(enemies, e => e.dead && !e.sceneObject.activeSelf);
        Assert.Equal(0, t.allocatedInFrames - before);
    }
}
