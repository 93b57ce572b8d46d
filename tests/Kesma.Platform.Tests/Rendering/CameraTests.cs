/*
 * Checks how a Camera converts between world points and window pixels, which camera counts as the
 * main one, and how a CameraBrain takes its pose from competing VirtualCameras. The projection
 * tests place a camera and query it straight after the host starts, without stepping. The rig
 * tests change priorities or switch objects on and off, then step the host, because the brain's
 * choice and pose are read after a frame has run. Expected values are worked out by hand from the
 * window size, field of view and blend curve.
 */
using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Rendering;

[Collection("Serial")]
public sealed class CameraTests
{
    // 1280×720, 60° vertical: at 10 units ahead the view is 2·10·tan 30° tall.
    static readonly float halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
    /// <summary>
    /// Static initialisers run in the order they are written, so this has to stay below halfHeight
    /// or it would be computed from 0. With 16:9 it comes to about 5.77 · 1.78 = 10.26.
    /// </summary>
    static readonly float halfWidth = halfHeight * 1280f / 720f;

    /// <summary>
    /// The third component of an expected value is the distance ahead in world units, not pixels.
    /// In the fourth row, half way to the left and bottom edges gives 640 - 320 = 320 and 360 - 180
    /// = 180.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { new Vector3(0, 0, 10), new Vector3(640, 360, 10) },
        { new Vector3(halfWidth, 0, 10), new Vector3(1280, 360, 10) },  // +x is to the right on screen
        { new Vector3(0, halfHeight, 10), new Vector3(640, 720, 10) },  // +y is up, origin bottom-left
        { new Vector3(-halfWidth / 2, -halfHeight / 2, 10), new Vector3(320, 180, 10) },
        { new Vector3(0, 0, 20), new Vector3(640, 360, 20) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_land_in_window_pixels_from_the_bottom_left(Vector3 world, Vector3 expected)
    {
        Camera cam = null!;
        using var host = TestHost.Start(s =>
        {
            cam = s.Object("camera").AddComponent<Camera>();
            cam.fieldOfView = 60f;
        });
        var p = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(expected, p) < 0.05f, $"expected {expected}, got {p}");
    }

    [Fact]
    public void A_turned_camera_projects_what_it_faces_and_puts_what_is_behind_at_negative_depth()
    {
        Camera cam = null!;
        using var host = TestHost.Start(s =>
        {
            cam = s.Object("camera", new Vector3(5, 1, 0)).AddComponent<Camera>();
            cam.transform.localEulerAngles = new Vector3(0, 90, 0); // now looks along +x
        });
        // The point is 10 units along +x from the camera at the same height, so it falls on the
        // window's centre, (640, 360), with depth 10.
        var ahead = cam.WorldToScreenPoint(new Vector3(15, 1, 0));
        Assert.True(Vector2.Distance(new Vector2(640, 360), new Vector2(ahead.X, ahead.Y)) < 0.05f);
        Assert.Equal(10f, ahead.Z, 3);
        // Looking along +x, +z lies to the left, as seen from above with a clockwise turn.
        Assert.True(cam.WorldToScreenPoint(new Vector3(15, 1, 3)).X < 640);
        // This point is 10 units behind the camera. Only the sign of its depth is checked, as its
        // pixel position has no useful meaning.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 1, 0)).Z < 0);
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void A_screen_ray_goes_back_through_the_pixel()
    {
        Camera cam = null!;
        using var host = TestHost.Start(s =>
        {
            cam = s.Object("camera", new Vector3(0, 10, -10)).AddComponent<Camera>();
            cam.transform.LookAt(Vector3.Zero);
        });
        // The pixel is off centre on both axes, so a flipped or badly scaled axis in the ray would
        // show. Every point along the ray projects to the same pixel, so the 7 units are
        // arbitrary.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(300, 200));
        var back = cam.WorldToScreenPoint(origin + dir * 7f);
        Assert.True(Vector2.Distance(new Vector2(300, 200), new Vector2(back.X, back.Y)) < 0.05f);
    }
}

/// <summary>
/// The brain sits on the camera's object and moves it, so its transform is what these tests read as
/// the final view.
/// </summary>
[Collection("Serial")]
public sealed class CameraRigTests
{
    sealed class Rig
    {
        public TestHost host = null!;
        public CameraBrain brain = null!;
        public VirtualCamera low = null!, high = null!;
    }

    /// <summary>
    /// The two virtual cameras are 10 units apart on x, so during a blend from low to high the
    /// brain's x divided by 10 is the fraction covered. High has the greater priority but starts
    /// inactive, leaving low to win until a test switches high on.
    /// </summary>
    static Rig Start(float blend)
    {
        var rig = new Rig();
        rig.host = TestHost.Start(s =>
        {
            var cam = s.Object("camera");
            cam.AddComponent<Camera>();
            rig.brain = cam.AddComponent<CameraBrain>();
            rig.brain.blendTime = blend;
            rig.low = s.Object("low", new Vector3(0, 0, 0)).AddComponent<VirtualCamera>();
            rig.low.priority = 5;
            rig.high = s.Object("high", new Vector3(10, 0, 0)).AddComponent<VirtualCamera>();
            rig.high.priority = 20;
            rig.high.sceneObject.SetActive(false);
        });
        return rig;
    }

