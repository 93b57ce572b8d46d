using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using static Kesma.Game.Tests.Combat.AttackScene;

namespace Kesma.Game.Tests.Combat;

/// <summary>The sweep: windows opened and closed as the attack clip's marks do, and what each window hits.</summary>
[Collection("Serial")]
public sealed class MeleeAttackTests
{
    /// <summary>A tree and a rock inside the sweep box, an enemy inside it too, and a tree beside it.</summary>
    static AttackScene Yard()
    {
        var scene = AttackScene.Start(s =>
        {
            Gatherable(s, "tree", new Vector3(-0.5f, 0, 1), HandPropType.Axe);
            Gatherable(s, "rock", new Vector3(0.5f, 0, 1.2f), HandPropType.Pickaxe);
            Unit(s, "enemy", new Vector3(0, 0, 1.5f));
            Gatherable(s, "far tree", new Vector3(3f, 0, 1), HandPropType.Axe);
        }, coordinatorOn: false);
        // Without the unlock StartAttacking would ignore the axe and the pickaxe, and no window
        // could hit anything with them.
        scene.Unlock();
        return scene;
    }

    static StandInGatherable Tree(AttackScene s) => s.Get<StandInGatherable>("tree");
    static StandInGatherable Rock(AttackScene s) => s.Get<StandInGatherable>("rock");
    static UnitController Enemy(AttackScene s) => s.Get<UnitController>("enemy");

    [Fact]
    public void An_open_window_hits_every_hitable_in_the_box_once_however_long_it_lasts_and_however_many_colliders_it_shows()
    {
        using var scene = Yard();
        // Different levels tell the two tools apart: axe level 3 gives blows of 15 and pickaxe
        // level 2 gives blows of 10.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Axe, 3);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Pickaxe, 2);
        scene.melee.StartAttacking(HandPropType.Axe);
        scene.Step(5);
        Assert.Empty(Tree(scene).blows); // no window yet

        scene.events.AttackStarted();
        scene.Step(20);
        // Damage follows what is struck, not the axe in hand; the enemy's two colliders bring one blow.
        Assert.Equal(new[] { 15f }, Tree(scene).blows);
        Assert.Equal(new[] { 10f }, Rock(scene).blows);
        // A blow for each collider would leave 100 less twice swordDamage, so double counting
        // would show here.
        Assert.Equal(100f - swordDamage, Enemy(scene).currentHealth);
        Assert.Empty(scene.Get<StandInGatherable>("far tree").blows);

        scene.events.AttackEnded();
        scene.Step(10);
        Assert.Single(Tree(scene).blows);

        scene.events.AttackStarted();
        scene.Step();
        Assert.Equal(new[] { 15f, 15f }, Tree(scene).blows);
        Assert.Equal(100f - 2 * swordDamage, Enemy(scene).currentHealth);
    }

    [Fact]
    public void A_window_hits_nothing_when_no_attack_runs()
    {
        using var scene = Yard();
        scene.events.AttackStarted();
        scene.Step(5);
        Assert.Empty(Tree(scene).blows);
        // The window is open, so it is the missing attack that keeps the tree from being struck:
        // isSweeping follows the marks alone.
        Assert.True(scene.melee.isSweeping);
    }

    [Theory]
    [InlineData(0, HandPropType.Axe, 0)]       // an axe at level 0 deals nothing
    [InlineData(3, HandPropType.Axe, 15)]
    [InlineData(2, HandPropType.Pickaxe, 10)]
    [InlineData(5, HandPropType.Pistol, swordDamage)] // every unit takes the sword's damage, whatever the levels
    [InlineData(5, HandPropType.Hammer, 0)]
    [InlineData(5, HandPropType.None, 0)]
    public void Weapon_damage_goes_by_what_the_struck_hitable_answers(int level, HandPropType answers, int damage)
    {
        using var scene = Yard();
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Axe, level);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Pickaxe, level);
        var struck = Tree(scene);
        // The same tree answers to a different tool in each case. No attack runs and no prop is
        // chosen, so the result can come only from the target and the levels.
        struck.tool = answers;
        Assert.Equal(damage, scene.melee.WeaponDamage(struck));
    }

    [Fact]
    public void An_attack_ended_inside_a_window_does_not_carry_it_into_the_next_attack()
    {
        using var scene = Yard();
        // With the rock invalid and the enemy at zero health, the first window strikes the tree
        // alone. The rock is made valid later as a probe: a window carried over would hit it,
        // whereas the tree might be spared merely for having been struck already.
        Rock(scene).valid = false;
        Enemy(scene).currentHealth = 0f;
        scene.melee.StartAttacking(HandPropType.Axe);
        scene.events.AttackStarted();
        scene.Step();
        Assert.Single(Tree(scene).blows);
        // The character walks off mid-sweep: the swing ends and its sweep-end mark never comes.
        scene.melee.EndAttacking();
        scene.Step(10);
        Rock(scene).valid = true;

        scene.melee.StartAttacking(HandPropType.Axe);
        scene.Step(10);
        Assert.False(scene.melee.isSweeping);
        Assert.Single(Tree(scene).blows);
        Assert.Empty(Rock(scene).blows);

        scene.events.AttackStarted();
        scene.Step();
        Assert.Equal(2, Tree(scene).blows.Count);
        Assert.Single(Rock(scene).blows);
    }

    [Fact]
    public void Ending_keeps_the_prop_in_hand_and_a_start_while_attacking_or_with_a_locked_tool_does_nothing()
    {
        using var scene = Yard();
        // Locks again what Yard unlocked, so both starts below have to be refused.
        scene.Unlock(axe: false, pickaxe: false, pistol: false);
        scene.melee.StartAttacking(HandPropType.Axe);
        scene.melee.StartAttacking(HandPropType.Pickaxe);
        Assert.False(scene.melee.isAttacking);

        scene.melee.StartAttacking(HandPropType.Sword); // needs no unlock
        Assert.True(scene.melee.isAttacking);
        scene.Unlock();
        scene.melee.StartAttacking(HandPropType.Axe);
        // The axe is unlocked by now, so it is the running attack that turns the second start
        // away, not the lock.
        Assert.Equal(HandPropType.Sword, scene.melee.activeProp);

        scene.Step(30);
        scene.melee.EndAttacking();
        scene.Step(30);
        Assert.False(scene.melee.isAttacking);
        Assert.Equal(new[] { HandPropType.Sword }, scene.Showing());
    }

    [Fact]
    public void The_players_respawn_ends_every_melee_attack()
    {
        using var scene = Yard();
        scene.melee.StartAttacking(HandPropType.Sword);
        EventManager.instance.PlayerRespawn();
        // No frame is stepped after the event, so the attack has to end within the PlayerRespawn
        // call itself.
        Assert.False(scene.melee.isAttacking);
    }
}
