using System.Numerics;
using Kesma.Content.Development;
using Kesma.Content.Sea;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>
/// The naval test waters as they are shipped: the player boards the built ship and sails; three enemy ships
/// chase it, stop and fire balls on arcs at red zones; its own cannon sinks them; it sinks and comes back.
/// </summary>
[Collection("Serial")]
public sealed class NavalFightTests
{
    static TestHost Waters(out ShipManager manager)
    {
        var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(NavalFightScene.name);
        t.StepUntil(() => ShipManager.instance != null && ShipManager.instance.playerOnShip && !ShipManager.instance.isSwitching, 300);
        manager = ShipManager.instance;
        return t;
    }

    static List<EnemyShipBrain> Enemies()
    {
        var found = new List<EnemyShipBrain>();
        SceneManager.FindComponents(found, includeInactive: true);
        return found;
    }

    static float ScreenCover() => CanvasManager.instance.screenFader.color.a;

    [Fact]
    public void Enemy_ships_chase_stop_and_fire_within_their_leash_arcs_come_down_on_red_zones_and_the_player_s_fire_sinks_them()
    {
        using var t = Waters(out var manager);
        var ship = manager.ship;
        var shipUnit = ship.sceneObject.GetComponent<UnitController>()!;
        // The player's ship is not to sink in this run: it is healed whenever it gets low.
        var enemies = Enemies();
        Assert.Equal(NavalFightScene.fleet.Length, enemies.Count);

        EnemyShipBrain? shooter = null;
        t.StepUntil(() => (shooter = enemies.FirstOrDefault(e => e.cannon != null)) != null, 60 * 30);
        // It stopped inside its firing distance and never strayed past its leash to get there.
        Assert.InRange(shooter!.distance, 0f, shooter.shipDistanceSqr);
        Assert.InRange(Vector3.Distance(shooter.transform.position, shooter.spawnPos), 0f, shooter.maxDistanceFromSpawn);
        Assert.InRange(shooter.agent.velocity.Length(), 0f, 1.5f);

        // The ball flies an arc: up first, then down onto its red zone.
        var ball = shooter.cannon!;
        var zone = ball.redZoneHolder!;
        var aim = new Vector2(zone.transform.position.X, zone.transform.position.Z);
        var start = ball.transform.position;
        float highest = start.Y;
        Vector3 last = start;
        while (ball.transform.position.Y > 0f && !ball.sceneObject.IsDestroyed)
        {
            last = ball.transform.position;
            highest = MathF.Max(highest, last.Y);
            t.Step();
        }
        Assert.True(highest > start.Y + 1f);
        Assert.InRange(Vector2.Distance(new Vector2(last.X, last.Z), aim), 0f, 1.5f);

        // The player's cannon answers by itself: a hit shows the enemy's bar; one by one the enemies go under
        // and each leaves a wreck that lists and sinks where it was.
        int frames = 0;
        bool barShown = false;
        SceneObject? wreck = null;
        float wreckDepth = 0f;
        while (enemies.Any(e => e.sceneObject.activeSelf) && frames++ < 60 * 120)
        {
            if (shipUnit.currentHealth < 40f) shipUnit.currentHealth = shipUnit.maxHealth;
            t.Step();
            barShown |= enemies.Any(e => e.unit.currentHealth < e.unit.maxHealth && e.GetComponent<NavalShipJuice>()!.bar!.targetAlpha == 1f);
            wreck ??= SceneManager.Find("ship wreck");
            if (wreck != null && !wreck.IsDestroyed) wreckDepth = MathF.Min(wreckDepth, wreck.transform.GetChild(0).localPosition.Y);
        }
        Assert.True(barShown);
        Assert.NotNull(wreck);
        t.StepSeconds(3.5);
        Assert.True(wreckDepth < -1f);
        Assert.True(wreck!.IsDestroyed);
        Assert.All(enemies, e => Assert.True(e.dead));
        Assert.All(enemies, e => Assert.False(e.sceneObject.activeSelf));
        Assert.True(manager.playerOnShip);
    }

