/*
 * Checks how a wanted direction becomes ship motion, first through static functions on
 * ShipController and ShipAgentMover that need no scene, then in a running one. The scene tests
 * call Sea to build joystick, camera and ship inside a TestHost, step it, and read the rigid body
 * or the throttle and heading targets. The joystick, game manager and ship position are reached
 * through static instances, so a host has to be started before they are touched. Tests that steer
 * with the stick step once, call StartGame, set screenDelta, and step again for it to take effect.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Game.Tests.Joystick;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

[Collection("Serial")]
public sealed class ShipMotionTests
{
    /// <summary>A heading turned by <paramref name="degrees"/> clockwise (seen from above) from +z.</summary>
    static Vector3 Turned(float degrees)
    {
        // Sine goes to X and cosine to Z, so 0 degrees gives +z and 90 gives +x. Single precision
        // leaves a tiny Z at 90 degrees, which is why callers compare angles with a tolerance.
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// The error is unsigned: turns of -90 and 90 both report 90, and the side is carried by the
    /// axis alone. Backing depends only on the size of the error, so -150 backs just as 180 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 90f, 1f)]
    [InlineData(-90f, 90f, 1f)]
    [InlineData(120f, 120f, 1f)]    // exactly 120 still drives forward
    [InlineData(121f, 121f, -1f)]
    [InlineData(180f, 180f, -1f)]
    [InlineData(-150f, 150f, -1f)]
    public void The_heading_error_decides_the_turn_and_whether_the_ship_backs(float turn, float angle, float sign)
    {
        var error = ShipController.HeadingError(Vector3.UnitZ, Turned(turn), out var axis);
        Assert.Equal(angle, error, 2);
        Assert.Equal(sign, ShipController.DirectionSign(error));
        // At 0 and 180 degrees the two headings lie on one line and no single turning axis follows
        // from them, so the axis is checked only in between.
        if (angle is > 0f and < 180f)
        {
            // A wanted heading to the right (+x) turns about +y, which takes +z towards +x.
            Assert.Equal(MathF.Sign(turn), MathF.Sign(axis.Y));
            Assert.Equal(1f, axis.Length(), 4);
        }
    }

    [Fact]
    public void A_heading_that_names_no_direction_asks_for_no_turn()
    {
        // UnitY is a valid vector but has no part in the water plane, so it counts as no
        // direction, like zero. The non-finite vectors must give the same exact zeros, or they
        // would spread into the turn.
        foreach (var wanted in new[] { Vector3.Zero, Vector3.UnitY, new Vector3(float.NaN, 0, 1), new Vector3(float.PositiveInfinity, 0, 0) })
        {
            Assert.Equal(0f, ShipController.HeadingError(Vector3.UnitZ, wanted, out var axis));
            Assert.Equal(Vector3.Zero, axis);
        }
    }

    /// <summary>
    /// Authority is speed divided by the full-gain speed, held to the range 0 to 1: 2 / 4 gives
    /// 0.5, and 9 / 4 is cut to 1. A full-gain speed of zero or less, or a NaN speed, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f)]       // at rest the ship cannot turn
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(4f, 4f, 1f)]
    [InlineData(9f, 4f, 1f)]       // clamped at full gain
    [InlineData(3f, 0f, 0f)]       // no full-gain speed: no authority rather than infinity
    [InlineData(3f, -1f, 0f)]
    [InlineData(float.NaN, 4f, 0f)]
    public void Turning_authority_grows_with_speed_up_to_the_full_gain_speed(float speed, float full, float expected)
    {
        Assert.Equal(expected, ShipController.TurningAuthority(speed, full), 5);
    }

    static TestHost Sea(float maxRotationAtSpeed = 3f, float forwardSpeed = 4f, float dragRange = 0.1f)
    {
        return TestHost.Start(s =>
        {
            JoystickScene.Build(s);
            var cam = s.Object("camera", new Vector3(0, 10, -10));
            // The camera is pitched down but not yawed, so stick right means world +x and stick up
            // means world +z. The expected headings below rely on this.
            cam.transform.eulerAngles = new Vector3(50, 0, 0);
            s.Object("cameras").AddComponent<CameraManager>().mainCam = cam.AddComponent<Camera>();

            var ship = s.Object("ship");
            var body = ship.AddComponent<RigidBody>();
            body.useGravity = false;
            body.linearDrag = 0.5f;
            body.angularDrag = 2f;
            // With height, pitch and roll frozen and gravity off, the body can only slide on the
            // water plane and yaw. The check that Y stays 0 rests on this.
            body.constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
            var hull = ship.AddComponent<CapsuleCollider>();
            hull.direction = CapsuleDirection.Z;
            hull.height = 4f;
            hull.radius = 1f;
            var controller = ship.AddComponent<ShipController>();
            controller.forwardSpeed = forwardSpeed;
            controller.rotationSpeed = 0.05f;
            controller.maxRotationAtSpeed = maxRotationAtSpeed;
            controller.throttle.smoothing = 4f;
            controller.heading.smoothing = 6f;
            ship.AddComponent<PlayerShipController>();
            var mover = ship.AddComponent<ShipAgentMover>();
            // Left disabled so that it does not steer; the player controller above drives the ship
            // in these scenes.
            mover.enabled = false;
            mover.dragRange = dragRange;
            ship.AddComponent<ShipPosition>();
        });
    }

    static ShipController Ship(TestHost t) => t.Find("ship").GetComponent<ShipController>()!;

    [Fact]
    public void At_rest_a_sideways_stick_first_only_thrusts_then_turns_as_speed_builds()
    {
        using var t = Sea();
        t.Step();
        GameManager.instance.StartGame();
        var ship = Ship(t);
        JoystickManager.instance.screenDelta = new Vector2(1, 0); // hard right
        t.Step();
        Assert.Equal(Vector3.UnitX, ship.heading.targetValue);
        Assert.Equal(1f, ship.throttle.targetValue, 4);
        // The first steps see a ship at rest: no authority, so no turn yet.
        Assert.Equal(0f, ship.rb.angularVelocity.Length(), 4);
        t.StepSeconds(3);
        Assert.True(ship.rb.velocity.Length() > 1f, $"speed {ship.rb.velocity.Length()}");
        var bow = ship.transform.forward;
        // The bow starts on +z, so its X is the sine of the yaw: 0.3 means it has turned by more
        // than about 17 degrees.
        Assert.True(bow.X > 0.3f, $"bow {bow}: turned towards the stick");
        Assert.Equal(0f, ship.transform.position.Y, 4);
    }

    [Fact]
    public void A_stick_pulled_back_backs_the_ship_while_it_turns()
    {
        using var t = Sea();
        t.Step();
        GameManager.instance.StartGame();
        var ship = Ship(t);
        // This points about 177 degrees away from the bow, well past the 120 limit, so the ship
        // backs. The small x keeps it off exactly 180, where neither side is nearer.
        JoystickManager.instance.screenDelta = new Vector2(0.05f, -1); // almost straight behind the bow
        t.StepSeconds(1);
        Assert.True(Vector3.Dot(ship.rb.velocity, ship.transform.forward) < -0.5f, $"velocity {ship.rb.velocity}, bow {ship.transform.forward}");
    }

    [Fact]
    public void A_released_stick_holds_the_course_and_lets_the_thrust_fade()
    {
        using var t = Sea();
        t.Step();
        GameManager.instance.StartGame();
        var ship = Ship(t);
        JoystickManager.instance.screenDelta = new Vector2(0.7f, 0.7f);
        t.StepSeconds(2);
        JoystickManager.instance.screenDelta = new Vector2(0.05f, 0.05f); // inside the dead zone
        t.Step();
        Assert.Equal(0f, ship.throttle.targetValue);
        // Letting go retargets the heading to the present bow, so the ship stops turning towards
        // the old 45 degree stick direction.
        Assert.Equal(ship.transform.forward, ship.heading.targetValue);
        // Sampled one step after release. The throttle target is already 0, but its smoothed value
        // still has to fall, so the bound of half the speed after four seconds leaves room for
        // leftover thrust.
        var speed = ship.rb.velocity.Length();
        t.StepSeconds(4);
        Assert.True(ship.rb.velocity.Length() < speed * 0.5f, "drag slows a ship with no thrust");
        Assert.True(ship.rb.velocity.Length() > 0f, "it drifts rather than stopping dead");
    }

    [Fact]
    public void Setters_write_the_targets()
    {
        // The host is never stepped here, so no component update can overwrite a target between
        // the set and the read.
        using var t = Sea();
        var ship = Ship(t);
        Assert.Equal(Vector3.UnitZ, ship.heading.currentValue); // both start on the bow
        Assert.Equal(Vector3.UnitZ, ship.heading.targetValue);
        // The length of 2 is deliberate: the setter stores the vector as given and does not
        // normalise it.
        ship.SetTargetHeading(new Vector3(2, 0, 0));
        ship.SetTargetThrottle(0.6f);
        Assert.Equal(new Vector3(2, 0, 0), ship.heading.targetValue);
        Assert.Equal(0.6f, ship.throttle.targetValue);
        ship.ResetHeading();
        ship.ResetThrottle();
        Assert.Equal(ship.transform.forward, ship.heading.targetValue);
        Assert.Equal(0f, ship.throttle.targetValue);
    }

    [Theory]
    [InlineData(0f, 1f)]     // no full-gain speed
    [InlineData(3f, float.NaN)]
    [InlineData(3f, float.PositiveInfinity)]
    public void Degenerate_settings_and_headings_never_put_a_non_finite_number_into_the_body(float maxRotationAtSpeed, float headingX)
    {
        using var t = Sea(maxRotationAtSpeed);
        t.Step();
        var ship = Ship(t);
        // With the stick at rest the player controller would put its own targets over the ones set
        // below, so it is switched off.
        t.Find("ship").GetComponent<PlayerShipController>()!.enabled = false;
        ship.SetTargetThrottle(1f);
        // The smoothed value is set along with the target, so the bad vector reaches the steering
        // on the first step and not only through smoothing.
        ship.heading.currentValue = new Vector3(headingX, 0, 1);
        ship.SetTargetHeading(new Vector3(headingX, 0, 1));
        t.StepSeconds(1);
        foreach (var v in new[] { ship.rb.velocity, ship.rb.angularVelocity, ship.transform.position, ship.transform.forward })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v}");
        Assert.True(ship.rb.velocity.Length() > 0.5f, "thrust still drives the ship along its bow");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]     // a zero range has no full-input distance
    [InlineData(0.0005f, 0.1f)] // a tiny drag passes through unscaled
    public void A_drag_with_no_range_gives_no_input_instead_of_nan(float drag, float range)
    {
        var input = ShipAgentMover.DragInput(new Vector2(drag, 0), range, Curve.Linear(0, 0, 1, 1));
        Assert.True(float.IsFinite(input.X) && float.IsFinite(input.Y));
        // For the tiny drag, scaling by the range would give 0.0005 / 0.1 = 0.005. The expected
        // 0.0005 shows that it is passed on as it is.
        Assert.Equal(range > 0f ? drag : 0f, input.X, 6);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 1f)]   // clamped to the range
    public void A_drag_is_clamped_to_its_range_and_shaped_by_the_curve(float drag, float expected)
    {
        // The drag is divided by the range and then put through the curve, here a straight line:
        // 0.05 / 0.1 = 0.5 stays 0.5, and 0.3 is first cut to 0.1 and gives 1.
        var input = ShipAgentMover.DragInput(new Vector2(0, drag), 0.1f, Curve.Linear(0, 0, 1, 1));
        Assert.Equal(expected, input.Y, 5);
        Assert.Equal(0f, input.X);
    }

    [Fact]
    public void The_agent_mover_on_the_players_ship_stays_disabled_as_its_mark()
    {
        using var t = Sea();
        t.Step();
        // The instance is set although the component is disabled, so finding the mover does not
        // depend on it being enabled.
        Assert.NotNull(ShipAgentMover.instance);
        Assert.False(ShipAgentMover.instance.enabled);
        Assert.Same(t.Find("ship"), ShipAgentMover.instance.sceneObject);
    }

    /// <summary>
    /// The result runs from the given point to the ship. From (0, 2, 0) to a ship at height 0 the
    /// raw Y is -2; the raised position is 1 higher, which gives -1. Projecting sets Y to 0, so the
    /// raw choice then makes no difference.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(true, false, 0f, 0f)]
    [InlineData(false, true, -2f, 0f)]
    [InlineData(false, false, -2f, 1f)]
    public void GetDirection_flattens_and_aims_above_the_ship_as_asked(bool project, bool useRaw, float y, float raise)
    {
        using var t = Sea();
        t.Find("ship").transform.position = new Vector3(3, 0, 4);
        t.Step();
        var d = ShipPosition.instance.GetDirection(new Vector3(0, 2, 0), project, useRaw);
        Assert.Equal(new Vector3(3, y + raise, 4), d);
        if (project) Assert.Equal(0f, d.Y); // exactly
        Assert.Equal(new Vector3(3, 1, 4), ShipPosition.instance.GetPosition());
        Assert.Equal(new Vector3(3, 0, 4), ShipPosition.instance.GetRawPosition());
    }

    [Fact]
    public void The_ship_position_is_what_the_shaders_see_after_the_frame()
    {
        using var t = TestHost.Start(s =>
        {
            // The player stands well away from the ship, so the shader value below can match only
            // if it was taken from the ship.
            var player = s.Object("player", new Vector3(9, 0, 9));
            player.AddComponent<Kesma.Game.Player.InvisibleWalls>();
            s.Object("ship", new Vector3(1, 0.5f, 2)).AddComponent<ShipPosition>();
        });
        Assert.Equal(new Vector3(1, 0.5f, 2), ShipPosition.instance.GetPosition()); // at creation: where it floats, not raised yet
        t.Step();
        // The shader gets the unraised position, with 0 as the fourth component, even after a
        // step.
        Assert.Equal(new Vector4(1, 0.5f, 2, 0), Shader.GetGlobalVector("_k_PlayerPosition"));
    }
}
