/*
 * Builds the character in a running test host and checks what its animator does to it over time. A
 * typical test calls Start, sets parameters, triggers or layer weights, steps the host, and then
 * reads bone transforms, state names or the events raised by timing marks. The local named running
 * only disposes the host when the test ends. VerticalExtent and AngleDegrees turn the posed rig
 * into numbers that can be held to a range.
 */
using System.Numerics;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Game.Player;
using Kesma.Platform.Animation;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;
using A = Kesma.Content.Characters.CharacterAnimations;
using B = Kesma.Content.Characters.CharacterBones;

namespace Kesma.Content.Tests.Art;

/// <summary>The built character: its bones, where it stands, and how its animator moves it.</summary>
[Collection("Serial")]
public sealed class CharacterRigTests
{
    /// <summary>
    /// The rig is assigned inside the scene callback, so it is only usable once TestHost.Start has
    /// run that callback. The host is handed to the caller, who must dispose it.
    /// </summary>
    static (TestHost host, PlayerRig rig) Start(Vector3 at = default)
    {
        PlayerRig? rig = null;
        var host = TestHost.Start(scene => rig = PlayerCharacter.Build(scene, at, armed: false));
        return (host, rig!);
    }

    [Fact]
    public void Every_bone_is_an_object_below_the_animator_with_a_piece_to_draw()
    {
        var (host, rig) = Start();
        using var running = host;
        Assert.Same(rig.root, rig.animatorObject);
        Assert.Same(rig.animator, rig.animatorObject.GetComponent<Animator>());
        Assert.Same(A.CreateController(), rig.animator.controller);
        foreach (var name in rig.boneNames)
        {
            var bone = rig.animatorObject.transform.FindDeep(name);
            Assert.NotNull(bone);
            // The socket only carries the tool, so it is the one bone allowed to have nothing to
            // draw.
            if (name != B.toolSocket) Assert.NotNull(bone!.sceneObject.GetComponent<MeshRenderer>());
        }
        // Curves address bones by name, so each name used by a clip must also be found below the
        // animator and not just in the list of bones.
        foreach (var clip in CharacterControllerTests.AllClips())
            for (int c = 0; c < clip.curveCount; c++)
                Assert.NotNull(rig.animatorObject.transform.FindDeep(clip.GetBoneName(c)));
    }

    [Theory]
    [InlineData("spine", "hips")]
    [InlineData("head", "spine")]
    [InlineData("arm.L", "spine")]
    [InlineData("arm.R", "spine")]
    [InlineData("hand.L", "arm.L")]
    [InlineData("hand.R", "arm.R")]
    [InlineData("leg.L", "hips")]
    [InlineData("leg.R", "hips")]
    [InlineData("foot.L", "leg.L")]
    [InlineData("foot.R", "leg.R")]
    [InlineData("tool-socket", "hand.R")]
    public void Bones_hang_from_their_parents(string bone, string parent)
    {
        var (host, rig) = Start();
        using var running = host;
        // The parent decides what a rotation carries along: turning the right arm must take the
        // hand, the socket and the tool with it.
        Assert.Equal(parent, rig.Bone(bone).parent!.sceneObject.name);
    }

    [Fact]
    public void The_right_hand_holds_an_axe_in_its_socket_and_the_marks_have_a_receiver()
    {
        var (host, rig) = Start();
        using var running = host;
        Assert.Equal(B.toolSocket, rig.handSocket.sceneObject.name);
        // The null-conditional chain turns a missing axe or piece into a failed assertion instead
        // of a NullReferenceException.
        Assert.NotNull(rig.handSocket.Find("axe")?.Find("axe 0")?.sceneObject.GetComponent<MeshRenderer>());
        Assert.NotNull(rig.animatorObject.GetComponent<CharacterAnimationEvents>());
    }

    [Fact]
    public void The_character_is_about_one_point_eight_units_tall_with_its_feet_on_the_ground()
    {
        var (host, rig) = Start();
        using var running = host;
        // The pose is measured after stepping, so the heights are those of the animated character
        // and not of the bare build.
        host.Step(2);
        var (low, high) = VerticalExtent(rig);
        Assert.InRange(low, -0.04f, 0.04f);
        Assert.InRange(high, 1.7f, 1.95f);
    }

