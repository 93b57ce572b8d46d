/*
 * Places an orbit or ship camera around a target at the origin and checks its pose, the lag of its
 * trailed point and its parameters. Rig gives either controller the same settings; both can be
 * fetched as FollowCameraRig, so one test body serves the two. Tests of the lag go through
 * OrbitCamController.instance, which the ship camera has no part in.
 */
using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class FollowCameraTests
{
    static TestHost Rig(float xAngle, float yAngle, float zoom, float smoothing, bool ship = false)
    {
        return TestHost.Start(s =>
        {
            s.Object("target").AddComponent<CameraTarget>();
            var cam = s.Object("camera");
            if (ship)
            {
                var c = cam.AddComponent<ShipCamController>();
                (c.xAngle, c.yAngle, c.zoom, c.smoothing) = (xAngle, yAngle, zoom, smoothing);
            }
            else
            {
                var c = cam.AddComponent<OrbitCamController>();
                (c.xAngle, c.yAngle, c.zoom, c.smoothing) = (xAngle, yAngle, zoom, smoothing);
            }
        });
    }

    /// <summary>
    /// Height is zoom × sin(yAngle) and ground distance zoom × cos(yAngle), turned from +z towards
    /// +x by xAngle. For 90, 30 and 10 that is 5 up and 8.66 along x.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 10f, 0f, 5f, 8.660254f, false)]
    [InlineData(90f, 30f, 10f, 8.660254f, 5f, 0f, false)]
    [InlineData(90f, 30f, 10f, 8.660254f, 5f, 0f, true)]
    [InlineData(180f, 0f, 4f, 0f, 0f, -4f, false)]
    public void The_camera_settles_on_its_sphere_looking_at_the_target(float x, float y, float zoom, float ex, float ey, float ez, bool ship)
    {
        using var t = Rig(x, y, zoom, 0.2f, ship);
        t.Step(5);
        var cam = t.Find("camera").transform;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), cam.position) < 1e-3f, $"camera at {cam.position}");
        // The target sits at the origin, so the negated position points at it.
        var toTarget = Vector3.Normalize(-cam.position);
        Assert.True(Vector3.Dot(cam.forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void The_trailed_point_lags_the_target_with_the_time_constant()
    {
        using var t = Rig(0, 30, 10, 0.5f);
        t.Step();
        t.Find("target").transform.position = new Vector3(10, 0, 0);
        t.Step(2); // the target records its position after the updates; the camera trails it from then on
        var cam = OrbitCamController.instance;
        // One trailing frame is 1/60 s of a 0.5 s constant, about a thirtieth of the 10 units:
        // roughly 0.33.
        Assert.InRange(cam.trailingPos.X, 0.1f, 1f);
        t.Step(600);
        // 600 frames are 10 s, or 20 time constants, so the remaining lag is far below three
        // decimals.
        Assert.Equal(10f, cam.trailingPos.X, 3);
    }

    [Fact]
    public void Zero_smoothing_acts_as_a_hundredth_of_a_second()
    {
        using var t = Rig(0, 30, 10, 0f);
        t.Step();
        t.Find("target").transform.position = new Vector3(0, 0, 10);
        t.Step(3);
        var cam = OrbitCamController.instance;
        // The replacement is written back to the field, so later readers see 0.01 and not the 0
        // that was set.
        Assert.Equal(0.01f, cam.smoothing);
        Assert.True(cam.trailingPos.Z > 9.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetParameters_takes_fractions_of_a_turn_and_of_88_degrees(bool ship)
    {
        using var t = Rig(0, 0, 1, 1, ship);
        var cam = t.Find("camera").GetComponent<FollowCameraRig>()!;
        cam.SetParameters(12f, 0.25f, 0.5f);
        // 0.25 × 360 = 90 and 0.5 × 88 = 44, while zoom passes through unscaled.
        Assert.Equal((12f, 90f, 44f), (cam.zoom, cam.xAngle, cam.yAngle));
    }

    [Fact]
    public void Only_the_player_camera_is_a_singleton()
    {
        using var t = TestHost.Start(s =>
        {
            s.Object("target").AddComponent<CameraTarget>();
            s.Object("orbit").AddComponent<OrbitCamController>();
            s.Object("orbit again").AddComponent<OrbitCamController>();
            s.Object("ship").AddComponent<ShipCamController>();
            s.Object("ship again").AddComponent<ShipCamController>();
        });
        t.Step();
        Assert.Equal("orbit", OrbitCamController.instance.name);
        // The later orbit camera loses its whole object, not just the component, and the first
        // keeps the instance.
        Assert.Null(SceneManager.Find("orbit again"));
        Assert.NotNull(SceneManager.Find("ship again"));
    }
}
