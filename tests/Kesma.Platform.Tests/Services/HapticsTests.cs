/*
 * Tests the haptics path from the static Haptics calls through the current host's HapticsSystem to
 * a backend and to a CameraNudge, which swings the camera for the same impact. Tests of the system
 * build a host with Stage, put in a recording or throwing backend and step frames. Tests of the
 * swing use a bare CameraNudge and advance it by hand at 60 frames a second. A swing runs from
 * Kick through repeated Advance calls until it is back at rest, and Stop ends it early.
 */
using System.Numerics;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Services;

/// <summary>
/// Haptics acts on whichever system is current for the whole process. xUnit runs the classes of one
/// collection one after another, which keeps hosts of different tests from overlapping.
/// </summary>
[Collection("Serial")]
public sealed class HapticsTests
{
    const float frame = 1f / 60f;

    /// <summary>
    /// Starts a host with an empty scene and swaps in a recording backend. The caller owns the host
    /// and must dispose it, or HapticsSystem.current stays set for the next test.
    /// </summary>
    static (TestHost host, HapticsSystem haptics, RecordingHapticsBackend felt) Stage()
    {
        var host = TestHost.Start(_ => { });
        var haptics = host.host.GetSystem<HapticsSystem>()!;
        var felt = new RecordingHapticsBackend();
        haptics.UseBackend(felt);
        return (host, haptics, felt);
    }

    [Fact]
    public void Without_a_host_an_impact_is_felt_by_no_one_and_the_switch_reads_on()
    {
        Assert.Null(HapticsSystem.current);
        Haptics.Impact(HapticImpact.Heavy);
        // With no system to hold the switch, the assignment is dropped and the property still
        // reads true.
        Haptics.enabled = false;
        Assert.True(Haptics.enabled);
        Assert.Equal(Vector2.Zero, Haptics.cameraOffset);
    }

    [Theory]
    [InlineData(HapticImpact.Light, 0.04f)]
    [InlineData(HapticImpact.Medium, 0.08f)]
    [InlineData(HapticImpact.Heavy, 0.15f)]
    public void Each_impact_reaches_the_backend_and_swings_the_camera_by_its_strength(HapticImpact impact, float strength)
    {
        var (t, haptics, felt) = Stage();
        using var _ = t;
        Haptics.Impact(impact);
        Assert.Equal([impact], felt.impacts);
        // Right after the kick no time has passed, so the whole strength remains.
        Assert.Equal(strength, haptics.cameraNudge.remaining);
        t.Step();
        Assert.NotEqual(Vector2.Zero, Haptics.cameraOffset);
    }

    [Fact]
    public void With_the_switch_off_nothing_is_felt_and_a_swing_under_way_ends_at_once()
    {
        var (t, haptics, felt) = Stage();
        using var _ = t;
        Assert.True(Haptics.enabled);
        Haptics.Impact(HapticImpact.Heavy);
        t.Step();
        Assert.NotEqual(Vector2.Zero, Haptics.cameraOffset);

        Haptics.enabled = false;
        Assert.False(haptics.enabled);
        // Checked before the next Step: switching off must zero the offset itself, not wait for a
        // frame to do so.
        Assert.Equal(Vector2.Zero, Haptics.cameraOffset);
        foreach (var impact in Enum.GetValues<HapticImpact>()) Haptics.Impact(impact);
        t.Step();
        // The one Heavy here was recorded before the switch went off; the loop over the impacts
        // added nothing.
        Assert.Equal([HapticImpact.Heavy], felt.impacts);
        Assert.False(haptics.cameraNudge.active);

        // Twice pressed, the switch is back where it started and impacts are felt again.
        Haptics.enabled = true;
        Haptics.Impact(HapticImpact.Light);
        Assert.Equal([HapticImpact.Heavy, HapticImpact.Light], felt.impacts);
        Assert.True(haptics.cameraNudge.active);
    }

    [Fact]
    public void Every_host_starts_with_the_switch_on()
    {
        using (var first = TestHost.Start(_ => { })) Haptics.enabled = false;
        using var second = TestHost.Start(_ => { });
        Assert.True(Haptics.enabled);
    }

