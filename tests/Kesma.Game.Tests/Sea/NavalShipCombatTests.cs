using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

[Collection("Serial")]
public sealed class NavalShipCombatTests
{
    /// <summary>The player's cannon and one enemy ship that stays put in its range and never notices the player.</summary>
    static TestHost Range(out NavalFixture f, out ShipCombat combat, out EnemyShipBrain enemy, float attackDelay)
    {
        EnemyShipBrain made = null!;
        ShipCombat cannon = null!;
        var t = NavalFixture.Start(out f, fx =>
        {
            made = fx.EnemyShip("enemy", new Vector3(0, 0, 20), volume: 1f);
            made.GetComponent<Kesma.Platform.Navigation.NavAgent>()!.speed = 0f;
            cannon = fx.Cannon(attackDelay);
        });
        combat = cannon;
        enemy = made;
        return t;
    }

    /// <summary>Game times at which the cannon's balls left, over the given span.</summary>
    static List<double> ShotTimes(TestHost t, ShipCombat combat, double seconds)
    {
        var times = new List<double>();
        Cannonball? last = null;
        var end = Time.gameTimeAsDouble + seconds;
        while (Time.gameTimeAsDouble < end)
        {
            t.Step();
            if (combat.cannon != null && combat.cannon != last) times.Add(Time.gameTimeAsDouble);
            last = combat.cannon;
        }
        return times;
    }

    [Theory]
    [InlineData(0.1f, 2.5)]
    [InlineData(1f, 2.5)] // the next attempt after a reload comes within a delay
    [InlineData(3f, 3.0)] // a long delay is the cadence itself
    public void A_sailing_ship_with_a_target_fires_by_itself_one_ball_per_two_and_a_half_seconds_at_most(float attackDelay, double spacing)
    {
        using var t = Range(out var f, out var combat, out _, attackDelay);
        var start = Time.gameTimeAsDouble;
        var shots = ShotTimes(t, combat, 12.0);
        Assert.True(shots.Count >= 3);
        // The first ball leaves 1.5 s after the first attempt, which comes once the delay has added up.
        Assert.InRange(shots[0] - start, attackDelay + 1.5 - 0.02, attackDelay + 1.5 + 0.05);
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i] - shots[i - 1], spacing - 1e-6, spacing + attackDelay + 0.02);
        Assert.All(NavalFixture.Balls(), b => Assert.True(b.armed && b.isPlayer));
    }

    [Fact]
    public void On_land_the_cannon_neither_looks_for_targets_nor_fires()
    {
        using var t = Range(out var f, out var combat, out _, 0.1f);
        f.manager.playerOnShip = false;
        Assert.Empty(ShotTimes(t, combat, 4.0));
        Assert.Null(combat.closestUnit);
        f.manager.playerOnShip = true;
        t.Step();
        Assert.NotNull(combat.closestUnit);
    }

    [Fact]
    public void A_target_gone_before_the_ball_leaves_makes_it_fly_unarmed()
    {
        using var t = Range(out var f, out var combat, out var enemy, 0.1f);
        t.StepSeconds(0.3);
        Assert.True(combat.shotOnce);
        Assert.Same(enemy.unit, combat.closestUnit);
        // Ashore the target is no longer looked for, so the cannon still holds the enemy when it goes.
        f.manager.playerOnShip = false;
        SceneObject.Destroy(enemy.sceneObject);
        t.StepSeconds(1.5);
        var ball = combat.cannon!;
        Assert.NotNull(ball);
        Assert.False(ball.armed);
        Assert.Null(ball.redZoneHolder);
        var fall = ball.GetComponent<Kesma.Platform.Physics.RigidBody>()!.velocity;
        Assert.Equal(0f, fall.X);
        Assert.Equal(0f, fall.Z); // it only drops
        t.StepSeconds(2.1);
        Assert.True(ball.sceneObject.IsDestroyed);
    }

    [Fact]
    public void Every_hit_the_ship_takes_is_felt_as_a_heavy_impact()
    {
        using var t = Range(out var f, out _, out _, 0.1f);
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        t.Step();
        f.shipUnit.armor = 2f;
        f.shipUnit.TakeDamage(5f);
        f.shipUnit.TakeDamage(1f); // below the armour: no hit
        f.shipUnit.TakeDamage(5f);
        Assert.Equal([HapticImpact.Heavy, HapticImpact.Heavy], felt.impacts);
    }
}
