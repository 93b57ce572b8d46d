/*
 * Checks the pistol attack from the shot to the hit by calling the animation events by hand
 * instead of playing the clip. StartShooting sets the target, Shoot releases a projectile and
 * ShootEnded marks the end of the clip; both marks also end the attack if the target has died. The
 * coordinator is off, so only the tests start attacks. Once fired, the projectile steers by itself
 * as the scene is stepped.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using static Kesma.Game.Tests.Combat.AttackScene;

namespace Kesma.Game.Tests.Combat;

/// <summary>Shots fired by the shoot clip's marks, and the projectile's homing flight.</summary>
[Collection("Serial")]
public sealed class RangedAttackTests
{
    /// <summary>
    /// The bystander stands to the side, away from the line of fire, to show that a shot hurts only
    /// its target. The caller must dispose the scene.
    /// </summary>
    static AttackScene Range(Vector3 enemyAt)
    {
        var scene = AttackScene.Start(s =>
        {
            Unit(s, "enemy", enemyAt);
            Unit(s, "bystander", new Vector3(-6, 0, 0));
        }, coordinatorOn: false);
        scene.Unlock();
        return scene;
    }

    /// <summary>
    /// Looks up the projectile by its object name and gives null when none is in the scene.
    /// </summary>
    static Projectile? Flying() => SceneManager.Find("bullet")?.GetComponent<Projectile>();

    [Fact]
    public void A_shot_appears_at_the_muzzle_homes_on_the_targets_chest_and_hurts_it_once()
    {
        using var scene = Range(new Vector3(2, 0, 6));
        var enemy = scene.Get<UnitController>("enemy");
        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        scene.events.Shoot();
        var bullet = Flying()!;
        Assert.Equal(new Vector3(0, 1, 0.5f), bullet.transform.position);
        // The projectile carries its own end time, three seconds after the shot, whether or not it
        // hits.
        Assert.Equal(Time.gameTime + 3f, bullet.destroyTimestamp, 3);
        Assert.Equal(weaponDamage, bullet.damage);

        // The enemy steps aside; the shot follows it.
        enemy.transform.position = new Vector3(-1, 0, 6);
        scene.Step();
        // The shot aims one unit above the target's position, not at its feet.
        var aim = new Vector3(-1, 1, 6);
        Assert.True(Vector3.Dot(bullet.transform.forward, Vector3.Normalize(aim - bullet.transform.position)) > 0.999f);
        // The way is about 6 units and the speed 12 units per second, so the hit comes after about
        // half a second; 120 frames are ample.
        scene.host.StepUntil(() => bullet.sceneObject.IsDestroyed, 120);
        Assert.Equal(100f - weaponDamage, enemy.currentHealth);
        Assert.Equal(100f, scene.Get<UnitController>("bystander").currentHealth);
    }

    [Fact]
    public void A_shot_whose_target_is_removed_flies_straight_on_and_is_gone_three_seconds_after_it_left()
    {
        using var scene = Range(new Vector3(0, 0, 8));
        var enemy = scene.Get<UnitController>("enemy");
        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        scene.events.Shoot();
        var bullet = Flying()!;
        var shotAt = Time.gameTime;
        // Five frames carry the shot 1 unit of the 8, so it is still in flight when its target is
        // removed.
        scene.Step(5);
        SceneObject.Destroy(enemy.sceneObject);
        scene.Step();
        var heading = bullet.transform.forward;
        var before = bullet.transform.position;
        scene.Step(10);
        var moved = bullet.transform.position - before;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), heading) > 0.9999f);
        // Ten frames of 1/60 s at 12 units per second make 2 units, so losing the target does not
        // slow the shot.
        Assert.Equal(12f * 10f / 60f, moved.Length(), 2);

        scene.host.StepUntil(() => bullet.sceneObject.IsDestroyed, 400);
        // The end time is noticed only when a frame runs, so up to two frames of delay are
        // allowed.
        Assert.InRange(Time.gameTime - shotAt, 3f, 3f + 2f / 60f);
    }

    [Fact]
    public void A_shot_or_shot_end_that_finds_the_target_dead_ends_the_shooting_and_a_living_one_keeps_it_going()
    {
        using var scene = Range(new Vector3(0, 0, 6));
        var enemy = scene.Get<UnitController>("enemy");
        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        scene.events.ShootEnded();
        Assert.True(scene.ranged.isAttacking);

        // The target dies between two marks. The next Shoot must end the attack without releasing
        // a projectile.
        enemy.TakeDamage(1000f);
        scene.events.Shoot();
        Assert.False(scene.ranged.isAttacking);
        Assert.Null(Flying());

        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        scene.events.ShootEnded();
        Assert.False(scene.ranged.isAttacking);
    }

    [Fact]
    public void A_locked_pistol_starts_nothing_and_marks_while_not_shooting_fire_nothing()
    {
        using var scene = Range(new Vector3(0, 0, 6));
        var enemy = scene.Get<UnitController>("enemy");
        // This locks the pistol again after Range has unlocked it.
        scene.Unlock(pistol: false);
        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        Assert.False(scene.ranged.isAttacking);
        scene.events.Shoot();
        Assert.Null(Flying());

        scene.Unlock();
        scene.ranged.StartShooting(HandPropType.Pistol, enemy);
        Assert.Equal(new[] { HandPropType.Pistol }, Select(scene));
        Assert.Same(enemy, scene.ranged.hitTarget);
    }

    static HandPropType[] Select(AttackScene scene) => scene.hand.props.Where(p => p.isActive).Select(p => p.propType).ToArray();
}