    [Fact]
    public void Walking_swings_the_legs_bobs_the_hips_and_keeps_the_feet_near_the_ground()
    {
        var (host, rig) = Start();
        using var running = host;
        var hips = rig.Bone(B.hips);
        var leg = rig.Bone(B.legLeft);
        // Each minimum starts at the largest float and each maximum at the smallest, so the first
        // frame replaces them all.
        float lowHips = float.MaxValue, highHips = float.MinValue, widestSwing = 0f, lowestFoot = float.MaxValue, highestFoot = float.MinValue;
        for (int frame = 0; frame < 60; frame++)
        {
            rig.animator.SetFloat(A.forward, 1f);
            host.Step();
            lowHips = MathF.Min(lowHips, hips.localPosition.Y);
            highHips = MathF.Max(highHips, hips.localPosition.Y);
            widestSwing = MathF.Max(widestSwing, AngleDegrees(leg.localRotation));
            // This is the lowest point of both feet together, so it follows whichever foot is
            // lower. The highest value kept below is therefore how far that lower foot rises, not
            // the peak of a lifted step.
            var (low, _) = VerticalExtent(rig, feetOnly: true);
            lowestFoot = MathF.Min(lowestFoot, low);
            highestFoot = MathF.Max(highestFoot, low);
        }
        Assert.InRange(widestSwing, 30f, 50f);
        Assert.InRange(highHips - lowHips, 0.08f, 0.2f);
        // The lower foot never sinks far into the ground nor lifts far off it.
        Assert.InRange(lowestFoot, -0.06f, 0.06f);
        Assert.InRange(highestFoot, -0.06f, 0.08f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Without_an_attack_the_tool_is_carried_down_at_the_side_not_held_out_in_front(float forward)
    {
        var (host, rig) = Start();
        using var running = host;
        var axe = rig.handSocket.Find("axe")!;
        for (int frame = 0; frame < 90; frame++)
        {
            rig.animator.SetFloat(A.forward, forward);
            host.Step();
            // The first 30 frames let the blend settle; the remaining 60 are each checked.
            if (frame < 30) continue;
            // The head end of the handle (+y) points down, and the head stays off the ground, right of the body.
            var along = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, axe.localToWorldMatrix));
            // The arcsine of the downward part gives the angle below level: a Y of -1 is 90° and
            // about -0.64 is the 40° limit.
            var downFromLevel = MathF.Asin(-along.Y) * 180f / MathF.PI;
            Assert.True(downFromLevel > 40f, $"the tool's head points only {downFromLevel:0}° below level: held out like a lance");
            // The point lies 0.8 along the handle in the axe's own space. Start places the
            // character at the origin, so the world X checked below is also the distance sideways
            // from the body.
            var head = axe.TransformPoint(new Vector3(0, 0.8f, 0));
            Assert.True(head.Y > 0.05f, $"the tool's head drags on the ground at {head}");
            Assert.True(head.X > 0.15f, $"the tool's head is not at the side but at {head}");
        }
    }

    [Fact]
    public void A_sweep_opens_and_closes_its_damage_window_once_a_pass_in_order()
    {
        var (host, rig) = Start();
        using var running = host;
        var events = rig.animatorObject.GetComponent<CharacterAnimationEvents>()!;
        var heard = new List<string>();
        events.AttackSweepStartedEvent += () => heard.Add("start");
        events.AttackSweepEndedEvent += () => heard.Add("end");
        // The upper layer starts at weight zero, so it is raised before the trigger is set.
        rig.animator.SetLayerWeight(A.upperBodyLayer, 1f);
        rig.animator.SetTrigger(A.startSweep);
        // The extra 0.05 s makes room for the third end to be heard, yet stays well short of a
        // fourth start, which comes 35% into the next pass: about 0.19 s even for a sweep of 0.55
        // s.
        host.StepSeconds(CharacterClips.sweepLength * 3 + 0.05);
        Assert.Equal(["start", "end", "start", "end", "start", "end"], heard);
    }