    [Fact]
    public void A_sunk_player_ship_is_healed_a_second_later_and_behind_the_faded_screen_comes_back_at_its_respawn_point()
    {
        using var t = Waters(out var manager);
        var ship = manager.ship;
        var unit = ship.sceneObject.GetComponent<UnitController>()!;
        var respawn = EventManager.instance.shipResPos.position;
        t.StepSeconds(1.0);
        var aware = Enemies().Where(e => e.GetState() == PlayerReactingBrainState.Aware).ToList();
        Assert.NotEmpty(aware);

        unit.TakeDamage(10_000f);
        Assert.True(unit.isDead);
        t.StepSeconds(0.95);
        Assert.True(unit.isDead);
        Assert.Equal(0f, ScreenCover(), 2);
        t.StepSeconds(0.1);
        Assert.False(unit.isDead);
        Assert.Equal(unit.maxHealth, unit.currentHealth);
        t.StepSeconds(1.0); // 2.05 s: covered, and the enemies that watched it sink have idled
        Assert.True(ScreenCover() > 0.95f);
        Assert.All(aware, e => Assert.Equal(PlayerReactingBrainState.Idle, e.GetState()));
        Assert.True(Vector3.Distance(ship.position, respawn) > 5f);
        t.StepSeconds(0.5); // 2.55 s: placed at the respawn point
        Assert.InRange(Vector2.Distance(new Vector2(ship.position.X, ship.position.Z), new Vector2(respawn.X, respawn.Z)), 0f, 0.5f);
        Assert.True(manager.playerOnShip);
        Assert.True(manager.player.IsChildOf(ship)); // the seated player rode along
        t.StepSeconds(1.05);
        Assert.Equal(0f, ScreenCover(), 2);
    }

    [Fact]
    public void A_player_who_dies_seated_is_put_ashore_as_a_dockless_landing_and_character_and_ship_go_to_their_respawn_points()
    {
        using var t = Waters(out var manager);
        var player = manager.player;
        var unit = player.sceneObject.GetComponent<UnitController>()!;
        var ship = manager.ship;
        unit.TakeDamage(10_000f);
        Assert.False(manager.playerOnShip);
        Assert.Null(player.parent);
        Assert.False(manager.playerShipController.enabled);
        Assert.True(manager.shipRb.isKinematic);
        Assert.True(manager.playerAgent.enabled);
        t.StepSeconds(3.6);
        var events = EventManager.instance;
        Assert.InRange(Vector3.Distance(events.mainIsland.transform.position, player.position), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(events.shipResPos.position, ship.position), 0f, 0.01f);
        Assert.True(player.sceneObject.GetComponent<Kesma.Platform.Navigation.NavAgent>()!.enabled);
        t.StepSeconds(1.0);
        Assert.Equal(unit.maxHealth, unit.currentHealth);
        // Walking again: the land controls are back and the ship waits at its point.
        Assert.False(manager.playerOnShip);
        Assert.True(manager.targetLooker.enabled);
    }

    [Fact]
    public void Where_no_ship_sails_a_death_moves_the_player_alone()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(EnemyCampScene.name);
        t.Step(3);
        Assert.Null(ShipManager.instance);
        var player = t.Find("player");
        var unit = player.GetComponent<UnitController>()!;
        var shipPoint = EventManager.instance.shipResPos.position;
        unit.TakeDamage(10_000f);
        t.StepSeconds(4.6);
        Assert.InRange(Vector3.Distance(EventManager.instance.mainIsland.transform.position, player.transform.position), 0f, 0.5f);
        Assert.Equal(unit.maxHealth, unit.currentHealth);
        Assert.Equal(shipPoint, EventManager.instance.shipResPos.position);
    }

    [Fact]
    public void Stage_one_arms_the_player_s_ship_and_sends_an_enemy_ship_out_at_every_patrol_spawn()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(1);
        t.Step(3);
        var ship = ShipManager.instance.ship.sceneObject;
        Assert.NotNull(ship.GetComponent<ShipCombat>());
        Assert.NotNull(ship.GetComponent<ShipAutoFire>());
        Assert.NotNull(ship.GetComponent<ShipDeathHandler>());
        Assert.NotNull(ship.GetComponent<ShipAgentMover>());
        var fleet = Enemies();
        var spawns = Kesma.Content.Islands.SeaLayout.enemyShipSpawns;
        Assert.Equal(spawns.Length, fleet.Count);
        foreach (var (enemy, spawn) in fleet.OrderBy(e => e.name).Zip(spawns))
            Assert.InRange(Vector3.Distance(enemy.transform.position, spawn), 0f, 0.01f);
        // On the home island the patrols far out at sea sleep.
        Assert.All(fleet, e => Assert.False(e.sceneObject.activeInHierarchy));

        // Out near a patrol's water, it wakes and takes to its patrol; a ship sunk there stays down.
        var player = ShipManager.instance.player;
        player.position = spawns[0] + new Vector3(0, 0, 60);
        t.Step(2);
        var first = fleet.OrderBy(e => e.name).First();
        Assert.True(first.sceneObject.activeInHierarchy);
        Assert.InRange(Vector3.Distance(first.spawnPos, spawns[0]), 0f, 1f);
        first.unit.TakeDamage(10_000f);
        t.StepSeconds(0.5);
        Assert.False(first.sceneObject.activeSelf);
        player.position = Vector3.Zero;
        t.Step(2);
        player.position = spawns[0] + new Vector3(0, 0, 60);
        t.Step(2);
        Assert.False(first.sceneObject.activeInHierarchy);
    }
}
