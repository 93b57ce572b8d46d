/*
 * Checks the character's animator controller as data, without running a scene. The tests share one
 * controller instance and only read it, so they need no order among themselves. They follow it
 * from parameters to layers, states and transitions, then down to the clips with their lengths,
 * timing marks and bone names. AllClips walks the same structure and also serves
 * CharacterRigTests, which plays the controller on a built character.
 */
using System.Numerics;
using Kesma.Content.Characters;
using Kesma.Platform.Animation;
using A = Kesma.Content.Characters.CharacterAnimations;

namespace Kesma.Content.Tests.Art;

/// <summary>The shape of the character's state machine: what the game's code sets and what the clips call.</summary>
public sealed class CharacterControllerTests
{
    static readonly AnimatorController controller = A.CreateController();

    [Fact]
    public void The_controller_is_built_once_and_shared()
    {
        // Same compares references, so a second controller with equal content would fail.
        Assert.Same(controller, A.CreateController());
    }

    /// <summary>
    /// The names are spelled out instead of taken from the constants in A, so renaming a parameter
    /// on the content side alone fails here.
    /// </summary>
    [Theory]
    [InlineData("X", AnimatorParameterType.Float)]
    [InlineData("Y", AnimatorParameterType.Float)]
    [InlineData("Upper_StartSweep", AnimatorParameterType.Trigger)]
    [InlineData("Upper_StartShooting", AnimatorParameterType.Trigger)]
    [InlineData("Upper_ReturnToIdle", AnimatorParameterType.Trigger)]
    [InlineData("Upper_Row", AnimatorParameterType.Trigger)]
    public void The_game_finds_each_parameter_it_sets(string name, AnimatorParameterType type)
    {
        var p = controller.FindParameter(name);
        Assert.NotNull(p);
        Assert.Equal(type, p!.type);
    }

    [Fact]
    public void The_base_layer_blends_idle_and_four_walks_over_X_and_Y()
    {
        var tree = controller.baseLayer.defaultState!.blendTree;
        Assert.NotNull(tree);
        Assert.Equal(("X", "Y"), (tree!.xParameter, tree.yParameter));
        var expected = new Dictionary<string, Vector2>
        {
            ["idle"] = new(0, 0),
            ["walk forward"] = new(0, 1),
            ["walk back"] = new(0, -1),
            ["strafe left"] = new(-1, 0),
            ["strafe right"] = new(1, 0),
        };
        // A different number of clips fails here; a clip with a name outside the table makes the
        // lookup in the loop throw KeyNotFoundException.
        Assert.Equal(expected.Count, tree.count);
        for (int i = 0; i < tree.count; i++)
        {
            var clip = tree.GetClip(i);
            Assert.Equal(expected[clip.name], tree.GetPosition(i));
            Assert.True(clip.looping, $"{clip.name} must loop");
        }

        // Standing still is pure idle; walking straight ahead is pure walk.
        var weights = new float[tree.count];
        // Weights come back in clip order, so IndexOf turns a name into its slot. Both calls use
        // the same array, and the second result must replace the first.
        tree.ComputeWeights(Vector2.Zero, weights);
        Assert.Equal(1f, weights[IndexOf(tree, "idle")], 4);
        tree.ComputeWeights(new Vector2(0, 1), weights);
        Assert.Equal(1f, weights[IndexOf(tree, "walk forward")], 4);
    }

    [Fact]
    public void The_upper_body_layer_is_layer_one_masked_to_the_upper_bones_and_starts_at_zero()
    {
        var layer = controller.layers[A.upperBodyLayer];
        // With a default weight of zero the layer has to be raised before its poses show, which is
        // why the rig tests set the weight to 1 first.
        Assert.Equal(0f, layer.defaultWeight);
        Assert.NotNull(layer.mask);
        // Both sides are sorted because only the set of bones matters, not the order in which the
        // mask lists them.
        Assert.Equal(CharacterBones.upperBody.OrderBy(b => b), layer.mask!.OrderBy(b => b));
        Assert.DoesNotContain(CharacterBones.legLeft, layer.mask);
        Assert.DoesNotContain(CharacterBones.hips, layer.mask);
        Assert.Equal(A.upperIdleState, layer.defaultState!.name);
        Assert.Null(layer.defaultState.clip);
    }

    [Theory]
    [InlineData("Upper_StartSweep", "sweep")]
    [InlineData("Upper_StartShooting", "shoot")]
    [InlineData("Upper_Row", "row")]
    [InlineData("Upper_ReturnToIdle", "idle")]
    public void Each_trigger_leads_from_any_state_with_a_short_fade(string trigger, string state)
    {
        var layer = controller.layers[A.upperBodyLayer];
        // Single fails on no match as well as on two, so each trigger has exactly one any-state
        // transition in this layer.
        var t = Assert.Single(layer.anyStateTransitions, t => t.trigger == trigger);
        Assert.Equal(state, t.to.name);
        Assert.InRange(t.duration, 0.1f, 0.15f);
        Assert.Null(t.exitTime);
        // Taken even from its own state, so the trigger never lingers to fire later.
        Assert.True(t.canTransitionToSelf);
    }