    [Fact]
    public void A_failing_backend_is_logged_once_and_closed_and_impacts_go_on_with_the_camera()
    {
        var (t, haptics, _) = Stage();
        using var __ = t;
        var broken = new ThrowingBackend();
        haptics.UseBackend(broken);
        var errors = new List<string>();
        void OnLine(PlatformLogLevel level, string line)
        {
            if (level == PlatformLogLevel.Error) errors.Add(line);
        }
        Log.AddListener(OnLine);
        try
        {
            Haptics.Impact(HapticImpact.Medium);
            // A weaker impact leaves a stronger swing alone, so without this Stop the Light kick
            // would be ignored under the Medium one and the last assertion could not tell whether
            // it arrived.
            haptics.cameraNudge.Stop();
            Haptics.Impact(HapticImpact.Light);
        }
        finally
        {
            Log.RemoveListener(OnLine);
        }
        // The second impact must not reach the broken backend: after the first exception it is
        // disposed and a silent one takes its place.
        Assert.Equal(1, broken.calls);
        Assert.True(broken.disposed);
        Assert.IsType<SilentHapticsBackend>(haptics.backend);
        Assert.Single(errors, e => e.Contains("haptics failed (no motor)", StringComparison.Ordinal));
        Assert.Equal(CameraNudge.StrengthOf(HapticImpact.Light), haptics.cameraNudge.remaining);
    }

    [Fact]
    public void A_replaced_backend_and_the_last_one_at_shutdown_are_disposed()
    {
        var (t, haptics, felt) = Stage();
        var next = new RecordingHapticsBackend();
        haptics.UseBackend(next);
        // UseBackend takes ownership: the system disposes the old backend on replacement and the
        // current one when the host ends.
        Assert.True(felt.disposed);
        Assert.False(next.disposed);
        t.Dispose();
        Assert.True(next.disposed);
        Assert.Null(HapticsSystem.current);
    }

    [Fact]
    public void A_new_scene_starts_with_the_camera_at_rest()
    {
        var registry = new Kesma.Platform.Scenes.SceneRegistry();
        registry.Add("first", _ => { });
        registry.Add("second", _ => { });
        using var t = TestHost.Start(registry, 0);
        var haptics = HapticsSystem.current!;
        t.Step();
        Haptics.Impact(HapticImpact.Heavy);
        // The swing is started just before the load, so it would still be running after one step
        // if the scene change did not stop it.
        Kesma.Platform.Scenes.SceneManager.LoadScene(1);
        t.Step();
        Assert.False(haptics.cameraNudge.active);
        Assert.Equal(Vector2.Zero, Haptics.cameraOffset);
    }

    [Theory]
    [InlineData(HapticImpact.Light)]
    [InlineData(HapticImpact.Medium)]
    [InlineData(HapticImpact.Heavy)]
    public void A_swing_stays_within_its_strength_and_ends_exactly_at_rest_after_its_duration(HapticImpact impact)
    {
        var nudge = new CameraNudge();
        nudge.Kick(impact);
        var strength = CameraNudge.StrengthOf(impact);
        // Frames needed to cover the duration. For Heavy, 0.25 s at 1/60 s is 15; float rounding
        // could give slightly more than 15 and round up to 16, so a thousandth of a frame is taken
        // off first.
        var frames = (int)MathF.Ceiling(CameraNudge.DurationOf(impact) / frame - 1e-3f);
        float largest = 0f;
        bool crossed = false;
        var first = Vector2.Zero;
        // Runs one frame short of the end, 14 for Heavy, so that the swing can be seen still
        // active before the final Advance brings it to exact rest.
        for (int i = 0; i < frames - 1; i++)
        {
            nudge.Advance(frame);
            var o = nudge.offset;
            Assert.True(o.Length() <= strength + 1e-6f, $"frame {i}: {o.Length()} beyond {strength}");
            largest = MathF.Max(largest, o.Length());
            // The first non-zero offset fixes a side. A negative dot product later means the
            // camera has passed through the centre to the other side.
            if (first == Vector2.Zero) first = o;
            else if (Vector2.Dot(first, o) < 0f) crossed = true;
        }
        Assert.True(largest >= strength * 0.5f, $"the swing reached only {largest} of {strength}");
        Assert.True(crossed, "the camera swings to one side only");
        Assert.True(nudge.active);
        nudge.Advance(frame);
        Assert.False(nudge.active);
        Assert.Equal(Vector2.Zero, nudge.offset);
        Assert.Equal(0f, nudge.remaining);
    }