    [Fact]
    public void Shooting_fires_a_shot_and_its_end_once_a_pass_in_order()
    {
        var (host, rig) = Start();
        using var running = host;
        var events = rig.animatorObject.GetComponent<CharacterAnimationEvents>()!;
        var heard = new List<string>();
        events.ShootEvent += () => heard.Add("shot");
        events.ShootEnd += () => heard.Add("end");
        rig.animator.SetLayerWeight(A.upperBodyLayer, 1f);
        rig.animator.SetTrigger(A.startShooting);
        // The second end comes at 90% of the second pass, and a third shot only 40% into the next
        // one, so the 0.02 s of slack cannot let an extra event in.
        host.StepSeconds(CharacterClips.shootLength * 2 + 0.02);
        Assert.Equal(["shot", "end", "shot", "end"], heard);
    }

    /// <summary>
    /// The inner arrays are frames of triggers, the string the expected final state. The 0.3 s
    /// between groups outlasts the transition fades, which are at most 0.15 s, so each group meets
    /// a layer that has finished fading.
    /// </summary>
    public static TheoryData<string[][], string> TriggerSequences => new()
    {
        // Each row: groups of triggers set together, 0.3 s apart, then a second of play; and the state the layer must end in.
        { [[A.returnToIdle], [A.startSweep]], A.sweepState },          // a stray "return" at rest must not cut the next chop short
        { [[A.startSweep], [A.startSweep], [A.returnToIdle]], A.upperIdleState }, // a repeated start must not restart a finished action
        { [[A.startShooting], [A.returnToIdle, A.startSweep]], A.sweepState },  // stop shooting and start chopping in one frame
        { [[A.row], [A.returnToIdle]], A.upperIdleState },
        { [[A.startSweep], [A.startShooting]], A.shootState },
    };

    [Theory]
    [MemberData(nameof(TriggerSequences))]
    public void No_trigger_lingers_to_fire_after_it_was_meant(string[][] frames, string finalState)
    {
        var (host, rig) = Start();
        using var running = host;
        rig.animator.SetLayerWeight(A.upperBodyLayer, 1f);
        foreach (var frame in frames)
        {
            // The whole group is set before the host steps, so its triggers compete within the
            // same frame.
            foreach (var trigger in frame) rig.animator.SetTrigger(trigger);
            host.StepSeconds(0.3);
        }
        // The last group thus gets 1.3 s in all, long enough for a trigger left pending to show
        // itself by changing the state.
        host.StepSeconds(1.0);
        Assert.Equal(finalState, rig.animator.GetCurrentStateName(A.upperBodyLayer));
        // All four are checked, not just those of this row: one that is still set could fire at a
        // later, unrelated moment.
        foreach (var trigger in new[] { A.startSweep, A.startShooting, A.returnToIdle, A.row })
            Assert.False(rig.animator.IsTriggerSet(trigger), $"{trigger} is still set");
    }