    [Fact]
    public void The_highest_live_priority_drives_and_the_first_one_cuts_in_without_a_blend()
    {
        var rig = Start(blend: 1f);
        using var _ = rig.host;
        rig.host.Step();
        Assert.Same(rig.low, rig.brain.activeVirtualCamera);
        Assert.Equal(Vector3.Zero, rig.brain.transform.position);
        // A blend time of 1 s is set, yet the first winner has no earlier view to blend from, so
        // the pose is taken at once.
        Assert.False(rig.brain.isBlending);
    }

    [Fact]
    public void A_new_winner_is_blended_to_with_an_eased_curve_and_reached_at_the_blend_time()
    {
        var rig = Start(blend: 1f);
        using var _ = rig.host;
        rig.host.frameTime = 0.05;
        // Low has to become the active camera first; otherwise high would be the first winner and
        // cut in without a blend. At 0.05 s a frame, the 1 s blend then takes 20 steps.
        rig.host.Step();
        rig.high.sceneObject.SetActive(true);
        rig.host.Step(5); // a quarter of the blend
        Assert.Same(rig.high, rig.brain.activeVirtualCamera);
        // Cubic in and out: a quarter of the time covers 4·0.25³ = 1/16 of the way.
        Assert.Equal(10f / 16f, rig.brain.transform.position.X, 2);
        rig.host.Step(5);
        // Half of the time gives 4 · 0.5³ = 1/2 of the way, the middle of the curve.
        Assert.Equal(5f, rig.brain.transform.position.X, 2);
        rig.host.Step(10);
        Assert.Equal(10f, rig.brain.transform.position.X, 3);
        Assert.False(rig.brain.isBlending);
    }

    [Fact]
    public void Among_equal_priorities_the_one_switched_on_last_wins_and_losing_it_hands_back()
    {
        var rig = Start(blend: 0f);
        using var _ = rig.host;
        rig.host.Step();
        // With equal priorities only the order of switching on can decide. The zero blend time
        // lets each change finish within a single step.
        rig.high.priority = rig.low.priority;
        rig.high.sceneObject.SetActive(true);
        rig.host.Step();
        Assert.Same(rig.high, rig.brain.activeVirtualCamera);
        rig.high.sceneObject.SetActive(false);
        rig.host.Step();
        Assert.Same(rig.low, rig.brain.activeVirtualCamera);
        Assert.Equal(Vector3.Zero, rig.brain.transform.position);
    }

    [Fact]
    public void Follow_and_look_at_targets_set_the_pose()
    {
        VirtualCamera vc = null!;
        SceneObject target = null!;
        CameraBrain brain = null!;
        using var host = TestHost.Start(s =>
        {
            var cam = s.Object("camera");
            cam.AddComponent<Camera>();
            brain = cam.AddComponent<CameraBrain>();
            target = s.Object("target", new Vector3(3, 0, 3));
            vc = s.Object("vc").AddComponent<VirtualCamera>();
            vc.follow = target.transform;
            vc.lookAt = target.transform;
            vc.followOffset = new Vector3(0, 10, -10);
        });
        host.Step();
        // The target's position plus the offset: (3, 0, 3) + (0, 10, -10) = (3, 10, -7). The view
        // direction is then the offset reversed.
        Assert.True(Vector3.Distance(new Vector3(3, 10, -7), brain.transform.position) < 1e-4f);
        var toTarget = Vector3.Normalize(new Vector3(0, -10, 10));
        Assert.True(Vector3.Distance(toTarget, brain.transform.forward) < 1e-4f);
        target.transform.position = new Vector3(-2, 0, 0);
        host.Step();
        // The whole move is followed within one step, with no lag: (-2, 0, 0) + (0, 10, -10).
        Assert.True(Vector3.Distance(new Vector3(-2, 10, -10), brain.transform.position) < 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_one_as_cameras_are_switched_on_and_off()
    {
        Camera first = null!, second = null!;
        using var host = TestHost.Start(s =>
        {
            first = s.Object("first").AddComponent<Camera>();
            first.enabled = false;
            second = s.Object("second").AddComponent<Camera>();
        });
        Assert.Same(second, Camera.main);
        first.enabled = true;
        // First was enabled after second and still takes over, so the latest one switched on does
        // not win here as it does among virtual cameras. No step runs between the changes, so
        // Camera.main has to reflect them at once.
        Assert.Same(first, Camera.main);
        // Deactivating the object has to count just as disabling the component does.
        first.sceneObject.SetActive(false);
        Assert.Same(second, Camera.main);
        first.sceneObject.SetActive(true);
        Assert.Same(first, Camera.main);
    }
}