    [Fact]
    public void Returning_to_idle_is_checked_before_any_start()
    {
        // The position in the list is the point here: CharacterRigTests sets the return and a
        // start in the same frame and expects the layer to end in the sweep.
        Assert.Equal(A.returnToIdle, controller.layers[A.upperBodyLayer].anyStateTransitions[0].trigger);
    }

    [Theory]
    [InlineData("sweep", "AttackStarted", 0.35f)]
    [InlineData("sweep", "AttackEnded", 0.7f)]
    [InlineData("shoot", "Shoot", 0.4f)]
    [InlineData("shoot", "ShootEnded", 0.9f)]
    public void An_action_clip_calls_the_game_at_its_moment(string state, string operation, float fraction)
    {
        var clip = controller.layers[A.upperBodyLayer].FindState(state)!.clip!;
        var mark = Assert.Single(clip.timingMarks, m => m.operation == operation);
        // Marks are stored in seconds, so the time is divided by the clip's length before
        // comparing. In a clip of 0.6 s, a fraction of 0.35 is a mark at 0.21 s.
        Assert.Equal(fraction, mark.time / clip.length, 2);
    }

    [Theory]
    [InlineData("sweep", 0.55f, 0.65f, 2)]
    [InlineData("shoot", 0.45f, 0.55f, 2)]
    [InlineData("row", 0.8f, 2f, 0)]
    public void Action_clips_loop_at_their_pace_with_only_their_own_marks(string state, float shortest, float longest, int marks)
    {
        var clip = controller.layers[A.upperBodyLayer].FindState(state)!.clip!;
        Assert.True(clip.looping);
        Assert.InRange(clip.length, shortest, longest);
        // For sweep and shoot, a count of two together with the two operations found above leaves
        // no room for an unexpected third mark.
        Assert.Equal(marks, clip.timingMarks.Count);
    }

    [Fact]
    public void Only_the_sweep_and_shoot_clips_carry_marks()
    {
        // This goes beyond the action clips to the blend tree's clips, sit and death, where a
        // stray mark would call the game during ordinary movement.
        foreach (var clip in AllClips().Where(c => c.name is not ("sweep" or "shoot")))
            Assert.Empty(clip.timingMarks);
    }

    [Fact]
    public void Every_locomotion_clip_is_one_length_so_the_blend_steps_at_one_cadence_at_every_speed()
    {
        var tree = controller.baseLayer.defaultState!.blendTree!;
        for (int i = 0; i < tree.count; i++)
            Assert.Equal(CharacterClips.locomotionLength, tree.GetClip(i).length, 5);
        // A whole number of strides a pass, each covering the walk's ground speed.
        Assert.Equal(CharacterClips.locomotionLength, CharacterClips.walkCycle * CharacterClips.stridesPerPass, 5);
        // One cycle covers four times the reach, so reach, cycle and speed must change together.
        // For example, a reach of 0.5 and a cycle of 1 s would demand a speed of 2.
        Assert.Equal(CharacterClips.walkSpeed, 4f * CharacterClips.reach / CharacterClips.walkCycle, 4);
    }

    [Theory]
    [InlineData("sit", true)]
    [InlineData("death", false)]
    public void Sit_and_death_wait_in_the_base_layer_for_the_game_to_cross_fade_to_them(string state, bool loops)
    {
        var s = controller.baseLayer.FindState(state);
        Assert.NotNull(s);
        Assert.Equal(loops, s!.clip!.looping);
        // The state has no transition of its own and, by the next check, no any-state transition
        // leads to it, so a trigger cannot pull the character out of sitting or dying.
        Assert.Empty(s.transitions);
        Assert.DoesNotContain(controller.baseLayer.anyStateTransitions, t => t.to == s);
    }

    [Fact]
    public void Every_keyed_bone_is_a_bone_of_the_rig()
    {
        foreach (var clip in AllClips())
            for (int c = 0; c < clip.curveCount; c++)
                Assert.Contains(clip.GetBoneName(c), CharacterBones.all);
    }

    /// <summary>
    /// Yields the clip of each state and each clip of its blend tree, lazily and layer by layer. A
    /// state with neither, such as the upper idle, adds nothing, and a clip used in two places
    /// comes twice.
    /// </summary>
    internal static IEnumerable<AnimationClip> AllClips()
    {
        foreach (var layer in controller.layers)
        foreach (var state in layer.states)
        {
            if (state.clip != null) yield return state.clip;
            if (state.blendTree == null) continue;
            for (int i = 0; i < state.blendTree.count; i++) yield return state.blendTree.GetClip(i);
        }
    }

    /// <summary>
    /// Throws with the clip's name when it is absent, which tells more than an index of -1 failing
    /// later in the weights array.
    /// </summary>
    static int IndexOf(BlendTree2D tree, string clip)
    {
        for (int i = 0; i < tree.count; i++)
            if (tree.GetClip(i).name == clip) return i;
        throw new ArgumentException(clip);
    }
}
