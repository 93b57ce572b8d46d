/*
 * Plays the attack yard through simulated touches and frame steps, checking how the player picks a
 * weapon and when its blows land. Started builds the host, swaps in a recording audio backend and
 * taps the screen before checking that the level is active; the calling test disposes the host.
 * Some tests walk the player in with WalkUpTo and let the coordinator choose the attack, while the
 * timing tests switch the coordinator off, place the player with StandBeside and start the swing
 * themselves. The player's properties go through AgentMover.instance, so they need a loaded yard.
 */
using System.Numerics;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Content.Characters;
using Kesma.Content.Development;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Combat;

/// <summary>The attack yard played headless with a finger: the player walks up to things and attacks them by itself.</summary>
[Collection("Serial")]
public sealed class AttackYardTests
{
    static (TestHost host, RecordingAudioBackend heard) Started()
    {
        var t = TestHost.Empty(GameScenes.Create());
        var heard = new RecordingAudioBackend();
        // Set before the scene loads, so that sounds are recorded from the yard's first frame on.
        t.host.GetSystem<AudioSystem>()!.UseBackend(heard);
        t.host.Load(AttackYardScene.name);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.True(GameManager.instance.isLevelActive);
        return (t, heard);
    }

    static Transform Player => AgentMover.instance.transform;
    static PlayerAttackCoordinator Coordinator => AgentMover.instance.GetComponent<PlayerAttackCoordinator>()!;
    static MeleeAttackController Melee => AgentMover.instance.GetComponent<MeleeAttackController>()!;
    static RangedAttackController Ranged => AgentMover.instance.GetComponent<RangedAttackController>()!;

    /// <summary>
    /// Height is ignored: (0, 5, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Drags towards <paramref name="target"/> (as seen at the start) until the player is within <paramref name="near"/> of it, then lets go.</summary>
    static void WalkUpTo(TestHost t, Vector3 target, float near, Action? everyFrame = null)
    {
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        var toward = target - Player.position;
        // Projects the way to the target on the camera's level right and forward axes, which gives
        // the drag's direction on screen. With the camera looking along +Z and its right along +X,
        // a target 3 to the right and 4 ahead gives (0.6, 0.8). The target must be apart from the
        // player on the ground, as a zero vector normalizes to NaN.
        var screen = Vector2.Normalize(new Vector2(Vector3.Dot(toward, r), Vector3.Dot(toward, f)));
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        t.FingerMove(start + screen * 0.2f * Screen.width);
        // The drag is not corrected on the way. The cap of 600 frames ends the walk if something
        // holds the player up, and the distance check below then fails.
        for (int frame = 0; frame < 600 && Flat(Player.position, target) > near; frame++)
        {
            t.Step();
            everyFrame?.Invoke();
        }
        t.FingerUp();
        t.Step();
        Assert.True(Flat(Player.position, target) <= near + 0.3f, $"the player stopped at {Player.position}, short of {target}");
    }

    [Fact]
    public void Walking_up_to_a_dummy_the_player_shoots_it_from_afar_then_cuts_it_with_the_sword_close_by()
    {
        var (t, heard) = Started();
        using var _ = t;
        var dummy = t.Find("dummy").GetComponent<UnitController>()!;
        var life = t.Find("dummy").GetComponent<TrainingDummy>()!;
        t.Step(30);
        Assert.False(Ranged.isAttacking);
        Assert.False(Melee.isAttacking);

        bool shotWhileWalking = false;
        WalkUpTo(t, AttackYardScene.dummyAt, 1.5f, () => shotWhileWalking |= Ranged.isAttacking);
        Assert.True(shotWhileWalking, "no shot on the way in");
        Assert.True(life.hits > 0, "no shot landed on the way in");

        // Hits from the walk in are kept out of the count of sword blows.
        var hitsBefore = life.hits;
        // Two whole passes of the swing and 0.1 s to spare, so two damage windows open in this
        // time wherever in a pass it begins.
        t.StepSeconds(2 * CharacterClips.sweepLength + 0.1);
        Assert.True(Melee.isAttacking);
        Assert.Equal(HandPropType.Sword, Melee.activeProp);
        Assert.False(Ranged.isAttacking);
        Assert.Same(dummy, Coordinator.currentTarget);
        Assert.True(life.hits >= hitsBefore + 2, $"{life.hits - hitsBefore} sword blows in two swings");
        Assert.True(heard.Count(GameSounds.hit) >= 2);
        Assert.Equal(0, heard.Count(GameSounds.chop));
    }

    [Theory]
    [InlineData("practice tree", GameSounds.chop)]
    [InlineData("practice rock", GameSounds.clink)]
    public void Walking_up_to_a_tree_or_a_rock_swings_its_tool_at_it_with_its_sound_and_its_levels_damage(string target, string sound)
    {
        var (t, heard) = Started();
        using var _ = t;
        var practice = t.Find(target).GetComponent<PracticeTarget>()!;
        WalkUpTo(t, practice.transform.position, 1.7f);
        // The character stopped facing it: no turn is needed for the swing.
        t.StepSeconds(3 * CharacterClips.sweepLength + 0.1);
        Assert.True(Melee.isAttacking);
        Assert.Equal(practice.tool, Melee.activeProp);
        // The first swing need not begin just as the walk ends, so the number of blows is a range.
        // Damage and sounds are then checked against the blows that did land: 3 blows must have
        // done 9 times toolDamagePerLevel and made 3 sounds.
        Assert.InRange(practice.blows, 2, 4);
        Assert.Equal(practice.blows * 3 * GameBalance.toolDamagePerLevel, practice.damageTaken);
        Assert.Equal(practice.blows, heard.Count(sound));
    }

