/*
 * Tests the two guidance arrows: the rig at the player's feet, which turns towards a target and
 * sends chevrons ahead, and the indicator arrow, which bobs and spins over a spot. Started builds
 * one scene for all tests and runs its first frame. Each test then sets a target or shows the
 * indicator, steps the host and reads rotation, position, alpha or the count of live chevrons.
 * Timing follows the 60 frames a second of the host, so half a second is 30 frames.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Guidance;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Toon = Kesma.Game.Framework.KesmaShaderUtilities.KesmaToonKeywords;

namespace Kesma.Game.Tests.Guidance;

[Collection("Serial")]
public sealed class ArrowTests
{
    const float bobHeight = 0.6f;
    const float bobSeconds = 0.5f;

    /// <summary>A player at the origin with the arrow rig, one indicator arrow (hidden) and two targets to point at.</summary>
    static TestHost Started()
    {
        var t = TestHost.Start(s =>
        {
            s.Object("game-manager").AddComponent<GameManager>();
            GuidanceScene.Rig(s, s.Object("player"));
            var arrow = GuidanceScene.TreeArrow(s, "indicator", new Vector3(3, 4, 3));
            // Replaces the bob values TreeArrow has set, so the heights and frames checked below
            // follow from this class's own constants. The arrow is still inactive at this point.
            arrow.upDownLenght = bobHeight;
            arrow.upDownDuration = bobSeconds;
            s.Object("east", new Vector3(10, 0, 0));
            s.Object("north", new Vector3(0, 0, 10));
        });
        t.Step();
        return t;
    }

    static PlayerArrowController Rig => PlayerArrowController.instance;

    /// <summary>
    /// Heading in degrees of the rotated forward axis: 0 along +Z, 90 along +X, negative towards
    /// -X. X comes first in Atan2 because the angle is measured from Z.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    static float Alpha(MeshRenderer r) => r.values.alpha;

    /// <summary>
    /// Height must not affect the heading: (5, 50, 5) is far above the player yet gives 45 degrees,
    /// from equal X and Z.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(-10f, 6f, 0f, -90f)]
    [InlineData(0f, -4f, -10f, 180f)]
    [InlineData(5f, 50f, 5f, 45f)]
    public void The_rig_turns_level_towards_the_targets_horizontal_position(float x, float y, float z, float yaw)
    {
        using var t = Started();
        var target = t.Find("east");
        target.transform.position = new Vector3(x, y, z);
        Rig.SetTarget(target.transform);
        t.Step();
        Assert.Equal(yaw, Yaw(Rig.transform.rotation), 2);
        // A flat forward axis and an upright up axis together rule out pitch and roll, which the
        // yaw alone would not show.
        Assert.Equal(0f, Rig.transform.forward.Y, 5);
        Assert.Equal(1f, Rig.transform.up.Y, 5);
    }

    public static TheoryData<string> LostDirections => new() { "straight above", "straight below", "on the spot", "destroyed", "none" };

    [Theory]
    [MemberData(nameof(LostDirections))]
    public void A_target_that_gives_no_direction_leaves_the_rig_as_it_faced(string how)
    {
        using var t = Started();
        var east = t.Find("east");
        Rig.SetTarget(east.transform);
        // Turns the rig to the east first, so that keeping its facing can be told from falling
        // back to the starting rotation.
        t.Step();
        var faced = Rig.transform.rotation;

        switch (how)
        {
            // The first three cases leave no horizontal offset between rig and target, so there is
            // no heading to compute from them.
            case "straight above": east.transform.position = Rig.transform.position + new Vector3(0, 8, 0); break;
            case "straight below": east.transform.position = Rig.transform.position + new Vector3(0, -8, 0); break;
            case "on the spot": east.transform.position = Rig.transform.position; break;
            case "destroyed": SceneObject.Destroy(east); break;
            case "none": Rig.SetTarget(null!); break;
        }
        // Destruction takes hold at the end of a frame, so several frames are needed for the rig
        // to meet a target that is already gone.
        t.Step(3);
        var q = Rig.transform.rotation;
        // Normalising a zero-length direction yields NaN, which would spread into the rotation;
        // this catches it separately from a mere turn.
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        Assert.Equal(faced, q);
        Assert.True(Rig.cradle.activeSelf);
    }

    [Fact]
    public void Setting_a_target_twice_keeps_one_emitter_pointing_at_the_second()
    {
        using var t = Started();
        Rig.SetTarget(t.Find("east").transform);
        var emitter = Rig.arrowRoutine;
        t.StepSeconds(0.3);
        Rig.SetTarget(t.Find("north").transform);
        // The second SetTarget must redirect the running routine; a restarted one would also emit
        // a chevron at once.
        Assert.Same(emitter, Rig.arrowRoutine);
        t.Step();
        Assert.Equal(0f, Yaw(Rig.transform.rotation), 2);
        // One chevron at once, the next 0.8 s later: two emitters would have doubled them.
        Assert.Equal(1, Rig.liveChevrons);
        // Adds up to just past one emit interval since the first SetTarget, so the second chevron
        // is out and the first has not yet faded.
        t.StepSeconds(PlayerArrowController.emitInterval - 0.3 + 0.05);
        Assert.Equal(2, Rig.liveChevrons);
    }

    [Fact]
    public void Chevrons_slide_ahead_and_fade_out_about_two_at_a_time()
    {
        using var t = Started();
        Rig.SetTarget(t.Find("north").transform);
        var arrow = Rig.arrow;
        var chevrons = Rig.cradle.transform;
        // SetTarget emits the first chevron during the call, and new chevrons are added as the
        // cradle's last child, beside the arrow itself.
        var first = chevrons.GetChild(chevrons.childCount - 1);
        Assert.NotSame(arrow, first);
        Assert.Equal(arrow.localPosition, first.localPosition);
        var look = first.sceneObject.GetComponent<MeshRenderer>()!;

        t.StepSeconds(0.5);
        var alphaHalfway = Alpha(look);
        Assert.InRange(alphaHalfway, 0.4f, 0.6f);
        // The total is now the slide time plus 0.02 s, so the slide has ended while the fade still
        // runs.
        t.StepSeconds(PlayerArrowController.chevronSlideSeconds - 0.5 + 0.02);
        var slid = first.localPosition - arrow.localPosition;
        Assert.Equal(PlayerArrowController.chevronSlide, slid.Z, 3);
        Assert.Equal(0f, slid.X, 4);
        Assert.Equal(0f, slid.Y, 4);
        t.StepSeconds(PlayerArrowController.chevronFadeSeconds - PlayerArrowController.chevronSlideSeconds);
        // Accepts any way of retiring a chevron: destroyed, switched off or moved out of the
        // cradle.
        Assert.True(first.sceneObject.IsDestroyed || !first.sceneObject.activeInHierarchy || first.parent != chevrons);

        // Watches five seconds of emission for the peak. A chevron outlives one 0.8 s interval but
        // not two, so at most two overlap.
        var most = 0;
        for (int i = 0; i < 300; i++)
        {
            t.Step();
            most = Math.Max(most, Rig.liveChevrons);
        }
        Assert.Equal(2, most);
        // The base arrow itself is never faded.
        Assert.Equal(1f, Alpha(arrow.sceneObject.GetComponent<MeshRenderer>()!));
    }

    [Fact]
    public void Disable_stops_the_chevrons_and_hides_the_rig_while_those_under_way_finish()
    {
        using var t = Started();
        // Disabling a rig that never had a target must work and leave nothing running.
        Rig.Disable();
        Assert.False(Rig.cradle.activeSelf);
        Assert.Null(Rig.arrowRoutine);
        Assert.Equal(0, Rig.liveChevrons);

        Rig.SetTarget(t.Find("east").transform);
        // Past the 0.8 s interval, so one chevron from the start and one from the next emission
        // are both under way.
        t.StepSeconds(0.9);
        Assert.Equal(2, Rig.liveChevrons);
        Rig.Disable();
        Assert.False(Rig.cradle.activeSelf);
        Assert.Null(Rig.arrowRoutine);
        // Chevrons already out must finish their fade and leave the count although the cradle is
        // hidden; the two further seconds show that no new ones follow.
        t.StepSeconds(PlayerArrowController.chevronFadeSeconds + 0.05);
        Assert.Equal(0, Rig.liveChevrons);
        t.StepSeconds(2);
        Assert.Equal(0, Rig.liveChevrons);

        // On again: a fresh emitter.
        Rig.SetTarget(t.Find("north").transform);
        Assert.NotNull(Rig.arrowRoutine);
        Assert.Equal(1, Rig.liveChevrons);
    }

    [Fact]
    public void An_indicator_arrow_fades_in_bobs_and_spins_steadily_once_shown()
    {
        using var t = Started();
        var indicator = t.Find("indicator").GetComponent<IndicatorArrowController>()!;
        var mesh = indicator.mesh;
        t.StepSeconds(1);
        // While hidden the arrow does not animate, so after a second its mesh is still at the
        // height it was built with.
        Assert.Equal(new Vector3(0, 0.3f, 0), mesh.localPosition);

        indicator.sceneObject.SetActive(true);
        t.Step();
        // Showing the arrow moves its mesh to the root's origin, the low point from which the bob
        // is measured.
        Assert.Equal(Vector3.Zero, mesh.localPosition);
        var look = mesh.sceneObject.GetComponent<KesmaMaterialOverrider>()!;
        Assert.Equal(0f, look.GetAlpha(), 3);

        var heights = new List<float>();
        var yaws = new List<float>();
        for (int frame = 1; frame <= 120; frame++)
        {
            t.Step();
            heights.Add(mesh.localPosition.Y);
            yaws.Add(Yaw(mesh.localRotation));
            // Frame 15 is 0.25 s in, where the fade is half done.
            if (frame == 15) Assert.Equal(0.5f, look.GetAlpha(), 2);
        }
        Assert.Equal(1f, look.GetAlpha(), 4);
        // The material was created transparent; once fully faded in, the arrow must be drawn with
        // the opaque shader.
        Assert.True(look.overriddenMaterial.shader == Kesma.Game.Framework.KesmaShaderUtilities.opaqueShader);
        // Up for half a second, down for the next; the spin turns 3 degrees a frame, every frame.
        Assert.Equal(bobHeight, heights.Max(), 3);
        // Index 29 is frame 30, or 0.5 s, the top of the first rise; index 59 is the bottom again
        // and 89 the next top.
        Assert.Equal(bobHeight, heights[29], 3);
        Assert.Equal(0f, heights[59], 3);
        Assert.Equal(bobHeight, heights[89], 3);
        for (int i = 1; i < yaws.Count; i++)
        {
            // Brings the difference into -180 to 180, so passing the half turn does not look like
            // a jump: from 179 to -178 is -357, plus 540 is 183, less 180 is 3.
            var step = (yaws[i] - yaws[i - 1] + 540f) % 360f - 180f;
            Assert.Equal(3f, step, 2);
        }
    }

    [Fact]
    public void A_removed_indicator_arrow_fades_out_and_is_gone_a_moment_later_while_a_hidden_one_stays()
    {
        using var t = Started();
        var indicator = t.Find("indicator").GetComponent<IndicatorArrowController>()!;
        indicator.sceneObject.SetActive(true);
        t.StepSeconds(1);
        // Switching the object off is not removal: nothing is scheduled to destroy it, however
        // long it stays hidden.
        indicator.sceneObject.SetActive(false);
        t.StepSeconds(1);
        Assert.False(indicator.IsDestroyed);
        indicator.sceneObject.SetActive(true);
        t.Step();
        var look = indicator.mesh.sceneObject.GetComponent<KesmaMaterialOverrider>()!;
        // One frame after being shown again the arrow is at full alpha, so the fade-in does not
        // start over.
        Assert.Equal(1f, look.GetAlpha(), 4);

        indicator.Remove();
        t.StepSeconds(IndicatorArrowController.fadeOutSeconds / 2);
        Assert.Equal(0.5f, look.GetAlpha(), 1);
        t.StepSeconds(IndicatorArrowController.fadeOutSeconds / 2 + 0.02);
        Assert.Equal(0f, look.GetAlpha(), 4);
        // Both the bob sequence and the spin must have ended before the object goes, so no tween
        // is left to move a destroyed mesh.
        Assert.False(indicator.sq.isActive);
        Assert.False(indicator.rotateTween.isActive);
        var still = indicator.mesh.localRotation;
        t.Step();
        Assert.Equal(still, indicator.mesh.localRotation);
        // The object outlasts its fade and is destroyed only after the further delay.
        Assert.False(indicator.sceneObject.IsDestroyed);
        t.StepSeconds(IndicatorArrowController.destroyDelay + 0.02);
        Assert.True(indicator.sceneObject.IsDestroyed);
    }
}
