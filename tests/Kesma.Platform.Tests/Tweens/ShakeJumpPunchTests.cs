/*
 * Plays shakes, jumps and punches frame by frame and compares the box with the pose it started
 * from. A test starts a host, makes a box, starts a tween on its transform, then steps the host
 * and samples the transform after the step. A step is a sixtieth of a second here, so thirty steps
 * play out a tween of 0.5. Bounds are checked while the motion runs, and the resting place by
 * exact equality once it is over. The host is held by a using, so it shuts down when the test
 * ends.
 */
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

[Collection("Serial")]
public sealed class ShakeJumpPunchTests
{
    /// <summary>
    /// Crosses three kinds, two fades and three randomness values into 18 cases. The kind strings
    /// must match the arms of both switches in the test, where anything but "position" and
    /// "rotation" is taken as a scale.
    /// </summary>
    public static TheoryData<string, bool, int> Shakes()
    {
        var data = new TheoryData<string, bool, int>();
        foreach (var kind in new[] { "position", "rotation", "scale" })
        foreach (var fade in new[] { true, false })
        foreach (var randomness in new[] { 0, 90, 180 })
            data.Add(kind, fade, randomness);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_stays_within_its_strength_and_ends_exactly_at_its_start(string kind, bool fadeOut, int randomness)
    {
        using var host = Start();
        // With a start away from zero, identity and one, a shake that ended at a default pose
        // instead of the recorded start would fail the equality checks.
        var box = Object("box", new Vector3(1.3f, 2.7f, -0.4f));
        box.transform.localEulerAngles = new Vector3(10, 200, 5);
        box.transform.localScale = new Vector3(1.5f, 0.8f, 1f);
        var startPosition = box.transform.localPosition;
        var startRotation = box.transform.localRotation;
        var startScale = box.transform.localScale;
        const float strength = 0.6f;
        // A rotation gets ten times the strength, 6 degrees instead of 0.6, and its angle is
        // divided by ten again when sampled, so one set of limits serves the three kinds.
        var tween = kind switch
        {
            "position" => box.transform.TweenShakePosition(0.5f, strength, 20, randomness, fadeOut),
            "rotation" => box.transform.TweenShakeRotation(0.5f, strength * 10f, 20, randomness, fadeOut),
            _ => box.transform.TweenShakeScale(0.5f, strength, 20, randomness, fadeOut),
        };

        float largest = 0f, latest = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            var offset = kind switch
            {
                "position" => (box.transform.localPosition - startPosition).Length(),
                "rotation" => AngleBetween(startRotation, box.transform.localRotation) / 10f,
                _ => (box.transform.localScale - startScale).Length(),
            };
            // Euler offsets compose into a turn a hair longer than their length, hence the slack for rotations.
            var limit = kind == "rotation" ? strength * 1.02f : strength + 1e-4f;
            Assert.True(offset <= limit, $"frame {frame + 1}: offset {offset} beyond {strength}");
            largest = Math.Max(largest, offset);
            // Frames 25 to 28 are the last four before the landing on frame 29, so they show how
            // far the shake has died down by then.
            if (frame >= 25 && frame < 29) latest = Math.Max(latest, offset);
        }

        Assert.True(tween.isComplete);
        // A box that never moved would also stay within the limit, so the largest offset has to
        // pass 0.24 as well, which is 2.4 degrees for a rotation.
        Assert.True(largest > strength * 0.4f, $"it barely shook: {largest}");
        if (fadeOut) Assert.True(latest < largest * 0.5f, $"no fade: {latest} near the end against {largest}");
        // The whole pose is compared, so a shake of one kind must also leave the other two parts
        // as they were.
        Assert.Equal(startPosition, box.transform.localPosition);
        Assert.Equal(startRotation, box.transform.localRotation);
        Assert.Equal(startScale, box.transform.localScale);
    }