    [Fact]
    public void The_swings_marks_open_the_damage_window_at_its_fast_part_and_close_it_after_once_a_pass()
    {
        var (t, _) = Started();
        using var __ = t;
        var tree = t.Find("practice tree").GetComponent<PracticeTarget>()!;
        // With the coordinator off, the test itself starts the swing, so the times below count
        // from a known moment.
        Coordinator.DisableCoordinator();
        StandBeside(t, tree.transform.position, 1.5f);

        Melee.StartAttacking(HandPropType.Axe);
        var started = Time.gameTime;
        var opened = new List<float>();
        var closed = new List<float>();
        var blowsAt = new List<float>();
        bool was = false;
        int blows = 0;
        while (Time.gameTime - started < 2 * CharacterClips.sweepLength)
        {
            t.Step();
            // Time is measured in passes of the swing: 1.25 means a quarter into the second pass.
            float at = (Time.gameTime - started) / CharacterClips.sweepLength;
            if (Melee.isSweeping != was) (Melee.isSweeping ? opened : closed).Add(at);
            was = Melee.isSweeping;
            if (tree.blows != blows) blowsAt.Add(at);
            blows = tree.blows;
        }
        // The marks fire in the frame that passes them (the cross-fade into the swing delays nothing).
        const float frame = 1f / 60f / CharacterClips.sweepLength;
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, closed.Count);
        for (int pass = 0; pass < 2; pass++)
        {
            // A mark can be seen up to one frame late, which as a share of a pass is 1/60 s
            // divided by sweepLength; a swing of 0.5 s, say, would give 0.033. The 1e-4 takes up
            // float rounding.
            Assert.InRange(opened[pass], pass + CharacterClips.sweepOpensAt, pass + CharacterClips.sweepOpensAt + frame + 1e-4f);
            Assert.InRange(closed[pass], pass + CharacterClips.sweepClosesAt, pass + CharacterClips.sweepClosesAt + frame + 1e-4f);
        }
        // One blow per window, in the first update after its mark (the tree stands inside the sweep box).
        Assert.Equal(2, blowsAt.Count);
        for (int pass = 0; pass < 2; pass++) Assert.Equal(opened[pass] + frame, blowsAt[pass], 3);
    }

    [Fact]
    public void A_swing_ended_inside_its_window_does_not_strike_early_in_the_next_one()
    {
        var (t, _) = Started();
        using var __ = t;
        var tree = t.Find("practice tree").GetComponent<PracticeTarget>()!;
        Coordinator.DisableCoordinator();
        // Out of the sweep box's reach for the first swing, so its window strikes nothing.
        StandBeside(t, tree.transform.position, 4f);

        Melee.StartAttacking(HandPropType.Axe);
        t.StepUntil(() => Melee.isSweeping, 120);
        // Walked off just after the window opened: the swing fades out before its window-closing mark.
        Melee.EndAttacking();
        t.StepSeconds(0.5);

        StandBeside(t, tree.transform.position, 1.5f);
        // Confirms that the first window struck nothing, so the blow awaited below is the new
        // swing's first.
        Assert.Equal(0, tree.blows);
        Melee.StartAttacking(HandPropType.Axe);
        var restarted = Time.gameTime;
        t.StepUntil(() => tree.blows == 1, 120);
        var firstBlow = (Time.gameTime - restarted) / CharacterClips.sweepLength;
        // Were the earlier window still in force, the blow would land near 0 of the pass, before
        // sweepOpensAt.
        Assert.True(firstBlow >= CharacterClips.sweepOpensAt, $"the new swing struck at {firstBlow:0.00} of its pass, before its window opened");
    }

    /// <summary>Puts the player south of the target, facing it: at 1.5 the target stands inside the sweep box.</summary>
    static void StandBeside(TestHost t, Vector3 target, float distance)
    {
        var agent = AgentMover.instance.GetComponent<NavAgent>()!;
        Assert.True(agent.Warp(target - new Vector3(0, 0, distance)));
        Player.rotation = Quaternion.Identity;
        // Brings lastPos to the new position, so the warp leaves no difference between the two.
        AgentMover.instance.GetComponent<TargetLooker>()!.lastPos = Player.position;
        t.Step(2);
    }

    [Fact]
    public void The_yards_player_holds_the_top_level_models_and_shows_one_tool_at_a_time()
    {
        var (t, _) = Started();
        using var __ = t;
        var upgrades = AgentMover.instance.GetComponent<Kesma.Game.Economy.PlayerUpgradeController>()!;
        Assert.Same(upgrades.axeObjects[3].GetComponent<KesmaMaterialOverrider>(), upgrades.axe.regular);
        Assert.Same(upgrades.pickaxeObjects[3].GetComponent<KesmaMaterialOverrider>(), upgrades.pickaxe.regular);
        Assert.Same(upgrades.pistolObjects[3].GetComponent<KesmaMaterialOverrider>(), upgrades.pistol.regular);
        t.StepSeconds(0.3);
        var renderers = new List<Kesma.Platform.Rendering.MeshRenderer>();
        // Inactive objects are included, so a second tool whose renderer is still enabled would
        // make the single match fail even if its object is switched off.
        t.Find(CharacterBones.toolSocket).GetComponentsInChildren(renderers, includeInactive: true);
        var showing = Assert.Single(renderers, r => r.enabled);
        Assert.Same(upgrades.axe.regular.overriddenRenderer, showing);
    }
}
