/*
 * Plays stage one through simulated touches and checks where the player's body ends up: stopped by
 * a rock, sliding round a tree, kept on the navigation mesh, passing through the welcome area, or
 * held back during a frame-time spike. Each test starts from StartedStage, which spends the first
 * tap so that later drags steer. A walk is a press low on the screen, two frames of holding, a
 * move of the finger by a fraction of the screen width, and frames stepped while it stays down.
 * ScreenDirectionOf supplies the finger direction for a wanted ground direction. Player, camera
 * and scene are reached through static instances, and the Serial collection keeps its test classes
 * from running alongside each other.
 */
using System.Numerics;
using Kesma.Content;
using Kesma.Content.Islands;
using Kesma.Content.Props;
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
    /// <summary>
    /// Returns a host whose level is already running; the caller owns it and disposes it. Press and
    /// release are each followed by a step, so they reach the game in separate frames, and the
    /// assertion stops a test here if the tap did not start the level.
    /// </summary>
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
        // Both axes are scaled by the width, so the drag keeps its angle in any window shape: on a
        // screen 1000 pixels wide, (0, 0.2) moves the finger 200 pixels vertically.
        t.FingerMove(start + offsetInWidths * Screen.width);
        // The finger is still down on return, so a caller can measure the walk in progress; it
        // must lift the finger itself before the next press.
        t.StepSeconds(seconds);
    }

    /// <summary>The screen direction of a drag that walks the player along <paramref name="ground"/>.</summary>
    static Vector2 ScreenDirectionOf(Vector3 ground)
    {
        // Projects the ground direction onto the camera's right and forward, both flattened to the
        // ground: a direction along the flattened forward gives (0, 1), one along the right gives
        // (1, 0). Height in the argument drops out because both axes have Y = 0. The direction
        // must have some length on the ground, as normalizing a zero vector gives NaN.
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        return Vector2.Normalize(new Vector2(Vector3.Dot(ground, r), Vector3.Dot(ground, f)));
    }

    /// <summary>
    /// Leaves height out, so a slope between the two points does not count: (0, 5, 0) and (3, 0, 4)
    /// are 5 apart.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The rock east of the landing beach, and how close the player's centre may come to its middle.</summary>
    static (NavObstacle rock, float blocked) BeachRock()
    {
        var rock = SceneManager.Find("grey rock")!.GetComponentInChildren<NavObstacle>()!;
        // Ties the object found by name to the rock of the island layout, to one decimal. The
        // layout position is two-dimensional, so its Y is compared with the world's Z.
        Assert.Equal(StageOneIsland.beachRock.X, rock.transform.position.X, 1);
        Assert.Equal(StageOneIsland.beachRock.Y, rock.transform.position.Z, 1);
        // Two round bodies touch when their centres are the sum of their radii apart, so a rock of
        // radius 1 and a player of radius 0.3 would give 1.3.
        return (rock, rock.worldShape.radius + StageOneScene.playerRadius);
    }

    /// <summary>Drags the whole time towards <paramref name="target"/>'s direction as seen at the start; the closest the player came to it.</summary>
    static float WalkAt(TestHost t, Vector3 target, Vector3 aimOffset, double seconds, out Vector3 end)
    {
        var player = AgentMover.instance.transform;
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        // The aim is worked out once and the finger then rests, so a player pushed aside keeps the
        // same heading instead of turning back to the target. The offset shifts only the aim; the
        // distance below is still measured to the target itself.
        t.FingerMove(start + ScreenDirectionOf(target + aimOffset - player.position) * 0.2f * Screen.width);
        var closest = float.MaxValue;
        // Counts 60 frames to the second and rounds a fraction up: 1.6 s runs 96 frames, 1.51 s
        // runs 91. With no time to walk the loop is skipped and float.MaxValue comes back.
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            t.Step();
            closest = MathF.Min(closest, FlatDistance(player.position, target));
        }
        t.FingerUp();
        t.Step();
        end = player.position;
        return closest;
    }

    [Fact]
    public void Walking_straight_at_the_beach_rock_stops_the_body_at_its_surface_never_inside()
    {
        using var t = StartedStage();
        var (rock, blocked) = BeachRock();
        var centre = rock.worldShape.center;
        var player = AgentMover.instance.transform;

        // The time covers the unblocked way to the rock's middle plus 1.5 s, so a body stopped at
        // the surface goes on pushing for more than a second, long enough for a slow leak into the
        // rock to show.
        var closest = WalkAt(t, centre, Vector3.Zero, FlatDistance(player.position, centre) / StageOneScene.walkingSpeed + 1.5, out _);

        // The character's centre keeps its radius off the rock's foot, and it did walk right up to it: its body
        // met the rock's surface (and slid on along it, as nobody pushes exactly at a rock's middle).
        Assert.InRange(closest, blocked - 0.02f, blocked + 0.1f);
    }

    [Fact]
    public void Walking_past_a_tree_a_little_off_its_middle_slides_round_its_trunk_and_walks_on()
    {
        using var t = StartedStage();
        var tree = SceneManager.Find("oak")!.GetComponentInChildren<NavObstacle>()!;
        var centre = tree.worldShape.center;
        var blocked = tree.worldShape.radius + StageOneScene.playerRadius;
        var agent = AgentMover.instance.GetComponent<NavAgent>()!;
        // Starts 4 units from the trunk on its negative X side, so the walk runs along positive X.
        // The warp has to succeed, or the distances below would belong to a walk from the landing
        // place.
        Assert.True(agent.Warp(centre - new Vector3(4f, 0, 0)));
        t.Step();

        // Aimed at a point beside the trunk, well inside the body's reach of it.
        var closest = WalkAt(t, centre, new Vector3(0, 0, 0.2f), 1.6, out var end);

        Assert.True(closest >= blocked - 0.02f, $"came within {closest} of the trunk; the body reaches {blocked}");
        // Keeping clear of the trunk would also hold for a player stuck in front of it; ending
        // over 1.5 units beyond its middle shows that the walk went on.
        Assert.True(end.X > centre.X + 1.5f, $"stuck at {end} behind the tree at {centre}");
    }

    [Fact]
    public void A_rock_whose_obstacle_is_switched_off_no_longer_blocks_the_way()
    {
        using var t = StartedStage();
        var (rock, _) = BeachRock();
        var centre = rock.worldShape.center;
        var player = AgentMover.instance.transform;
        // As a mined-out rock will: the way through its foot opens.
        rock.enabled = false;

        // Half a second more than the way needs carries the player across the middle. Overshooting
        // does no harm, because the closest distance of all frames is returned.
        var closest = WalkAt(t, centre, Vector3.Zero, FlatDistance(player.position, centre) / StageOneScene.walkingSpeed + 0.5, out _);

        Assert.True(closest < 0.3f, $"still kept {closest} from the rock's middle");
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
        // A dot product of 0.97 between unit vectors allows about 14 degrees between the walked
        // and the expected direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(expected)) > 0.97f, $"walked {moved}, expected along {expected}");
        // Read before the finger is lifted, while the player is still being driven.
        var speed = AgentMover.instance.currentVelocity.Length();
        Assert.Equal(StageOneScene.walkingSpeed, speed, 1);
        t.FingerUp();
    }

    [Fact]
    public void Walking_for_a_long_time_in_any_direction_never_leaves_the_island()
    {
        using var t = StartedStage();
        var player = AgentMover.instance.transform;
        // The four walks share one host, so each sets out from where the last one ended, often
        // already at the shore. The finger is lifted between them so that the next drag begins
        // with a fresh press.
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
        // The extra 1.2 s takes the player out on the far side, without which no exit would be
        // raised. The counters were attached before the walk, so a repeated enter or exit on the
        // way shows up as a count above 1.
        Drag(t, screen * 0.2f, Vector3.Distance(area, player.position) / StageOneScene.walkingSpeed + 1.2);
        t.FingerUp();
        t.Step(30);
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        Assert.False(signaller.IsPlayerInside());
    }

    [Fact]
    public void Stepping_into_the_welcome_area_warms_its_ring_over_a_moment_with_a_pulse_and_a_burst()
    {
        using var t = StartedStage();
        var area = SceneManager.Find("welcome-area")!;
        var signaller = area.GetComponent<PlayerCollisionSignaller>()!;
        var look = area.GetComponent<AreaHighlight>()!;
        var ring = look.ring.transform;
        var burst = look.burst;

        // Waiting, it is a readable ring on the ground, and it breathes.
        var sizes = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            t.Step();
            sizes.Add(ring.localScale.X);
        }
        Assert.True(sizes.Max() - sizes.Min() > 0.03f, "the waiting ring does not breathe");
        Assert.True(look.idleRing.a >= 0.8f);
        // The ring's height is taken relative to the navigation mesh beneath it, so the check
        // holds wherever the area stands on uneven land.
        Assert.True(NavigationSystem.current!.GetMesh(0)!.TryGetHeight(ring.position, NavArea.All, out var ground));
        Assert.InRange(ring.position.Y - ground, 0f, 0.15f);
        Assert.Equal(0f, look.litAmount, 3);
        Assert.False(look.isBursting);

        var player = AgentMover.instance.transform;
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        t.FingerMove(start + ScreenDirectionOf(area.transform.position - player.position) * 0.2f * Screen.width);
        t.StepUntil(signaller.IsPlayerInside, 240);
        // Lifting the finger as soon as the player is inside ends the walk there; the samples that
        // follow need the area to stay occupied.
        t.FingerUp();

        // Not a one-frame swap: the lit colours come in over a few frames, with a pulse and a spreading burst.
        var lit = new List<float>();
        var pulse = 0f;
        var burstSizes = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            lit.Add(look.litAmount);
            pulse = MathF.Max(pulse, ring.localScale.X);
            // Sizes are kept only while the burst shows, so the list's length is its duration in
            // frames and its last entry the final size shown. The count is asserted before the
            // first and last entries are read, which an empty list would not allow.
            if (look.isBursting) burstSizes.Add(burst.transform.localScale.X);
        }
        Assert.True(signaller.IsPlayerInside());
        Assert.InRange(lit[0], 0.05f, 0.5f);
        Assert.True(lit[10] > lit[0] && lit[10] < 1f);
        Assert.True(lit[^1] > 0.98f, $"still only {lit[^1]} lit after a second");
        Assert.True(pulse > 1.08f, $"the ring swelled only to {pulse}");
        Assert.True(burstSizes.Count > 10 && burstSizes.Count < 40, $"the burst showed for {burstSizes.Count} frames");
        Assert.True(burstSizes[^1] > burstSizes[0] + 0.5f, "the burst did not spread");
        Assert.False(look.isBursting);
    }

    /// <summary>
    /// Besides a long frame, the cases feed in times that are no usable duration: infinite, not a
    /// number and negative.
    /// </summary>
    [Theory]
    [InlineData(5.0)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void A_frame_time_spike_moves_the_player_no_further_than_a_capped_frame(double spike)
    {
        using var t = StartedStage();
        // Brings the player up to walking pace and leaves the finger down, so the spike hits a
        // moving player.
        Drag(t, new Vector2(0, 0.2f), 1);
        var player = AgentMover.instance.transform;
        var camera = CameraManager.instance.mainCam.transform;
        var before = player.position;
        var cameraBefore = camera.position;
        t.host.Step(spike);
        var step = Vector3.Distance(before, player.position);
        // Movement is bounded by walking speed times the longest frame allowed, plus a small
        // tolerance. A position turned into NaN fails as well, since comparing NaN with anything
        // gives false.
        Assert.True(step <= StageOneScene.walkingSpeed * Time.maxFrameTime + 0.05f, $"one frame moved the player {step}");
        Assert.True(Vector3.Distance(cameraBefore, camera.position) < 2f, "the camera jumped");
        Assert.True(NavigationSystem.SamplePosition(player.position, 0.05f, NavArea.All, 0, out _));
        t.FingerUp();
    }
}