    [Fact]
    public void An_axis_of_zero_strength_never_moves()
    {
        using var host = Start();
        var box = Object("box");
        // Even at a randomness of 180, the widest used here, no movement may leak into the axes
        // whose strength is zero.
        box.transform.TweenShakePosition(1f, new Vector3(0.5f, 0f, 0f), 30, 180f);
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            var p = box.transform.localPosition;
            Assert.Equal(0f, p.Y);
            Assert.Equal(0f, p.Z);
            Assert.InRange(p.X, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void A_snapping_shake_moves_by_whole_units_only()
    {
        using var host = Start();
        // 0.25 lies off the whole-number grid, so snapping the position instead of the offset
        // would fail: a box at 1 has an offset of 0.75. The fraction is exact in binary, so
        // subtracting it again adds no rounding error.
        var box = Object("box", new Vector3(0.25f, 0f, 0f));
        box.transform.TweenShakePosition(1f, 3f, 10, 90f, fadeOut: true, snapping: true);
        bool moved = false;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            var offset = box.transform.localPosition - new Vector3(0.25f, 0f, 0f);
            Assert.Equal(offset, new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z)));
            // Zero is a whole number too, so a box at rest would pass the check above; this flag
            // rules that out.
            moved |= offset != Vector3.Zero;
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(0.25f, 0f, 0f), box.transform.localPosition);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Plays the default shake under a host of its own, which is shut down before the next run
        // starts. Nothing here sets a seed, so equal paths depend on a fresh host putting the
        // random source in the same state.
        Vector3[] Run()
        {
            using var host = Start();
            var box = Object("box");
            box.transform.TweenShakePosition(0.5f, 1f);
            var path = new Vector3[30];
            for (int i = 0; i < path.Length; i++)
            {
                host.Step();
                path[i] = box.transform.localPosition;
            }
            return path;
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(1, Ease.Linear)]
    [InlineData(1, Ease.OutCubic)]
    [InlineData(1, Ease.OutQuad)]
    [InlineData(2, Ease.Linear)]
    [InlineData(3, Ease.InOutSine)]
    public void A_jump_tops_out_at_its_power_above_the_line_and_lands_exactly(int jumps, Ease ease)
    {
        using var host = Start();
        var from = new Vector3(0, 1, 0);
        var to = new Vector3(4, -2, 6);
        var box = Object("box", from);
        const float power = 3f;
        var tween = box.transform.TweenJump(to, power, jumps, 1f).SetEase(ease);
        // The horizontal travel is (4, 6) with a squared length of 52, so dividing the dot product
        // by 52 gives 0 at the start and 1 at the target. Measuring progress by position instead
        // of time keeps the check valid under any ease.
        var horizontal = new Vector2(to.X - from.X, to.Z - from.Z);
        float highest = float.MinValue, lowest = float.MaxValue;
        int hopsSeen = 0;
        bool rising = true;
        float previous = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            var p = box.transform.position;
            // Where along the line the box is, from its horizontal travel; the line's height there.
            var along = Vector2.Dot(new Vector2(p.X - from.X, p.Z - from.Z), horizontal) / horizontal.LengthSquared();
            // Halfway along, the line is at 1 - 3 * 0.5 = -0.5, so a single jump of power 3 has
            // its apex there at a height of 2.5.
            var above = p.Y - (from.Y + (to.Y - from.Y) * along);
            highest = Math.Max(highest, above);
            lowest = Math.Min(lowest, above);
            // A hop is counted on the first falling sample after a rise, and the next rise arms
            // the count again, so two jumps give two counts however many frames they take.
            if (rising && above < previous) { hopsSeen++; rising = false; }
            else if (!rising && above > previous) rising = true;
            previous = above;
        }
        // Frames sample the hop, so the highest sample sits a little under the apex at most.
        Assert.Equal(power, highest, tolerance: 0.05f);
        Assert.True(lowest >= -1e-4f);
        Assert.Equal(jumps, hopsSeen);
        Assert.True(tween.isComplete);
        Assert.Equal(to, box.transform.position);
    }

    [Fact]
    public void A_relative_jump_lands_at_its_start_plus_the_given_move()
    {
        using var host = Start();
        var box = Object("box", new Vector3(1, 2, 3));
        // The vector is a move, not a place: (1, 2, 3) plus (0, 0, 5) lands at (1, 2, 8) after 30
        // steps.
        box.transform.TweenJump(new Vector3(0, 0, 5), 2f, 0.5f).SetRelative();
        host.Step(30);
        Assert.Equal(new Vector3(1, 2, 8), box.transform.position);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void A_punch_kicks_towards_the_punch_swings_by_its_elasticity_and_settles_at_the_start(float elasticity, bool swingsBelow)
    {
        using var host = Start();
        var box = Object("box");
        box.transform.localScale = Vector3.One;
        // The punch adds up to 0.5 to a scale of 1, hence the ceiling of 1.5 below.
        var tween = box.transform.TweenPunchScale(new Vector3(0.5f), 0.5f, 10, elasticity);
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            var s = box.transform.localScale;
            Assert.Equal(s.X, s.Y);
            highest = Math.Max(highest, s.X);
            lowest = Math.Min(lowest, s.X);
        }
        Assert.InRange(highest, 1.3f, 1.5f);
        // The backward swing scales with elasticity: at 1 the lowest scale must fall between 0.5
        // and 0.95, at 0.5 between 0.75 and 0.975. At 0 it may not go below the start at all.
        if (swingsBelow) Assert.InRange(lowest, 1f - 0.5f * elasticity, 1f - 0.05f * elasticity);
        else Assert.True(lowest >= 1f);
        Assert.True(tween.isComplete);
        Assert.Equal(Vector3.One, box.transform.localScale);
    }

    [Fact]
    public void A_punch_of_the_position_returns_to_the_start()
    {
        using var host = Start();
        var box = Object("box", new Vector3(2, 0, 0));
        box.transform.TweenPunchPosition(new Vector3(0, 1, 0), 0.4f);
        // Three frames in, the kick must already be past 0.3 of its 1 unit; the 21 after them
        // complete the 24 frames of 0.4 seconds.
        host.Step(3);
        Assert.True(box.transform.localPosition.Y > 0.3f);
        host.Step(21);
        Assert.Equal(new Vector3(2, 0, 0), box.transform.localPosition);
    }
}
