/*
 * Checks that a collider with no rigid body is asleep after two steps, and that a sleeping one
 * still holds up a falling ball and still notices a body crossing its trigger volume. Each test
 * builds its scene in PhysicsScene.Start, advances it by hand with Step, then reads the collider,
 * the ball's height or the TriggerLog journal. That journal is static, so the trigger test empties
 * it before its scene starts.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// Colliders without a body never move, so their homes in the physics world sleep after the first step: a stage
/// of coasts, reefs and counters costs the step nothing from its first frames. Sleeping must not make them
/// any less solid, nor stop them sensing.
/// </summary>
[Collection("Serial")]
public sealed class StaticSleepTests
{
    /// <summary>
    /// A 10 by 10 quad climbing from y 0 at z -5 to y 2 at z 5, which Mesh splits into two
    /// triangles along the diagonal from corner 0 to corner 2.
    /// </summary>
    static readonly Vector3[] slope = [new(-5, 0, -5), new(5, 0, -5), new(5, 2, 5), new(-5, 2, 5)];

    public static TheoryData<string> Kinds => new() { "box", "sphere", "mesh", "trigger" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a kind added to Kinds without its own
    /// arm would be tested as a mesh.
    /// </summary>
    static Collider Static(SceneBuilder s, string kind, Vector3 position) => kind switch
    {
        "box" => PhysicsScene.Box(s, kind, position, new Vector3(4, 1, 4)),
        "sphere" => PhysicsScene.Sphere(s, kind, position, 1f),
        "trigger" => PhysicsScene.Box(s, kind, position, new Vector3(4, 1, 4), trigger: true),
        _ => Mesh(s, kind, position),
    };

    static MeshCollider Mesh(SceneBuilder s, string name, Vector3 position)
    {
        var mesh = s.Object(name, position).AddComponent<MeshCollider>();
        Assert.True(mesh.SetMesh(slope, [0, 2, 1, 0, 3, 2]));
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_static_collider_sleeps_from_its_first_steps(string kind)
    {
        Collider collider = null!;
        using var t = PhysicsScene.Start(s => collider = Static(s, kind, Vector3.Zero));
        t.Step(2);

        Assert.NotNull(collider.staticBody);
        Assert.False(collider.staticBody!.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_still_lands_on_a_sleeping_floor_made_before_or_during_play(bool addedInPlay)
    {
        RigidBody ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            if (!addedInPlay) PhysicsScene.Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = PhysicsScene.Body(PhysicsScene.Sphere(s, "ball", new Vector3(0, 3, 0), 0.5f).sceneObject, gravity: true);
        });
        if (addedInPlay)
        {
            var floor = new SceneObject("floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        }
        t.Step(150);

        // The floor's top is at -0.5 + 0.5 = 0, so a ball of radius 0.5 rests with its centre at
        // 0.5, compared to one decimal place.
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void A_sleeping_trigger_still_reports_a_body_walking_in()
    {
        RigidBody walker = null!;
        TriggerLog.Take();
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "area", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true).sceneObject.AddComponent<TriggerLog>();
            walker = PhysicsScene.Body(PhysicsScene.Sphere(s, "walker", Vector3.Zero, 0.5f).sceneObject, kinematic: true);
        });
        t.Step();
        // Fifty moves of 0.2 go from x 0 to 10. The area spans 4 to 6, so a sphere of radius 0.5
        // touches it from 3.5 to 6.5 and ends well clear.
        for (int i = 0; i < 50; i++)
        {
            walker.transform.position += new Vector3(0.2f, 0, 0);
            t.Step();
        }

        Assert.Equal(["area: enter walker", "area: leave walker"], TriggerLog.Take());
    }
}
