/*
 * Checks how AgentMover turns joystick or drag input into velocity over a walkable surface. Stage
 * builds the scene with camera, ground, agent and mover; the tests step once, usually start the
 * level, then set JoystickManager.screenDelta or call the touch handlers directly. Joystick tests
 * need further steps, because velocity and position change per frame, while the drag tests read
 * targetVelocity straight after a handler returns. Managers are reached through static instances,
 * so the class runs in the serial collection.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Tests.Joystick;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class AgentMoverTests
{
    /// <summary>
    /// The camera looks down at 50 degrees and turns by cameraHeading, which decides where "up" on
    /// the stick leads. dragRange matters when useJoystick is false.
    /// </summary>
    static TestHost Stage(bool useJoystick = true, float dragRange = 0.1f, float cameraHeading = 0f)
    {
        return TestHost.Start(s =>
        {
            JoystickScene.Build(s);
            var cam = s.Object("camera", new Vector3(0, 10, -10));
            cam.transform.eulerAngles = new Vector3(50, cameraHeading, 0);
            var manager = s.Object("cameras").AddComponent<CameraManager>();
            manager.mainCam = cam.AddComponent<Camera>();

            // A flat square from -10 to 10 on X and Z at height 0; the limits and distances in the
            // tests below depend on this size.
            s.Object("ground").AddComponent<NavMeshSurface>().AddPolygon(new[]
            {
                new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10),
            });
            s.Object("mesh-manager").AddComponent<NavMeshManager>();

            var player = s.Object("player");
            player.AddComponent<NavAgent>();
            var mover = player.AddComponent<AgentMover>();
            mover.movementSpeed = 5f;
            mover.inertiaCoeff = 10f;
            mover.useJoystick = useJoystick;
            mover.dragRange = dragRange;
        });
    }

    [Fact]
    public void A_full_push_approaches_the_walking_speed_with_its_inertia()
    {
        using var t = Stage();
        t.Step();
        GameManager.instance.StartGame();
        JoystickManager.instance.screenDelta = new Vector2(0, 1);
        t.Step();
        var mover = AgentMover.instance;
        // One frame of 1/60 s closes the share 1 - e^(-10/60) ≈ 0.154 of the gap to 5, so the
        // speed is about 0.77.
        Assert.Equal(5f * (1f - MathF.Exp(-10f / 60f)), mover.currentVelocity.Length(), 4);
        t.Step(240);
        Assert.Equal(new Vector3(0, 0, 5), mover.currentVelocity); // snapped onto the target
        Assert.True(mover.IsMoving());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]   // camera turned to face +x: pushing up walks along +x
    public void Pushing_up_walks_away_from_the_camera_over_the_ground(float heading, float x, float y, float z)
    {
        using var t = Stage(cameraHeading: heading);
        t.Step();
        GameManager.instance.StartGame();
        JoystickManager.instance.screenDelta = new Vector2(0, 1);
        // 120 frames are 2 s, at most 10 units at speed 5, which is the distance from the centre
        // to the edge, so the ground's border does not bend the path.
        t.Step(120);
        var moved = t.Find("player").transform.position;
        // A dot product above 0.999 allows a deviation of about 2.5 degrees. The camera's downward
        // tilt must not shorten or lift the direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, y, z)) > 0.999f, $"walked to {moved}");
    }

    [Fact]
    public void Nothing_moves_before_the_level_starts()
    {
        using var t = Stage();
        t.Step();
        // Full input is given without StartGame having been called, so the inactive level alone
        // has to hold the player still.
        JoystickManager.instance.screenDelta = new Vector2(0, 1);
        t.Step(30);
        Assert.Equal(Vector3.Zero, AgentMover.instance.currentVelocity);
        Assert.Equal(Vector3.Zero, t.Find("player").transform.position);
    }

    [Fact]
    public void A_disabled_mover_writes_no_velocity()
    {
        using var t = Stage();
        t.Step();
        GameManager.instance.StartGame();
        // The level is already running here, so it is the disabled component that keeps the player
        // in place.
        AgentMover.instance.enabled = false;
        JoystickManager.instance.screenDelta = new Vector2(1, 0);
        t.Step(30);
        Assert.Equal(Vector3.Zero, t.Find("player").transform.position);
    }

    [Fact]
    public void In_drag_mode_twice_the_range_walks_as_fast_as_the_range()
    {
        using var t = Stage(useJoystick: false, dragRange: 0.1f);
        t.Step();
        GameManager.instance.StartGame();
        var mover = AgentMover.instance;
        var data = new InputManager.TouchData { absoluteDelta = new Vector3(0.1f, 0, 0) };
        // A drag of 0.1 over a range of 0.1 is a full push, giving speed 5. Twice that would give
        // 2 and is limited to 1, so both targets are equal.
        mover.OnTouchContinue(data);
        var atRange = mover.targetVelocity;
        mover.OnTouchContinue(new InputManager.TouchData { absoluteDelta = new Vector3(0.2f, 0, 0) });
        Assert.Equal(atRange, mover.targetVelocity);
        Assert.Equal(5f, atRange.Length(), 4);
        // Ending the touch clears the target at once, without waiting for a frame.
        mover.OnTouchEnd(default);
        Assert.Equal(Vector3.Zero, mover.targetVelocity);
    }

    [Fact]
    public void A_drag_range_of_zero_gives_no_input_instead_of_nan()
    {
        // Dividing the drag (0.1, 0, 0) by a range of 0 would give infinity on X and NaN on the
        // other axes, and NaN would spread into whatever is computed from the velocity.
        using var t = Stage(useJoystick: false, dragRange: 0f);
        t.Step();
        var mover = AgentMover.instance;
        mover.OnTouchContinue(new InputManager.TouchData { absoluteDelta = new Vector3(0.1f, 0, 0) });
        Assert.Equal(Vector3.Zero, mover.targetVelocity);
    }

    [Fact]
    public void The_walker_never_leaves_the_ground_however_long_it_pushes()
    {
        using var t = Stage();
        t.Step();
        GameManager.instance.StartGame();
        JoystickManager.instance.screenDelta = Vector2.Normalize(new Vector2(1, 1));
        // 600 frames are 10 s, enough for about 35 units along each axis, far beyond the edge at
        // 10. The 0.001 margin allows for rounding.
        t.Step(600);
        var p = t.Find("player").transform.position;
        Assert.InRange(p.X, -10.001f, 10.001f);
        Assert.InRange(p.Z, -10.001f, 10.001f);
    }

    /// <summary>
    /// The reach is measured as straight distance. (0, 1, 0) drops to the ground, (11, 0, 0) is 1
    /// from its nearest point (10, 0, 0), and (0, 3, 0) is 3 away, so the same point is returned.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true)]   // a unit above: projected down
    [InlineData(0f, 3f, 0f, false)]  // three above: out of reach, unchanged
    [InlineData(11f, 0f, 0f, true)]  // a unit beside the edge
    public void Points_are_projected_onto_the_walkable_surface_within_two_units(float x, float y, float z, bool projected)
    {
        using var t = Stage();
        t.Step();
        var p = new Vector3(x, y, z);
        var result = NavMeshManager.instance.ProjectToNavmesh(p);
        if (projected) Assert.True(result.Y == 0f && Vector3.Distance(p, result) <= 2f, $"got {result}");
        else Assert.Equal(p, result);
    }
}
