/*
 * Exercises the choice of the prop in hand on the scene from AttackScene, with the coordinator off
 * so that the tests make the selections themselves. SetProp makes the props of the chosen type
 * active and fades them in while the one shown before fades out, after which its renderer is off.
 * Tests step the host for about 0.3 s to let the fades finish, then AssertOnlyShowing compares
 * renderers, active flags and alphas with the chosen type. Tests that step for less look at a fade
 * in progress.
 */
using Kesma.Game.Combat;
using Kesma.Platform.Rendering;
using static Kesma.Game.Tests.Combat.AttackScene;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class HandPropTests
{
    static AttackScene Hand() => AttackScene.Start(_ => { }, coordinatorOn: false);

    /// <summary>Every renderer below the hand that is on belongs to a prop of the selected type and is that prop's model in use.</summary>
    static void AssertOnlyShowing(AttackScene scene, HandPropType type)
    {
        var renderers = new List<MeshRenderer>();
        // Inactive objects are searched too, so a model left switched on is found even when no
        // prop uses it as its current one.
        scene.host.Find("hand").GetComponentsInChildren(renderers, includeInactive: true);
        var on = renderers.Where(r => r.enabled).ToList();
        var expected = scene.hand.props.Where(p => p.propType == type).Select(p => p.regular.overriddenRenderer).ToList();
        // The lists are compared in order: when two props share a type, scene.hand.props must list
        // them in the order in which their renderers are found.
        Assert.Equal(expected, on);
        foreach (var p in scene.hand.props)
        {
            Assert.Equal(p.propType == type, p.isActive);
            Assert.Equal(p.propType == type ? 1f : 0f, p.regular.GetAlpha(), 3);
        }
    }

    /// <summary>
    /// The second sequence selects the pistol twice running and the third begins with None while
    /// nothing shows, so selections that change nothing are covered as well.
    /// </summary>
    public static TheoryData<HandPropType[]> Sequences => new()
    {
        new[] { HandPropType.Axe, HandPropType.Pickaxe, HandPropType.Sword, HandPropType.Pistol, HandPropType.Shovel, HandPropType.None },
        new[] { HandPropType.Pistol, HandPropType.Pistol, HandPropType.Hammer, HandPropType.Axe },
        new[] { HandPropType.None, HandPropType.Sword, HandPropType.Rod, HandPropType.Shovel },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void After_every_selection_exactly_the_props_of_that_type_show_once_the_fades_are_done(HandPropType[] sequence)
    {
        using var scene = Hand();
        AssertOnlyShowing(scene, HandPropType.None);
        foreach (var type in sequence)
        {
            scene.hand.SetProp(type);
            scene.host.StepSeconds(0.3);
            AssertOnlyShowing(scene, type);
        }
    }

    [Fact]
    public void Every_prop_starts_invisible_and_the_starting_prop_fades_in_from_nothing_a_frame_later()
    {
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false, startingProp: HandPropType.Sword);
        // Three frames in: hidden on the first, selected on the second.
        var sword = scene.hand.props.Single(p => p.propType == HandPropType.Sword);
        Assert.True(sword.isActive);
        // The range shows that the fade has begun, yet is still close enough to zero to have
        // started there.
        Assert.InRange(sword.regular.GetAlpha(), 0.05f, 0.2f);
        Assert.All(scene.hand.props.Where(p => p != sword), p => Assert.False(p.regular.overriddenRenderer.enabled));
        scene.host.StepSeconds(0.3);
        AssertOnlyShowing(scene, HandPropType.Sword);
    }

    [Fact]
    public void Selecting_the_shown_prop_again_starts_no_second_fade()
    {
        using var scene = Hand();
        scene.hand.SetProp(HandPropType.Axe);
        var axe = scene.hand.props.First(p => p.propType == HandPropType.Axe);
        var fade = axe.activeTween;
        scene.host.StepSeconds(0.1);
        var alpha = axe.regular.GetAlpha();
        scene.hand.SetProp(HandPropType.Axe);
        // The first fade must still be the active one. No frame passes between the two alpha
        // reads, so they have to match exactly.
        Assert.Equal(fade, axe.activeTween);
        Assert.Equal(alpha, axe.regular.GetAlpha());
    }

    [Fact]
    public void A_switch_mid_fade_fades_the_old_prop_out_from_where_it_was_and_the_new_in_from_nothing()
    {
        using var scene = Hand();
        var axe = scene.hand.props.First(p => p.propType == HandPropType.Axe);
        var pickaxe = scene.hand.props.First(p => p.propType == HandPropType.Pickaxe);
        scene.hand.SetProp(HandPropType.Axe);
        scene.host.StepSeconds(0.1);
        var reached = axe.regular.GetAlpha();
        // Makes sure the axe is truly mid-fade, as the checks after the switch would otherwise
        // prove nothing.
        Assert.InRange(reached, 0.05f, 0.95f);
        scene.hand.SetProp(HandPropType.Pickaxe);
        scene.Step();
        // A fade-out that began again from full would still be above reached after a single frame.
        Assert.True(axe.regular.GetAlpha() < reached);
        Assert.InRange(pickaxe.regular.GetAlpha(), 0.01f, 0.2f);
        scene.host.StepSeconds(0.25);
        AssertOnlyShowing(scene, HandPropType.Pickaxe);
    }

    [Fact]
    public void A_prop_reselected_while_fading_out_keeps_its_renderer_and_returns_to_full()
    {
        using var scene = Hand();
        var sword = scene.hand.props.First(p => p.propType == HandPropType.Sword);
        scene.hand.SetProp(HandPropType.Sword);
        scene.host.StepSeconds(0.3);
        scene.hand.SetProp(HandPropType.None);
        scene.host.StepSeconds(0.1);
        // The sword is 0.1 s into its fade-out here. That fade must not finish later and switch
        // off the renderer of a prop that is selected again.
        scene.hand.SetProp(HandPropType.Sword);
        scene.host.StepSeconds(0.3);
        Assert.True(sword.regular.overriddenRenderer.enabled);
        AssertOnlyShowing(scene, HandPropType.Sword);
    }

    [Fact]
    public void Two_models_of_one_type_both_show_when_that_type_is_selected()
    {
        using var scene = AttackScene.Start(_ => { }, coordinatorOn: false,
            moreProps: (s, hand) => Prop(s, hand, HandPropType.Axe, 1, out _).sceneObject.name = "second axe");
        // Checks the setup: the added axe must stand beside the scene's own one, or the test would
        // cover a single model.
        Assert.Equal(2, scene.hand.props.Count(p => p.propType == HandPropType.Axe));
        scene.hand.SetProp(HandPropType.Axe);
        scene.host.StepSeconds(0.3);
        AssertOnlyShowing(scene, HandPropType.Axe);
        scene.hand.SetProp(HandPropType.None);
        scene.host.StepSeconds(0.3);
        AssertOnlyShowing(scene, HandPropType.None);
    }

    [Fact]
    public void Swapping_the_model_hides_the_old_one_at_once_and_fades_the_new_one_in()
    {
        using var scene = Hand();
        var axe = scene.upgrades.axe;
        scene.hand.SetProp(HandPropType.Axe);
        scene.host.StepSeconds(0.3);
        // Kept aside because SetRegular points axe.regular at the new model, while the old one is
        // still to be checked.
        var old = axe.regular;
        var next = scene.upgrades.axeObjects[2].GetComponent<Kesma.Game.Framework.KesmaMaterialOverrider>()!;
        axe.SetRegular(next);
        // No frame has passed since the swap, so the old model must be switched off within the
        // call and not by a fade.
        Assert.False(old.overriddenRenderer.enabled);
        Assert.Equal(0f, old.GetAlpha());
        Assert.True(next.overriddenRenderer.enabled);
        Assert.True(axe.isActive);
        scene.host.StepSeconds(0.3);
        Assert.Equal(1f, next.GetAlpha(), 3);
        // The helper reads each prop's regular, so this also shows that the axe now holds the new
        // model and that the old one stayed off.
        AssertOnlyShowing(scene, HandPropType.Axe);
    }
}