    [Fact]
    public void A_hail_of_impacts_never_swings_beyond_the_strongest_and_settles_after_the_last()
    {
        var nudge = new CameraNudge();
        // The fixed seed makes a failure repeat at the same frame.
        var random = new Random(7);
        var heavy = CameraNudge.StrengthOf(HapticImpact.Heavy);
        for (int i = 0; i < 5000; i++)
        {
            // Several impacts in one frame, every frame: the worst a burst of hits can do.
            for (int k = random.Next(4); k > 0; k--) nudge.Kick((HapticImpact)random.Next(3));
            nudge.Advance(frame);
            Assert.True(nudge.offset.Length() <= heavy + 1e-6f, $"frame {i}: {nudge.offset.Length()}");
        }
        nudge.Kick(HapticImpact.Heavy);
        // 15 frames of 1/60 s are Heavy's full 0.25 s, enough to settle whatever the hail left
        // behind.
        for (int i = 0; i < 15; i++) nudge.Advance(frame);
        Assert.Equal(Vector2.Zero, nudge.offset);
    }

    [Fact]
    public void A_weaker_impact_leaves_a_stronger_swing_alone_and_a_stronger_one_restarts_it_in_the_same_direction()
    {
        var nudge = new CameraNudge();
        nudge.Kick(HapticImpact.Heavy);
        for (int i = 0; i < 3; i++) nudge.Advance(frame);
        var before = nudge.remaining;
        nudge.Kick(HapticImpact.Light);
        // An equal remaining value shows the Light kick neither restarted nor weakened the swing.
        Assert.Equal(before, nudge.remaining);
        // Heavy's 0.25 s end stays where it was: 15 frames in all.
        for (int i = 0; i < 12; i++) nudge.Advance(frame);
        Assert.False(nudge.active);

        nudge.Kick(HapticImpact.Light);
        nudge.Advance(frame);
        var lightWay = Vector2.Normalize(nudge.offset);
        nudge.Kick(HapticImpact.Heavy);
        Assert.Equal(CameraNudge.StrengthOf(HapticImpact.Heavy), nudge.remaining);
        nudge.Advance(frame);
        var heavyWay = Vector2.Normalize(nudge.offset);
        // The absolute value is taken because the two offsets may lie on opposite sides of the
        // centre; what must match is the line they swing along.
        Assert.True(MathF.Abs(Vector2.Dot(lightWay, heavyWay)) > 0.9999f);
    }

    [Fact]
    public void Swings_from_rest_take_new_directions()
    {
        var nudge = new CameraNudge();
        var ways = new List<Vector2>();
        for (int k = 0; k < 4; k++)
        {
            nudge.Kick(HapticImpact.Medium);
            nudge.Advance(frame);
            ways.Add(Vector2.Normalize(nudge.offset));
            // Stop brings the camera back to rest, so the next kick starts a fresh swing. Kicked
            // while still moving, it would not pick a new direction.
            nudge.Stop();
        }
        for (int a = 0; a < ways.Count; a++)
            for (int b = a + 1; b < ways.Count; b++)
                Assert.True(MathF.Abs(Vector2.Dot(ways[a], ways[b])) < 0.99f, $"swings {a} and {b} share a direction");
    }

    [Fact]
    public void Impacts_and_the_frames_swing_allocate_nothing()
    {
        var (t, haptics, _) = Stage();
        using var __ = t;
        // The recording backend keeps a list of impacts, and its growth would count as allocation,
        // so a silent one stands in.
        haptics.UseBackend(new SilentHapticsBackend());
        void Burst()
        {
            for (int i = 0; i < 100; i++)
            {
                Haptics.Impact((HapticImpact)(i % 3));
                haptics.OnAfterRoutines();
                _ = Haptics.cameraOffset;
            }
            t.Step();
        }
        // A first burst outside the measurement gets compiling and other one-time set-up out of
        // the way.
        Burst();
        // As with the audio: the runtime may allocate once while it recompiles a hot method, so the
        // quietest round must read zero.
        var rounds = new long[5];
        for (int r = 0; r < rounds.Length; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A round is 20 bursts, which makes 2000 impacts and 20 host steps.
            for (int i = 0; i < 20; i++) Burst();
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, $"bytes per round: {string.Join(", ", rounds)}");
    }

    /// <summary>
    /// Counts the call before throwing, so a test can tell a backend that was dropped from one that
    /// is still being tried.
    /// </summary>
    sealed class ThrowingBackend : IHapticsBackend
    {
        public int calls;
        public bool disposed;

        public void Impact(HapticImpact impact)
        {
            calls++;
            throw new InvalidOperationException("no motor");
        }

        public void Dispose() => disposed = true;
    }
}
