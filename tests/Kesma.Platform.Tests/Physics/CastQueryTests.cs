/*
 * Checks ray and sphere casts against single shapes and small scenes, comparing collider, point,
 * normal and distance with values worked out by hand. PhysicsScene.Start builds the scene, and one
 * step follows before the static PhysicsWorld is queried. For the table-driven cases Target turns
 * a shape's name into an object called "target", so a row needs only that name and its numbers.
 * The remaining tests cover layer masks, reach, triggers, casts that begin inside a shape, child
 * colliders and refused arguments.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// The casts go through the static PhysicsWorld, so these tests must not overlap with others that
/// set up a scene.
/// </summary>
[Collection("Serial")]
public sealed class CastQueryTests
{
    /// <summary>
    /// Absolute slack for points, unit normals and distances alike.
    /// </summary>
    const float tolerance = 2e-3f;

    /// <summary>One target named "target", built by name, so the cases below read as a table.</summary>
    static void Target(SceneBuilder s, string shape)
    {
        // A name with no case adds nothing, so a misspelt row shows up as a cast that hits
        // nothing.
        switch (shape)
        {
            case "box":
                // Sizes are full lengths: 2 deep around z = 10 puts the near face at z = 9.
                PhysicsScene.Box(s, "target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
                break;
            case "sphere":
                PhysicsScene.Sphere(s, "target", new Vector3(0, 0, 5), 1f);
                break;
            case "scaled sphere": // radius 0.5 on an object of scale 2
                // The scale makes the radius 1, so the near point lies at z = 4, as on the plain
                // sphere.
                PhysicsScene.Sphere(s, "target", new Vector3(0, 0, 5), 0.5f).transform.localScale = new Vector3(2, 2, 2);
                break;
            case "capsule along y":
            case "capsule along x":
                var capsule = s.Object("target", new Vector3(0, 0, 5)).AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f;
                // The height includes the caps: 3 less two radii of 0.5 leaves a straight part of
                // 2, with cap centres 1 from the middle.
                capsule.height = 3f;
                // The last letter of the name chooses the axis.
                capsule.direction = shape.EndsWith('x') ? CapsuleDirection.X : CapsuleDirection.Y;
                break;
            case "ground wound one way":
            case "ground wound the other way":
                var ground = s.Object("target").AddComponent<MeshCollider>();
                var corners = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
                // By the right-hand rule the first index list faces up and the second down. The
                // rows expect the same upward normal from both when the ray comes from above.
                ground.SetMesh(corners, shape.EndsWith("one way") ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 });
                break;
            case "turned box": // long along z, turned 90° about y so its long side lies across the ray's path
                var box = PhysicsScene.Box(s, "target", new Vector3(0, 0, 10), new Vector3(1, 1, 4));
                // After the turn the box spans x from -2 to 2 and is 1 deep, with its near face at
                // z = 9.5. The row's ray at x = 1.5 would miss it if the rotation were ignored, as
                // the box would reach only to x = 0.5.
                box.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
        }
    }

    /// <summary>
    /// 0.25 - 0.16 leaves 0.09, whose root is 0.3, so the ray meets the cap at z = 4.7. Dividing
    /// the offsets 0.4 and -0.3 by the radius 0.5 gives the normal's parts, 0.8 and -0.6.
    /// </summary>
    static readonly float capCut = 5f - MathF.Sqrt(0.25f - 0.16f); // where a ray 0.4 off a cap's centre meets it

    // target, ray origin, ray direction, expected point, expected normal
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Rays => new()
    {
        { "box", Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 9), -Vector3.UnitZ },
        { "sphere", new Vector3(0.5f, 0, 0), Vector3.UnitZ, new Vector3(0.5f, 0, 5 - MathF.Sqrt(0.75f)), new Vector3(0.5f, 0, -MathF.Sqrt(0.75f)) },
        { "scaled sphere", Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 4), -Vector3.UnitZ },
        { "capsule along y", new Vector3(0, 1f, 0), Vector3.UnitZ, new Vector3(0, 1f, 4.5f), -Vector3.UnitZ },
        { "capsule along y", new Vector3(0, 1.4f, 0), Vector3.UnitZ, new Vector3(0, 1.4f, capCut), new Vector3(0, 0.8f, -0.6f) },
        { "capsule along x", new Vector3(1.4f, 0, 0), Vector3.UnitZ, new Vector3(1.4f, 0, capCut), new Vector3(0.8f, 0, -0.6f) },
        { "ground wound one way", new Vector3(1, 5, 2), -Vector3.UnitY, new Vector3(1, 0, 2), Vector3.UnitY },
        { "ground wound the other way", new Vector3(1, 5, 2), -Vector3.UnitY, new Vector3(1, 0, 2), Vector3.UnitY },
        { "ground wound one way", new Vector3(1, -5, 2), Vector3.UnitY, new Vector3(1, 0, 2), -Vector3.UnitY },
        { "turned box", new Vector3(1.5f, 0, 0), Vector3.UnitZ, new Vector3(1.5f, 0, 9.5f), -Vector3.UnitZ },
    };

    /// <summary>
    /// The scaled sphere's row uses a direction of length 3, so the distance has to come out in
    /// world units and not in multiples of the direction. Ground hit from below must give a
    /// downward normal: the normal faces the ray's side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_point_normal_and_distance_where_it_meets_a_shape(string target, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        using var t = PhysicsScene.Start(s => Target(s, target));
        // The step brings the new colliders into the world before the cast looks for them.
        t.Step();

        Assert.True(PhysicsWorld.Raycast(origin, direction, out var hit));

        Assert.Equal("target", hit.collider.name);
        AssertClose(point, hit.point);
        AssertClose(Vector3.Normalize(normal), hit.normal);
        Assert.Equal(Vector3.Distance(origin, point), hit.distance, tolerance);
        // No target here has a body, so the hit's transform is the collider's own; with a body it
        // is the body's, as the child collider test shows.
        Assert.Same(hit.collider.transform, hit.transform);
    }

    // target, sphere origin, radius, direction, expected point on the target, expected normal, expected distance
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3, float> Sweeps => new()
    {
        { "box", Vector3.Zero, 0.5f, Vector3.UnitZ, new Vector3(0, 0, 9), -Vector3.UnitZ, 8.5f },
        { "sphere", Vector3.Zero, 0.5f, Vector3.UnitZ, new Vector3(0, 0, 4), -Vector3.UnitZ, 3.5f },
        // One unit off the line of centres, the spheres touch when their centres are 1.5 apart.
        { "sphere", new Vector3(1, 0, 0), 0.5f, Vector3.UnitZ, new Vector3(1 / 1.5f, 0, 5 - MathF.Sqrt(1.25f) / 1.5f), new Vector3(1, 0, -MathF.Sqrt(1.25f)), 5 - MathF.Sqrt(1.25f) },
        { "ground wound the other way", new Vector3(1, 5, 2), 0.5f, -Vector3.UnitY, new Vector3(1, 0, 2), Vector3.UnitY, 4.5f },
    };

    /// <summary>
    /// The distance is how far the sphere's centre travels, while the point lies on the target: 8.5
    /// and z = 9 for the box. In the row 1 unit off centre, touching at 1.5 apart leaves √1.25 ≈
    /// 1.118 along z, so the centre stops at z ≈ 3.882 and the contact lies at about (0.667, 0,
    /// 4.255).
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sphere_cast_reports_where_the_moving_sphere_first_touches(string target, Vector3 origin, float radius, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        using var t = PhysicsScene.Start(s => Target(s, target));
        t.Step();

        Assert.True(PhysicsWorld.SphereCast(origin, radius, direction, out var hit));

        Assert.Equal("target", hit.collider.name);
        AssertClose(point, hit.point);
        // The table may hold normals of any length; the off-centre row's is 1.5 long.
        AssertClose(Vector3.Normalize(normal), hit.normal);
        Assert.Equal(distance, hit.distance, tolerance);
    }

    /// <summary>
    /// The ray meets the box after 9 units and the sphere after 8.5, so limits of 8.9 and 8.4 each
    /// fall 0.1 short. Mask layer 2 leaves out the box on layer 4.
    /// </summary>
    [Theory]
    [InlineData("ray", 4, 20f, true)]
    [InlineData("ray", 2, 20f, false)]
    [InlineData("ray", 4, 8.9f, false)]
    [InlineData("sphere", 4, 20f, true)]
    [InlineData("sphere", 2, 20f, false)]
    [InlineData("sphere", 4, 8.4f, false)]
    public void Casts_respect_their_layer_mask_and_distance(string cast, int maskLayer, float maxDistance, bool hits)
    {
        using var t = PhysicsScene.Start(s =>
        {
            Target(s, "box");
            // Target returns nothing, so the object is looked up by name to set its layer.
            s.scene.Find("target")!.layer = 4;
        });
        t.Step();
        int mask = LayerMask.Of(maskLayer);

        bool found = cast == "ray"
            ? PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance, mask)
            : PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, maxDistance, mask);

        Assert.Equal(hits, found);
    }

    /// <summary>
    /// The far box is added before the near one, so returning the first collider added would fail.
    /// The trigger stands in front of both, so its treatment decides which name comes back.
    /// </summary>
    [Fact]
    public void Casts_find_the_nearest_of_several_and_skip_triggers_when_told()
    {
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "far", new Vector3(0, 0, 10), Vector3.One);
            PhysicsScene.Box(s, "near", new Vector3(0, 0, 5), Vector3.One);
            PhysicsScene.Box(s, "zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        });
        t.Step();

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, triggers: QueryTriggers.Ignore));
        Assert.Equal("near", hit.collider.name);
        Assert.True(PhysicsWorld.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, triggers: QueryTriggers.Include));
        Assert.Equal("zone", hit.collider.name);
    }

    /// <summary>
    /// A start inside has no entry point, so the hit reports the origin itself, distance 0 and a
    /// normal straight against the cast.
    /// </summary>
    [Theory]
    [InlineData("ray")]
    [InlineData("sphere")]
    public void A_cast_that_starts_inside_a_collider_hits_it_at_distance_zero(string cast)
    {
        using var t = PhysicsScene.Start(s => PhysicsScene.Box(s, "target", Vector3.Zero, new Vector3(2, 2, 2)));
        t.Step();
        var origin = new Vector3(0.2f, 0, 0);

        Assert.True(cast == "ray"
            ? PhysicsWorld.Raycast(origin, Vector3.UnitX, out var hit)
            : PhysicsWorld.SphereCast(origin, 0.3f, Vector3.UnitX, out hit));

        // Exactly zero, with no tolerance.
        Assert.Equal(0f, hit.distance);
        AssertClose(origin, hit.point);
        AssertClose(-Vector3.UnitX, hit.normal);
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_body_and_its_transform()
    {
        RigidBody ship = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var root = s.Object("ship", new Vector3(0, 0, 6));
            ship = PhysicsScene.Body(root, kinematic: true);
            // The hull sits at its parent's origin, so the ray meets it around z = 6.
            PhysicsScene.Box(s, "hull", Vector3.Zero, new Vector3(2, 2, 2), parent: root);
        });
        t.Step();

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        // The collider is the child that was struck, while the body and transform are those of the
        // ship above it.
        Assert.Equal("hull", hit.collider.name);
        Assert.Same(ship, hit.rigidBody);
        Assert.Same(ship.transform, hit.transform);
    }

    [Theory]
    [InlineData("NaN origin")]
    [InlineData("zero direction")]
    [InlineData("negative distance")]
    [InlineData("negative radius")]
    public void Bad_casts_find_nothing_and_say_why(string mistake)
    {
        using var t = PhysicsScene.Start(s => Target(s, "box"));
        t.Step();
        // Opened after the scene has started, so a warning from building it cannot satisfy the
        // check.
        using var log = new LogCapture();

        // Each arm spoils one argument of a cast that would otherwise hit the box ahead. The last
        // arm is the negative radius.
        bool found = mistake switch
        {
            "NaN origin" => PhysicsWorld.Raycast(new Vector3(0, float.NaN, 0), Vector3.UnitZ, out _),
            "zero direction" => PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _),
            "negative distance" => PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f),
            _ => PhysicsWorld.SphereCast(Vector3.Zero, -0.5f, Vector3.UnitZ, out _),
        };

        Assert.False(found);
        // Only the level and the prefix are fixed, so the wording of the warnings can change
        // freely.
        Assert.Contains(log.lines, l => l.level == PlatformLogLevel.Warning && l.text.StartsWith("physics: "));
    }

    /// <summary>
    /// Measures the length of the difference, so the errors of the three axes count together.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
