/*
 * Checks how the attack coordinator turns the targets around the character into a swing, a shot or
 * no attack, and how it keeps, ends or retries that choice. The first two theories go through
 * Decide, which builds a scene with the coordinator off, sets it up and lets it decide in one
 * frame, and AssertDecision, which compares the result. The later tests leave the coordinator on
 * and step the scene themselves. An attack scene must be unlocked before a tool can be used, and a
 * change to it shows only after a step, except when the coordinator is disabled.
 */
using System.Numerics;
using Kesma.Game.Combat;
using static Kesma.Game.Tests.Combat.AttackScene;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class PlayerAttackCoordinatorTests
{
    /// <summary>
    /// The decision expected of the coordinator. The three tool names mean a swing with that tool
    /// in hand, and Shoot means that the ranged attack runs instead.
    /// </summary>
    public enum Expect { Nothing, Axe, Pickaxe, Sword, Shoot }

    /// <summary>The target straight ahead along +z, at a distance either side of the reach.</summary>
    [Theory]
    [InlineData("tree", 1.99f, Expect.Axe)]
    [InlineData("tree", 2f, Expect.Nothing)]      // exactly at the reach: neither
    [InlineData("tree", 2.01f, Expect.Nothing)]   // gatherables are never shot
    [InlineData("rock", 1.5f, Expect.Pickaxe)]
    [InlineData("unit", 1.99f, Expect.Sword)]
    [InlineData("unit", 2f, Expect.Nothing)]
    [InlineData("unit", 2.01f, Expect.Shoot)]
    public void Distance_decides_between_a_swing_a_shot_and_nothing(string kind, float distance, Expect expected)
    {
        // With no offset the default melee angle stays, and the target lies at zero degrees, so
        // distance alone decides.
        using var scene = Decide(kind, new Vector3(0, 0, distance), angleOffset: null);
        AssertDecision(scene, expected);
    }

    /// <summary>The melee angle set to the target's own angle, a hair above it and a hair below it.</summary>
    [Theory]
    [InlineData("unit", 0.01f, Expect.Sword)]
    [InlineData("unit", 0f, Expect.Nothing)]
    [InlineData("unit", -0.01f, Expect.Nothing)]
    [InlineData("tree", 0.01f, Expect.Axe)]
    [InlineData("tree", 0f, Expect.Nothing)]
    [InlineData("tree", -0.01f, Expect.Nothing)]
    public void The_melee_angle_must_hold_the_target_strictly_inside_it(string kind, float angleOffset, Expect expected)
    {
        // 37° off the facing, 1.5 away, and a little higher: height plays no part in the angle.
        var at = new Vector3(MathF.Sin(0.65f) * 1.5f, 0.3f, MathF.Cos(0.65f) * 1.5f);
        // Only the offset differs between the rows. The flat distance is 1.5, inside the reach of
        // 2, so a unit that fails the angle test gets no shot either.
        using var scene = Decide(kind, at, angleOffset);
        AssertDecision(scene, expected);
    }

    /// <summary>
    /// Returns the scene after a single decision, still open; the caller must dispose it.
    /// </summary>
    static AttackScene Decide(string kind, Vector3 at, float? angleOffset)
    {
        // The coordinator starts switched off so that it cannot pick an attack before the locks
        // and the angle are set.
        var scene = Start(s =>
        {
            // A kind other than "unit" or "tree" becomes a gatherable that asks for the pickaxe.
            if (kind == "unit") Unit(s, "target", at);
            else Gatherable(s, "target", at, kind == "tree" ? HandPropType.Axe : HandPropType.Pickaxe);
        }, coordinatorOn: false);
        scene.Unlock();
        if (angleOffset is { } offset)
        {
            // The limit is derived from FlatAngle itself, so an offset of 0 gives exact equality:
            // about 37.24° against a limit of 37.24° is refused, while 37.25° lets the swing
            // start.
            scene.coordinator.meleeAngle = PlayerAttackCoordinator.FlatAngle(at, Vector3.UnitZ) + offset;
            // The looker must not turn the character before the decision.
            scene.looker.rotationSpeed = 0f;
        }
        scene.coordinator.enabled = true;
        scene.Step();
        return scene;
    }

    static void AssertDecision(AttackScene scene, Expect expected)
    {
        // Both attacks are checked in each case, so a swing that starts together with a shot fails
        // too.
        Assert.Equal(expected is Expect.Axe or Expect.Pickaxe or Expect.Sword, scene.melee.isAttacking);
        Assert.Equal(expected == Expect.Shoot, scene.ranged.isAttacking);
        if (expected == Expect.Axe) Assert.Equal(HandPropType.Axe, scene.melee.activeProp);
        if (expected == Expect.Pickaxe) Assert.Equal(HandPropType.Pickaxe, scene.melee.activeProp);
        if (expected == Expect.Sword) Assert.Equal(HandPropType.Sword, scene.melee.activeProp);
        // The target must be held even when Nothing is expected. This shows that the coordinator
        // saw it and declined, rather than missed it.
        Assert.Equal("target", scene.coordinator.currentTarget!.GetTransform().sceneObject.name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, -1f, 135f)]
    [InlineData(0f, -1f, 180f)]
    public void The_flat_angle_drops_height_and_is_zero_for_a_direction_with_no_flat_length(float x, float z, float degrees)
    {
        // The heights 5 and -2 must drop out. For (-1, -1) against +z the cosine is -1/√2, which
        // gives 135°, and the sign of x does not matter.
        Assert.Equal(degrees, PlayerAttackCoordinator.FlatAngle(new Vector3(x, 5f, z), new Vector3(0, -2f, 3f)), 3);
        // A vertical direction has no flat part to measure, and the answer must be 0 rather than
        // NaN.
        Assert.Equal(0f, PlayerAttackCoordinator.FlatAngle(new Vector3(0, 4f, 0), Vector3.UnitZ));
    }

    [Fact]
    public void A_unit_anywhere_in_range_comes_before_a_rock_beside_the_character()
    {
        using var attack = Start(s =>
        {
            // The rock at distance 1 is within swinging reach and far nearer than the enemy at 7,
            // so choosing by distance alone would start the pickaxe.
            Gatherable(s, "rock", new Vector3(0, 0, 1), HandPropType.Pickaxe);
            Unit(s, "enemy", new Vector3(0, 0, 7));
        });
        attack.Unlock();
        attack.Step();
        Assert.True(attack.ranged.isAttacking);
        Assert.False(attack.melee.isAttacking);
        Assert.Equal("enemy", attack.ranged.hitTarget!.GetTransform().sceneObject.name);
        Assert.Equal("enemy", attack.looker.target!.sceneObject.name);
        Assert.Equal(0f, attack.Get<StandInGatherable>("rock").blows.Count);
    }

    [Fact]
    public void With_the_pistol_locked_nothing_starts_but_the_character_turns_to_the_enemy()
    {
        using var attack = Start(s =>
        {
            Gatherable(s, "rock", new Vector3(0, 0, 1), HandPropType.Pickaxe);
            Unit(s, "enemy", new Vector3(7, 0, 0));
        });
        attack.Unlock(pistol: false);
        // Sixty frames are one second, which gives the looker time to turn the character from +z
        // to +x.
        attack.Step(60);
        Assert.False(attack.ranged.isAttacking);
        Assert.False(attack.melee.isAttacking);
        Assert.Equal("enemy", attack.looker.target!.sceneObject.name);
        // A dot product above 0.99 means that the character faces within about 8° of the enemy.
        Assert.True(Vector3.Dot(attack.player.transform.forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void An_enemy_behind_is_not_swung_at_until_the_character_has_turned()
    {
        // At 1.5 the enemy is near enough for the sword, but it stands 180° off the facing. It is
        // too close to be shot and outside the melee angle, so neither attack may start.
        using var attack = Start(s => Unit(s, "enemy", new Vector3(0, 0, -1.5f)));
        attack.Unlock();
        attack.Step(3);
        Assert.False(attack.melee.isAttacking);
        Assert.False(attack.ranged.isAttacking);

        // Half a turn about the vertical axis points the character along -z at once, without
        // waiting for the looker.
        attack.player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        attack.Step();
        Assert.True(attack.melee.isAttacking);
        Assert.Equal(HandPropType.Sword, attack.melee.activeProp);
        Assert.Equal("enemy", attack.looker.target!.sceneObject.name);
    }

    [Fact]
    public void A_locked_axe_starts_no_swing_and_the_coordinator_tries_again_once_it_is_unlocked()
    {
        using var attack = Start(s => Gatherable(s, "tree", new Vector3(0, 0, 1), HandPropType.Axe));
        // Unlock has not been called yet, so the tree is in reach but its tool is not available.
        attack.Step(3);
        Assert.False(attack.melee.isAttacking);
        attack.Unlock(axe: true, pickaxe: false, pistol: false);
        // The tree is still the target and has not changed, so the swing can only come from a
        // fresh attempt in this frame.
        attack.Step();
        Assert.True(attack.melee.isAttacking);
        Assert.Equal(HandPropType.Axe, attack.melee.activeProp);
    }

    [Fact]
    public void A_running_swing_is_not_restarted_when_the_nearest_target_changes_and_ends_when_none_is_left()
    {
        using var attack = Start(s =>
        {
            Gatherable(s, "tree", new Vector3(0, 0, 1), HandPropType.Axe);
            // The rock is about 1.33 away against 1 for the tree. Both are in reach, but the tree
            // is the nearer one and sets the tool first.
            Gatherable(s, "rock", new Vector3(0.3f, 0, 1.3f), HandPropType.Pickaxe);
        });
        attack.Unlock();
        attack.Step();
        Assert.Equal(HandPropType.Axe, attack.melee.activeProp);
        // An invalid target is dropped at the next step, which makes the rock the current target
        // while the axe swing goes on.
        attack.Get<StandInGatherable>("tree").valid = false;
        attack.Step();
        Assert.Equal("rock", attack.coordinator.currentTarget!.GetTransform().sceneObject.name);
        Assert.True(attack.melee.isAttacking);
        Assert.Equal(HandPropType.Axe, attack.melee.activeProp);

        attack.Get<StandInGatherable>("rock").valid = false;
        attack.Step();
        Assert.False(attack.melee.isAttacking);
        Assert.Null(attack.coordinator.currentTarget);
        Assert.Null(attack.looker.target);
    }

    [Fact]
    public void Disabling_stops_every_attack_and_every_decision_until_enabled_again()
    {
        using var attack = Start(s => Unit(s, "enemy", new Vector3(0, 0, 5)));
        attack.Unlock();
        attack.Step();
        Assert.True(attack.ranged.isAttacking);
        // The asserts follow without a step between them: the shooting stops and both targets are
        // cleared inside this call.
        attack.coordinator.DisableCoordinator();
        Assert.False(attack.ranged.isAttacking);
        Assert.Null(attack.coordinator.currentTarget);
        Assert.Null(attack.looker.target);
        // The enemy is still in range during these frames, so a coordinator that kept deciding
        // would shoot again.
        attack.Step(5);
        Assert.False(attack.ranged.isAttacking);
        attack.coordinator.EnableCoordinator();
        attack.Step();
        Assert.True(attack.ranged.isAttacking);
    }

}
