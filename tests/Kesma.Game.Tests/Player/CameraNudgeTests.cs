/*
 * Runs a follow camera scene frame by frame and compares the viewed pose with the pose at rest
 * while haptic impacts arrive. Rig builds the scene with or without a virtual camera and brain
 * between the follow camera and the view, and Viewed picks the matching transform, so both need
 * the same flag. The tests first step three frames and take the rest pose, then send impacts and
 * measure after each step.
 */
using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

/// <summary>The follow camera feels a haptic impact as a short swing across its view.</summary>
[Collection("Serial")]
public sealed class CameraNudgeTests
{
    // As on the home island: the follow camera moves a virtual camera and the main camera takes its pose;
    // or, plainer, the follow camera is the camera itself.
    static TestHost Rig(bool throughBrain)
    {
        return TestHost.Start(s =>
        {
            s.Object("target", new Vector3(3, 0, -2)).AddComponent<CameraTarget>();
            var follow = s.Object("follow");
            var orbit = follow.AddComponent<OrbitCamController>();
            (orbit.xAngle, orbit.yAngle, orbit.zoom, orbit.smoothing) = (180f, 50f, 19f, 0.15f);
            // Without the brain the follow object is itself the one viewed, so the rest of the
            // chain is left out.
            if (!throughBrain) return;
            follow.AddComponent<VirtualCamera>();
            var camera = s.Object("main camera");
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraBrain>().blendTime = 1.2f;
        });
    }

    static Transform Viewed(TestHost t, bool throughBrain) => t.Find(throughBrain ? "main camera" : "follow").transform;

    [Theory]
    [InlineData(false, HapticImpact.Heavy)]
    [InlineData(true, HapticImpact.Heavy)]
    [InlineData(true, HapticImpact.Light)]
    public void An_impact_swings_the_camera_across_its_view_within_its_strength_and_back_to_exactly_its_pose(bool throughBrain, HapticImpact impact)
    {
        using var t = Rig(throughBrain);
        t.Step(3);
        var cam = Viewed(t, throughBrain);
        var (restPos, restRot) = (cam.position, cam.rotation);
        t.Step();
        Assert.Equal(restPos, cam.position); // the pose holds still with nothing happening

        Haptics.Impact(impact);
        var strength = CameraNudge.StrengthOf(impact);
        var nudge = HapticsSystem.current!.cameraNudge;
        float largest = 0f;
        var frames = 0;
        // This runs only if the impact has made the nudge active at once; otherwise largest stays
        // 0 and the check after the loop fails.
        while (nudge.active)
        {
            t.Step();
            frames++;
            Assert.True(frames <= 60, "the swing never ends");
            var moved = cam.position - restPos;
            Assert.True(moved.Length() <= strength + 1e-4f, $"frame {frames}: moved {moved.Length()} beyond {strength}");
            // A dot product near 0 with forward means the offset lies in the view plane, neither
            // nearer to the target nor farther from it.
            Assert.True(MathF.Abs(Vector3.Dot(moved, cam.forward)) < 1e-4f, "the swing moves the camera along its view");
            Assert.Equal(restRot, cam.rotation);
            largest = MathF.Max(largest, moved.Length());
        }
        Assert.True(largest >= strength * 0.5f, $"the camera moved only {largest}");
        // The count may be off by about one frame: 1/60 s is 0.0167 s, inside the 0.02 s allowed
        // either way.
        Assert.InRange(frames * (float)t.frameTime, CameraNudge.DurationOf(impact) - 0.02f, CameraNudge.DurationOf(impact) + 0.02f);
        // Compared with the exact rest pose, so an offset that builds up in the transform would
        // show here.
        Assert.Equal(restPos, cam.position);
        Assert.Equal(restRot, cam.rotation);
        t.Step(5);
        Assert.Equal(restPos, cam.position);
        Assert.Equal(restRot, cam.rotation);
    }

    [Fact]
    public void With_the_switch_off_an_impact_leaves_the_camera_where_it_is()
    {
        using var t = Rig(true);
        t.Step(3);
        var cam = Viewed(t, true);
        var rest = cam.position;
        Haptics.enabled = false;
        // Each of the ten impacts is checked after its own step, as a swing that had already
        // returned would pass a single check at the end.
        for (int i = 0; i < 10; i++)
        {
            Haptics.Impact(HapticImpact.Heavy);
            t.Step();
            Assert.Equal(rest, cam.position);
        }
    }

    [Fact]
    public void Impacts_every_few_frames_keep_the_camera_near_its_pose_and_allocate_nothing()
    {
        using var t = Rig(true);
        t.Step(3);
        var cam = Viewed(t, true);
        var rest = cam.position;
        var heavy = CameraNudge.StrengthOf(HapticImpact.Heavy);
        var frame = 0;
        var farthest = 0f;
        // The frame counter lives outside, so the impact pattern runs on from round to round. Only
        // a running maximum is kept here, since building an assert message each frame would
        // allocate inside the measured rounds.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Every fourth frame sends the next of the values 0, 1 and 2: frame 8 gives 8 / 4
                // % 3 = 2, frame 12 gives 0 again.
                if (frame % 4 == 0) Haptics.Impact((HapticImpact)(frame / 4 % 3));
                if (frame % 9 == 0) Haptics.Impact(HapticImpact.Heavy);
                t.Step();
                farthest = MathF.Max(farthest, Vector3.Distance(rest, cam.position));
            }
        }
        // Warms up, so that first-use allocations fall before the measurement; farthest counts
        // these frames too.
        Frames(120);
        // The runtime may allocate once while it recompiles a hot method; ours would show in every round.
        var rounds = new long[5];
        for (int r = 0; r < rounds.Length; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, $"bytes per round: {string.Join(", ", rounds)}");
        // Overlapping impacts must not add up beyond one heavy swing, and the lower bound keeps
        // the test from passing on a camera that stands still.
        Assert.InRange(farthest, heavy * 0.5f, heavy + 1e-4f);
    }
}