    [Fact]
    public void Playing_every_state_logs_no_animation_warning()
    {
        var warnings = new List<string>();
        void Listen(PlatformLogLevel level, string message)
        {
            if (level >= PlatformLogLevel.Warning && message.StartsWith("animation:")) warnings.Add(message);
        }
        // Listening begins before the character is built, so warnings raised during the build
        // count too.
        Log.AddListener(Listen);
        try
        {
            var (host, rig) = Start();
            using var running = host;
            rig.animator.SetLayerWeight(A.upperBodyLayer, 1f);
            foreach (var trigger in new[] { A.startSweep, A.startShooting, A.row, A.returnToIdle })
            {
                rig.animator.SetTrigger(trigger);
                // At 0.7 s the sweep and shoot clips, at most 0.65 s long, play through at least
                // one pass and reach both of their marks.
                host.StepSeconds(0.7);
            }
            foreach (var state in new[] { A.sitState, A.deathState, A.locomotionState })
            {
                rig.animator.CrossFade(state, 0.2f);
                host.StepSeconds(0.7);
            }
        }
        finally
        {
            // The log is shared beyond this test, so the listener must go even when a step throws.
            // The host is disposed on leaving the try block, before this runs, so warnings from
            // its shutdown are still heard.
            Log.RemoveListener(Listen);
        }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Here the game's own components set the parameters, triggers and layer weight that the other
    /// tests set by hand. The test moves the root and calls the action methods, then reads the
    /// result from the animator and the events.
    /// </summary>
    [Fact]
    public void The_game_own_drivers_walk_the_rig_and_open_and_close_its_swings()
    {
        var (host, rig) = Start();
        using var running = host;
        var mover = rig.root.AddComponent<BlendedMovementAnimator>();
        // This matches the movement below: 3/60 of a unit a frame at 60 frames a second is 3 units
        // a second, so the forward parameter should settle near 1.
        mover.maxSpeed = 3f;
        var actions = rig.root.AddComponent<CharacterAnimator>();
        var events = rig.animatorObject.GetComponent<CharacterAnimationEvents>()!;
        int opened = 0, closed = 0;
        events.AttackSweepStartedEvent += () => opened++;
        events.AttackSweepEndedEvent += () => closed++;
        // One step passes before the first action, giving the components just added a frame to
        // run.
        host.Step();

        // Walk ahead at full speed while chopping, for two seconds.
        actions.StartAttackAnimation();
        var leg = rig.Bone(B.legLeft);
        float widestSwing = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.root.transform.position += new Vector3(0, 0, 3f / 60f);
            host.Step();
            widestSwing = MathF.Max(widestSwing, AngleDegrees(leg.localRotation));
        }
        Assert.InRange(rig.animator.GetFloat(A.forward), 0.9f, 1.1f);
        Assert.InRange(widestSwing, 30f, 50f);
        Assert.Equal(A.sweepState, rig.animator.GetCurrentStateName(A.upperBodyLayer));
        // Two seconds hold three or four openings, depending on the clip's length: at 0.65 s they
        // fall at about 0.23, 0.88 and 1.53 s, while at 0.55 s a fourth fits at about 1.84 s.
        Assert.InRange(opened, 3, 4);
        // The two seconds may end between an opening and its closing, so one closing may be
        // outstanding. More closings than openings would be wrong.
        Assert.InRange(closed - opened, -1, 0);

        actions.EndAttackAnimation();
        host.StepSeconds(1);
        Assert.Equal(A.upperIdleState, rig.animator.GetCurrentStateName(A.upperBodyLayer));
        // The driver leaves the layer at 0.01 and not at zero, so an expectation of exactly zero
        // would fail.
        Assert.Equal(0.01f, rig.animator.GetLayerWeight(A.upperBodyLayer), 3);
    }

    [Fact]
    public void At_the_island_start_the_character_stands_on_the_walkable_ground()
    {
        IslandLayout? layout = null;
        PlayerRig? rig = null;
        using var host = TestHost.Start(scene =>
        {
            // The island is built first because its layout supplies the spawn point for the
            // character.
            layout = StageOneIsland.Build(scene);
            rig = PlayerCharacter.Build(scene, layout.spawnPoint, armed: false);
        });
        host.Step(2);
        // The walkable surface is rebuilt from the layout's polygons, so the ground height comes
        // from navigation data and not from drawn geometry.
        var builder = new NavMeshBuilder();
        foreach (var polygon in layout!.walkablePolygons) builder.AddPolygon(polygon);
        var nav = builder.Build();
        Assert.True(nav.TryGetHeight(rig!.root.transform.position, NavArea.All, out var ground));
        var (feet, _) = VerticalExtent(rig);
        Assert.InRange(feet - ground, -0.05f, 0.05f);
    }

    /// <summary>The lowest and highest world heights of the character's drawn pieces (or of its feet alone).</summary>
    static (float low, float high) VerticalExtent(PlayerRig rig, bool feetOnly = false)
    {
        // If no renderer passes the filters, these extremes come back unchanged and fail the
        // callers' range checks.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in rig.root.GetComponentsInChildren<MeshRenderer>())
        {
            var name = r.sceneObject.name;
            // Whatever hangs below a HandProp is skipped, so a held tool cannot count as the
            // character's lowest or highest point.
            if (r.sceneObject.GetComponentInParent<Kesma.Game.Combat.HandProp>() != null) continue;
            if (feetOnly && name is not (B.footLeft or B.footRight)) continue;
            var m = r.transform.localToWorldMatrix;
            // Each vertex is taken to world space, so the result stays exact when bones are
            // rotated, where a transformed bounding box could be too large.
            foreach (var p in r.mesh!.positions)
            {
                var y = Vector3.Transform(p, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    /// <summary>
    /// W is the cosine of half the angle, so 0.94 gives about 40°. The absolute value treats q and
    /// -q as the same rotation and keeps the result within 0 to 180; the clamp stops rounding just
    /// above 1 from giving NaN.
    /// </summary>
    static float AngleDegrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;
}
