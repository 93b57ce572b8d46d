using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

[Collection("Serial")]
public sealed class NavalCannonballTests
{
    static Cannonball Fire(NavalFixture f, Vector3 from, Vector3 to, bool byPlayer, float angle = 35f)
    {
        var ball = SceneObject.Instantiate(f.ball, from, Quaternion.Identity);
        ball.SetTarget(0, to, angle, NavalFixture.ballDamage, byPlayer);
        return ball;
    }

    [Fact]
    public void Arming_sets_the_arc_and_lays_a_red_zone_flat_at_the_point_kept_at_minus_three()
    {
        using var t = NavalFixture.Start(out var f);
        t.Step();
        var ball = Fire(f, new Vector3(0, 2, 30), new Vector3(12, 0, 40), byPlayer: true);
        Assert.True(ball.armed);
        Assert.True(ball.isPlayer);
        Assert.Equal(NavalFixture.ballDamage, ball.cbDamage);
        Assert.Equal(Cannonball.BallisticVelocity(new Vector3(0, 2, 30), new Vector3(12, 0, 40), 35f, 9.81f), ball.rb!.velocity);
        var zone = ball.redZoneHolder!;
        Assert.Equal(new Vector3(12, Cannonball.redZoneHeight, 40), zone.transform.position);
        var upright = Vector3.Transform(Vector3.UnitY, zone.transform.rotation);
        Assert.Equal(1f, upright.Z, 4); // its own up now points along +z: it lies flat about x
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_and_its_zone_are_gone_two_seconds_after_it_was_fired_armed_or_not(bool armed)
    {
        using var t = NavalFixture.Start(out var f);
        t.Step();
        // Unarmed: the point lies far below the launch line, so no real arc reaches it.
        var to = armed ? new Vector3(12, 0, 40) : new Vector3(5, -40, 30);
        var ball = Fire(f, new Vector3(0, 2, 30), to, byPlayer: true);
        Assert.Equal(armed, ball.armed);
        Assert.Equal(armed, ball.redZoneHolder != null);
        var zone = ball.redZoneHolder;
        t.StepSeconds(1.95);
        Assert.False(ball.sceneObject.IsDestroyed);
        Assert.True(float.IsFinite(ball.transform.position.Y));
        t.StepSeconds(0.1);
        Assert.True(ball.sceneObject.IsDestroyed);
        if (zone != null) Assert.True(zone.IsDestroyed);
        Assert.Empty(NavalFixture.Balls());
    }

    public enum Target { EnemyShip, PlayerShip, SeatedCharacter, DeadEnemyShip, EnemyVolume }

    /// <summary>
    /// A ball placed on a target feels it at the next physics step. The water effect plays at every contact;
    /// only a ship of the other side is hurt, and the fire effect plays with the damage.
    /// </summary>
    [Theory]
    [InlineData(Target.EnemyShip, true, true)]
    [InlineData(Target.EnemyShip, false, false)] // an enemy ball through another enemy ship
    [InlineData(Target.PlayerShip, false, true)]
    [InlineData(Target.PlayerShip, true, false)]
    [InlineData(Target.SeatedCharacter, false, false)] // the deck shields the player; the hull takes it
    [InlineData(Target.DeadEnemyShip, true, false)]
    [InlineData(Target.EnemyVolume, true, false)]
    public void Hits_go_by_side(Target target, bool byPlayer, bool hurts)
    {
        EnemyShipBrain enemy = null!;
        using var t = NavalFixture.Start(out var f, fx => enemy = fx.EnemyShip("enemy", new Vector3(0, 0, 60)));
        t.StepSeconds(0.6); // the enemy has popped in to full size
        if (target == Target.DeadEnemyShip) enemy.unit.currentHealth = 0f;
        var enemyHealth = enemy.unit.currentHealth;
        var at = target switch
        {
            Target.EnemyShip or Target.DeadEnemyShip => enemy.transform.position + new Vector3(0, 0.3f, 0),
            Target.PlayerShip => f.ship.transform.position + new Vector3(0, -0.2f, -2f),
            Target.SeatedCharacter => f.player.transform.position + new Vector3(0, 1.6f, 0),
            _ => enemy.transform.position + new Vector3(0, 0, 20f),
        };
        // Seated: the ball must not touch the hull, only the character standing out of it.
        var ball = Fire(f, at, at + new Vector3(3, 0, 0), byPlayer);
        ball.rb!.useGravity = false;
        t.Step(2);

        Assert.True(ball.waterExplosion!.isPlaying);
        Assert.Equal(hurts, ball.fireExplosion!.isPlaying);
        var hurt = target is Target.PlayerShip or Target.SeatedCharacter
            ? NavalFixture.shipHealth - f.shipUnit.currentHealth
            : enemyHealth - enemy.unit.currentHealth;
        Assert.Equal(hurts ? NavalFixture.ballDamage : 0f, hurt);
        Assert.Equal(100f, f.playerUnit.currentHealth);
        // A hit does not stop the ball.
        Assert.False(ball.sceneObject.IsDestroyed);
    }

    [Fact]
    public void An_unarmed_ball_falling_on_a_ship_only_splashes()
    {
        using var t = NavalFixture.Start(out var f);
        t.Step();
        var ball = Fire(f, f.ship.transform.position + new Vector3(0, 3, 0), f.ship.transform.position + new Vector3(0, -40, 1), byPlayer: false);
        Assert.False(ball.armed);
        Assert.Equal(Vector3.Zero, ball.rb!.velocity);
        t.StepSeconds(1.0);
        Assert.True(ball.waterExplosion!.isPlaying); // it fell onto the hull
        Assert.Equal(NavalFixture.shipHealth, f.shipUnit.currentHealth);
        Assert.False(ball.fireExplosion!.isPlaying);
    }
}
