using System.Numerics;
using Kesma.Content.Development;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>The ten ships of the figures' naval fight, with balls flying and ships going under and coming back.</summary>
[Collection("Serial")]
public sealed class NavalAllocationTests
{
    /// <summary>A blow that sinks a ship of the steady fight, counted with the frames: its death runs inside it.</summary>
    static long Sink(UnitController unit)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        unit.TakeDamage(unit.maxHealth * 2f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Ten_ships_firing_sinking_and_coming_back_allocate_nothing_once_each_has_happened()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(NavalFightScene.crowdName);
        t.StepUntil(() => ShipManager.instance != null && ShipManager.instance.playerOnShip && !ShipManager.instance.isSwitching, 300);
        var enemies = new List<EnemyShipBrain>();
        SceneManager.FindComponents(enemies, includeInactive: true);
        Assert.Equal(9, enemies.Count);
        var ship = ShipManager.instance.ship.sceneObject.GetComponent<UnitController>()!;
        var cannon = ShipManager.instance.ship.sceneObject.GetComponent<ShipCombat>()!;
        // Back from its respawn point into the ring: enemies that watched it go under idle until the player
        // comes into their water again.
        void SailBack()
        {
            ShipManager.instance.ship.position = NavalFightScene.shipStart;
            foreach (var e in enemies)
                if (e.playerCollision != null) e.playerCollision.ResetTriggers();
        }

        // Every kind of moment once: the fight, an enemy going under, the player's ship sunk and back.
        t.StepSeconds(12);
        Sink(enemies[0].unit);
        t.StepSeconds(5);
        Sink(ship);
        t.StepSeconds(5);
        SailBack();
        t.StepSeconds(3);

        int enemyBalls = 0, playerBalls = 0;
        long made = -t.allocatedInFrames;
        for (int second = 0; second < 20; second++)
        {
            if (second == 4) made += Sink(enemies[1].unit) + Sink(enemies[2].unit);
            if (second == 13) made += Sink(ship);
            for (int f = 0; f < 60; f++)
            {
                t.Step();
                foreach (var e in enemies)
                    if (e.cannon != null && e.cannon.armed) enemyBalls++;
                if (cannon.cannon != null && cannon.cannon.armed) playerBalls++;
            }
        }
        made += t.allocatedInFrames;
        Assert.Equal(0, made);
        Assert.True(enemyBalls > 0 && playerBalls > 0, $"ball frames: {enemyBalls} of the enemies', {playerBalls} of the player's");
        Assert.All(enemies.Take(3), e => Assert.False(e.sceneObject.activeSelf));
        Assert.False(ship.isDead);
        var back = EventManager.instance.shipResPos.position;
        Assert.InRange(Vector2.Distance(new Vector2(ship.transform.position.X, ship.transform.position.Z), new Vector2(back.X, back.Z)), 0f, 0.5f);
    }
}
