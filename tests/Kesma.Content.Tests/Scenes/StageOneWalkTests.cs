using System.Numerics;
using Kesma.Content;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>Stage one played headless with a finger: the first playable, end to end.</summary>
[Collection("Serial")]
public sealed class StageOneWalkTests
{
    static TestHost StartedStage()
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.True(GameManager.instance.isLevelActive);
        return t;
    }

    /// <summary>Presses, holds a frame so the drag begins there, then drags by a screen-width offset.</summary>
    static void Drag(TestHost t, Vector2 offsetInWidths, double seconds)
    {
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        t.FingerMove(start + offsetInWidths * Screen.width);
        t.StepSeconds(seconds);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, -0.7f)]
    public void A_drag_walks_the_player_the_camera_relative_way_at_walking_speed(float dx, float dy)
    {
        using var t = StartedStage();
        var player = AgentMover.instance.transform;
        var before = player.position;
        Drag(t, new Vector2(dx, dy) * 0.2f, 0.6);

        var expected = CameraManager.instance.ConvertToCameraRelativeInput(Vector2.Normalize(new Vector2(dx, dy)));
        var moved = player.position - before;
        moved.Y = 0;
        Assert.True(moved.Length() > 1f, $"moved only {moved.Length()}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(expected)) > 0.97f, $"walked {moved}, expected along {expected}");
        var speed = AgentMover.instance.currentVelocity.Length();
        Assert.Equal(StageOneScene.walkingSpeed, speed, 1);
        t.FingerUp();
    }

    [Fact]
    public void Walking_for_a_long_time_in_any_direction_never_leaves_the_island()
    {
        using var t = StartedStage();
        var player = AgentMover.instance.transform;
        foreach (var angle in new[] { 0f, 100f, 200f, 300f })
        {
            var a = angle * MathF.PI / 180f;
            Drag(t, new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.2f, 4);
            t.FingerUp();
            t.Step(2);
            Assert.True(NavigationSystem.SamplePosition(player.position, 0.05f, NavArea.All, 0, out _), $"the player stands off the land at {player.position}");
        }
    }

    [Fact]
    public void Walking_through_the_welcome_area_lights_it_with_one_enter_and_one_exit()
    {
        using var t = StartedStage();
        var signaller = SceneManager.Find("welcome-area")!.GetComponent<PlayerCollisionSignaller>()!;
        int enters = 0, exits = 0;
        signaller.PlayerEnterEvent += () => enters++;
        signaller.PlayerExitEvent += () => exits++;

        // Walk towards the area, through it and beyond, steering by its direction from the player.
        var player = AgentMover.instance.transform;
        var area = signaller.transform.position;
        var toward = area - player.position;
        // The screen direction whose ground direction points at the area.
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        var screen = Vector2.Normalize(new Vector2(Vector3.Dot(toward, r), Vector3.Dot(toward, f)));
        Drag(t, screen * 0.2f, Vector3.Distance(area, player.position) / StageOneScene.walkingSpeed + 1.2);
        t.FingerUp();
        t.Step(30);
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        Assert.False(signaller.IsPlayerInside());
    }

    [Theory]
    [InlineData(5.0)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void A_frame_time_spike_moves_the_player_no_further_than_a_capped_frame(double spike)
    {
        using var t = StartedStage();
        Drag(t, new Vector2(0, 0.2f), 1);
        var player = AgentMover.instance.transform;
        var camera = CameraManager.instance.mainCam.transform;
        var before = player.position;
        var cameraBefore = camera.position;
        t.host.Step(spike);
        var step = Vector3.Distance(before, player.position);
        Assert.True(step <= StageOneScene.walkingSpeed * Time.maxFrameTime + 0.05f, $"one frame moved the player {step}");
        Assert.True(Vector3.Distance(cameraBefore, camera.position) < 2f, "the camera jumped");
        Assert.True(NavigationSystem.SamplePosition(player.position, 0.05f, NavArea.All, 0, out _));
        t.FingerUp();
    }
}
