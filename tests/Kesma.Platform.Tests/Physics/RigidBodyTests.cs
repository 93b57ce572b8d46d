/*
 * Builds small scenes through PhysicsScene.Start, changes a RigidBody or its transform, steps the
 * host and compares the outcome with numbers worked out by hand. Many tests take the lone ball
 * from Ball; those about kinematic bodies build their own scene and catch the body in a local from
 * inside the setup callback. The host must live as long as the body is used, so each test holds it
 * in a using. Changes are made between steps and judged after the next one, so the place of each
 * Step call is part of what is tested.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests query the
/// static PhysicsWorld and listen to the shared platform log, so another host running beside them
/// could disturb their results.
/// </summary>
[Collection("Serial")]
public sealed class RigidBodyTests
{
    /// <summary>
    /// Expectations written with dt follow a change of the step, but the numbers in the InlineData
    /// rows are worked for 0.02 s and would have to be redone.
    /// </summary>
    const float dt = PhysicsScene.step;

    /// <summary>A lone ball of radius 0.5 floating in space, gravity off, no drag.</summary>
    static (TestHost host, RigidBody ball) Ball(float mass = 1f, Vector3 position = default)
    {
        // Assigned inside the callback, so Start has to run it before returning. The caller owns
        // the returned host and disposes it.
        RigidBody ball = null!;
        var host = PhysicsScene.Start(s =>
        {
            var obj = PhysicsScene.Sphere(s, "ball", position, 0.5f).sceneObject;
            ball = PhysicsScene.Body(obj, mass: mass);
        });
        return (host, ball);
    }

    // mode, mass, velocity gained from a push of 10 along x during one 0.02 s step
    [Theory]
    [InlineData(ForceMode.Acceleration, 1f, 0.2f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Force, 1f, 0.2f)]
    [InlineData(ForceMode.Force, 10f, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 10f, 1f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void A_push_changes_velocity_as_its_mode_says(ForceMode mode, float mass, float gained)
    {
        var (host, ball) = Ball(mass);
        using var _ = host;
        host.Step();

        // Force divides by mass and multiplies by the step: 10 / 10 * 0.02 = 0.02. Impulse only
        // divides by mass, 10 / 10 = 1; Acceleration only multiplies by the step; VelocityChange
        // does neither.
        ball.AddForce(new Vector3(10, 0, 0), mode);
        host.Step();
        Assert.Equal(gained, ball.velocity.X, 4);

        host.Step(); // a push lasts one step
        Assert.Equal(gained, ball.velocity.X, 4);
        // Two full steps of travel are expected because the step that takes the push already moves
        // the ball at its new speed. A gain of 0.2 gives 0.2 * 0.02 * 2 = 0.008; moving first and
        // pushing afterwards would give half.
        Assert.Equal(gained * dt * 2, ball.transform.position.X, 4);
    }

    // A solid ball of mass m and radius 0.5 has inertia 0.1 m about any axis.
    [Theory]
    [InlineData(ForceMode.Acceleration, 1f, 0.2f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Force, 1f, 2f)]
    [InlineData(ForceMode.Force, 10f, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void A_twist_changes_angular_velocity_as_its_mode_says(ForceMode mode, float mass, float gained)
    {
        var (host, ball) = Ball(mass);
        using var _ = host;
        host.Step();

        ball.AddTorque(new Vector3(0, 10, 0), mode);
        host.Step();

        // Force mode divides by inertia instead of mass: at mass 1 that is 10 / 0.1 * 0.02 = 2, at
        // mass 10 it is 10 / 1 * 0.02 = 0.2.
        Assert.Equal(gained, ball.angularVelocity.Y, 3);
        // A positive turn about y takes +z towards +x.
        var forward = Vector3.Transform(Vector3.UnitZ, ball.transform.rotation);
        Assert.True(forward.X > 0f, $"forward {forward}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Drag_divides_velocity_by_one_plus_drag_times_step_every_step(float drag)
    {
        var (host, ball) = Ball();
        using var _ = host;
        ball.linearDrag = drag;
        ball.angularDrag = drag;
        ball.velocity = new Vector3(10, 0, 0);
        ball.angularVelocity = new Vector3(0, 0, 4);

        host.Step(10);

        // With drag 5 each step divides by 1.1, so ten steps keep about 0.386 and the speed of 10
        // falls to about 3.86. Drag 0 keeps all of it.
        float kept = MathF.Pow(1f / (1f + drag * dt), 10);
        Assert.Equal(10f * kept, ball.velocity.X, 3);
        Assert.Equal(4f * kept, ball.angularVelocity.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_pulls_only_bodies_that_use_it(bool useGravity)
    {
        var (host, ball) = Ball(position: new Vector3(0, 10, 0));
        using var _ = host;
        ball.useGravity = useGravity;

        host.Step(50); // one second

        if (useGravity)
        {
            // InRange takes the lower bound first, hence the more negative number. Up to 3% of the
            // ideal speed may be missing.
            Assert.InRange(ball.velocity.Y, -9.81f, -9.81f * 0.97f);
            // The exact fall is half of 9.81, but adding speed before moving in 50 steps gives
            // 0.51 of it, so the range leaves room for stepping error.
            Assert.InRange(ball.transform.position.Y, 10f - 9.81f * 0.55f, 10f - 9.81f * 0.45f);
        }
        else
        {
            Assert.Equal(Vector3.Zero, ball.velocity);
            Assert.Equal(10f, ball.transform.position.Y);
        }
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_never_pushed_back()
    {
        RigidBody mover = null!, crate = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var m = PhysicsScene.Box(s, "mover", Vector3.Zero, Vector3.One).sceneObject;
            // The mover weighs 0.01 against the crate's 100, so if mass counted in the contact the
            // mover would visibly be held up.
            mover = PhysicsScene.Body(m, kinematic: true, mass: 0.01f);
            var c = PhysicsScene.Box(s, "crate", new Vector3(1.5f, 0, 0), Vector3.One).sceneObject;
            crate = PhysicsScene.Body(c, mass: 100f);
        });

        // The mover walks by its transform, as a navigation agent moves a character.
        for (int i = 0; i < 50; i++)
        {
            mover.transform.position += new Vector3(0.04f, 0, 0);
            t.Step();
        }

        Assert.Equal(2f, mover.transform.position.X, 4);
        Assert.Equal(2f, mover.position.X, 2);
        // The faces start 0.5 apart. With the mover at 2 its face is at 2.5, which puts the
        // crate's centre at 3; 2.9 tolerates a slight overlap.
        Assert.True(crate.transform.position.X > 2.9f, $"the crate should be pushed ahead, it is at {crate.transform.position}");
        Assert.Equal(2f, mover.velocity.X, 2); // the speed it followed its transform with
    }

    [Fact]
    public void A_kinematic_body_turns_with_its_transform()
    {
        RigidBody mover = null!;
        using var t = PhysicsScene.Start(s => mover = PhysicsScene.Body(PhysicsScene.Box(s, "mover", Vector3.Zero, Vector3.One).sceneObject, kinematic: true));
        t.Step();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);

        mover.transform.rotation = turn;
        t.Step();

        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, mover.rotation)) > 0.99999f, $"body turned to {mover.rotation}");
        Assert.Equal(0.2f / dt, mover.angularVelocity.Y, 2);
    }

    [Fact]
    public void Move_position_takes_a_kinematic_body_there_in_one_step_and_then_sets_its_transform()
    {
        RigidBody mover = null!;
        using var t = PhysicsScene.Start(s => mover = PhysicsScene.Body(PhysicsScene.Box(s, "mover", Vector3.Zero, Vector3.One).sceneObject, kinematic: true));
        t.Step();

        mover.MovePosition(new Vector3(0, 0, 0.5f));
        mover.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f));
        Assert.Equal(Vector3.Zero, mover.transform.position); // nothing moves until the step
        t.Step();

        Assert.Equal(0.5f, mover.transform.position.Z, 4);
        Assert.Equal(0.5f / dt, mover.velocity.Z, 2);
        // For a turn about x alone, the quaternion's X is the sine of half the angle.
        Assert.Equal(0.1f, 2f * MathF.Asin(mover.transform.rotation.X), 4);
        // The move needed a speed of 0.5 / 0.02 = 25; further steps show that this speed does not
        // carry the body past its target.
        t.Step(3);
        Assert.Equal(0.5f, mover.transform.position.Z, 4); // and it stays where it was sent
    }

    [Fact]
    public void A_body_switched_from_kinematic_to_dynamic_takes_a_knock_back_and_stops_when_switched_back()
    {
        RigidBody enemy = null!;
        using var t = PhysicsScene.Start(s => enemy = PhysicsScene.Body(PhysicsScene.Sphere(s, "enemy", Vector3.Zero, 0.5f).sceneObject, kinematic: true, mass: 2f));
        t.Step();

        // The switch comes before the push, so the impulse meets a dynamic body: -4 / 2 = -2, and
        // ten steps carry it to -0.4.
        enemy.isKinematic = false;
        enemy.AddForce(new Vector3(0, 0, -4), ForceMode.Impulse);
        t.Step(10);
        Assert.Equal(-2f, enemy.velocity.Z, 3);
        Assert.Equal(-2f * 10 * dt, enemy.transform.position.Z, 3);

        enemy.isKinematic = true;
        var parked = enemy.transform.position;
        t.Step(10);
        Assert.Equal(parked, enemy.transform.position);
        Assert.Equal(0f, enemy.velocity.Z, 4);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_puts_the_body_there()
    {
        var (host, ball) = Ball();
        using var _ = host;
        ball.velocity = new Vector3(1, 0, 0);
        host.Step(5);

        ball.transform.position = new Vector3(0, 20, 0); // a respawn
        host.Step();

        Assert.Equal(20f, ball.position.Y, 4);
        // The 0.1 travelled before the respawn is gone, while the velocity of 1 survives and adds
        // 0.02.
        Assert.Equal(dt, ball.transform.position.X, 4); // moved on from there at the speed it had
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var (host, ball) = Ball();
        using var _ = host;
        ball.constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY;

        ball.AddForce(new Vector3(5, 5, 0), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(3, 3, 0), ForceMode.VelocityChange);
        host.Step(5);

        // Frozen axes are compared exactly, since nothing may leak into them; the free axes get
        // the whole push within rounding.
        Assert.Equal(0f, ball.velocity.X);
        Assert.Equal(5f, ball.velocity.Y, 4);
        Assert.Equal(0f, ball.angularVelocity.Y);
        Assert.Equal(3f, ball.angularVelocity.X, 3);
        Assert.Equal(0f, ball.transform.position.X);
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would change nothing and
    /// fail for want of a warning.
    /// </summary>
    public static TheoryData<string> NonFiniteInputs => new()
    {
        "velocity", "angular velocity", "force", "torque", "move position", "transform position", "mass", "drag",
    };

    [Theory]
    [MemberData(nameof(NonFiniteInputs))]
    public void Non_finite_input_is_refused_with_a_warning_and_never_reaches_the_world(string input)
    {
        var (host, ball) = Ball();
        using var _ = host;
        ball.velocity = new Vector3(1, 0, 0);
        host.Step();
        // Listening starts after the setup step, so only lines logged from the bad input onwards
        // are collected.
        using var log = new LogCapture();

        switch (input)
        {
            case "velocity": ball.velocity = new Vector3(float.NaN, 0, 0); break;
            case "angular velocity": ball.angularVelocity = new Vector3(0, float.PositiveInfinity, 0); break;
            case "force": ball.AddForce(new Vector3(float.NaN, 1, 0)); break;
            case "torque": ball.AddTorque(new Vector3(float.NegativeInfinity, 0, 0), ForceMode.Force); break;
            case "move position": ball.MovePosition(new Vector3(0, float.NaN, 0)); break;
            case "transform position": ball.transform.position = new Vector3(float.NaN, 0, 0); break;
            case "mass": ball.mass = float.NaN; break;
            // Negative rather than non-finite: a drag below zero has to be refused as well.
            case "drag": ball.linearDrag = -3f; break;
        }
        host.Step(3);

        Assert.Contains(log.lines, l => l.level == PlatformLogLevel.Warning && l.text.StartsWith("physics: "));
        Assert.True(float.IsFinite(ball.position.X) && float.IsFinite(ball.position.Y), $"position {ball.position}");
        // A refused value leaves the earlier one standing, so the ball still moves at 1 whichever
        // input was bad.
        Assert.Equal(1f, ball.velocity.X, 4);
        Assert.True(ball.mass > 0f && ball.linearDrag >= 0f);
        // Finding the ball's collider at the body's position shows the world still holds it there;
        // the second slot would reveal a duplicate.
        Assert.Equal(1, PhysicsWorld.OverlapSphere(ball.position, 0.1f, new Collider[2]));
    }

    [Fact]
    public void A_repeated_bad_pose_warns_once()
    {
        var (host, ball) = Ball();
        using var _ = host;
        using var log = new LogCapture();

        for (int i = 0; i < 5; i++)
        {
            ball.transform.position = new Vector3(float.NaN, 0, 0);
            host.Step();
        }

        // Counts lines of every level, so five bad poses in a row may log one line in total.
        Assert.Single(log.lines);
    }
}
