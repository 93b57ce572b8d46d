/*
 * Checks how colliders follow their objects, find their bodies and answer changes to size, scale,
 * layer or trigger state. Scenes are built through PhysicsScene, and after a change the tests step
 * the simulation before asking the world, since shapes and contacts are brought up to date there.
 * Occupied probes single points through one shared buffer, while other tests read bounds, attached
 * bodies or where a ball ends up. The growth test goes deeper and compares a collider resized in
 * place with a twin rebuilt at each scale.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// The world, the layer settings and the probe buffer are static, so these tests must run one at a
/// time.
/// </summary>
[Collection("Serial")]
public sealed class ColliderTests
{
    /// <summary>
    /// Only the number of hits is read, so colliders left in it from an earlier probe do no harm.
    /// </summary>
    static readonly Collider[] buffer = new Collider[8];

    /// <summary>
    /// The probe has a radius of 0.05, so a point that close to the outside of a shape still counts
    /// as occupied. Test points should keep more than that from a surface.
    /// </summary>
    static bool Occupied(Vector3 point) => PhysicsWorld.OverlapSphere(point, 0.05f, buffer) > 0;

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent at x = 10 with scale 2 puts the box at 10 + 2 × 1 = 12, raises its centre to 2 ×
    /// 0.5 = 1 and doubles its size to (2, 4, 6).
    /// </summary>
    [Fact]
    public void Bounds_follow_the_lossy_scale_and_rotation_of_the_object()
    {
        BoxCollider box = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var parent = s.Object("parent", new Vector3(10, 0, 0));
            parent.transform.localScale = new Vector3(2, 2, 2);
            box = PhysicsScene.Box(s, "box", new Vector3(1, 0, 0), new Vector3(1, 2, 3), parent: parent);
            box.center = new Vector3(0, 0.5f, 0);
        });
        t.Step();
        AssertClose(new Vector3(12, 1, 0), box.bounds.center);
        AssertClose(new Vector3(2, 4, 6), box.bounds.size);

        // A quarter turn about y swaps the extents along x and z and leaves the centre, which lies
        // on the turning axis, where it was.
        box.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.Step();
        AssertClose(new Vector3(6, 4, 2), box.bounds.size);
    }

    /// <summary>
    /// The post has no body, so its transform alone places it. Position, radius and scale are
    /// changed in turn, each followed by one step.
    /// </summary>
    [Fact]
    public void A_static_collider_follows_its_transform_and_a_new_size_takes_effect_at_the_next_step()
    {
        SphereCollider post = null!;
        using var t = PhysicsScene.Start(s => post = PhysicsScene.Sphere(s, "post", Vector3.Zero, 0.5f));
        t.Step();
        Assert.True(Occupied(Vector3.Zero));

        post.transform.position = new Vector3(0, 0, 5);
        t.Step();
        Assert.False(Occupied(Vector3.Zero));
        Assert.True(Occupied(new Vector3(0, 0, 5)));

        post.radius = 2f;
        t.Step();
        // Radius 2 around z = 5 reaches to z = 7, so 6.8 is now inside.
        Assert.True(Occupied(new Vector3(0, 0, 6.8f)));

        post.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        t.Step();
        // Half the scale makes the radius 1 and the reach z = 6: 6.8 is free again and 5.9 still
        // inside.
        Assert.False(Occupied(new Vector3(0, 0, 6.8f)));
        Assert.True(Occupied(new Vector3(0, 0, 5.9f)));
    }

    [Fact]
    public void A_collider_belongs_to_the_nearest_enabled_body_up_its_parents_and_is_static_without_one()
    {
        RigidBody ship = null!, boat = null!;
        BoxCollider deck = null!, mast = null!, rock = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var shipObj = s.Object("ship");
            ship = PhysicsScene.Body(shipObj, kinematic: true);
            deck = PhysicsScene.Box(s, "deck", Vector3.Zero, Vector3.One, parent: shipObj);
            // The boat hangs below the deck, so the mast has two bodies above it, the boat first
            // and then the ship.
            var boatObj = s.Object("boat", Vector3.Zero, deck.sceneObject);
            boat = PhysicsScene.Body(boatObj, kinematic: true);
            mast = PhysicsScene.Box(s, "mast", Vector3.Zero, Vector3.One, parent: boatObj);
            rock = PhysicsScene.Box(s, "rock", new Vector3(5, 0, 0), Vector3.One);
        });
        t.Step();
        Assert.Same(ship, deck.attachedBody);
        Assert.Same(boat, mast.attachedBody);
        Assert.Null(rock.attachedBody);

        // No step is taken here: the attached body is found anew as soon as a body is switched.
        // The mast passes to the ship, and to nothing once that is off too.
        boat.enabled = false;
        Assert.Same(ship, mast.attachedBody);
        ship.enabled = false;
        Assert.Null(mast.attachedBody);
        Assert.Null(deck.attachedBody);

        ship.enabled = true;
        boat.enabled = true;
        Assert.Same(boat, mast.attachedBody);
        // A static collider moved under a body joins it, checked here after a step.
        rock.transform.SetParent(ship.transform);
        t.Step();
        Assert.Same(ship, rock.attachedBody);
    }

    /// <summary>
    /// The flag has no body of its own. It has to follow the ship's motion and also its own offset
    /// within the ship.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_object_moves_with_its_body_and_with_its_own_local_pose()
    {
        RigidBody ship = null!;
        SphereCollider flag = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var shipObj = s.Object("ship");
            ship = PhysicsScene.Body(shipObj);
            flag = PhysicsScene.Sphere(s, "flag", new Vector3(0, 2, 0), 0.3f, parent: shipObj);
        });
        ship.velocity = new Vector3(5, 0, 0);
        // Ten steps at 5 units a second carry the ship 1 unit, which makes a step 0.02 seconds.
        // One more step brings it to x = 1.1.
        t.Step(10);
        Assert.True(Occupied(new Vector3(1, 2, 0)));
        Assert.False(Occupied(new Vector3(0, 2, 0)));

        flag.transform.localPosition = new Vector3(0, 3, 0); // animated relative to its body
        t.Step();
        Assert.True(Occupied(new Vector3(1.1f, 3, 0)));
        // The old height must be empty as well, or the flag would have been copied and not moved.
        Assert.False(Occupied(new Vector3(1.1f, 2, 0)));
    }

    [Fact]
    public void A_collider_switched_to_trigger_stops_holding_things_up()
    {
        BoxCollider floor = null!;
        RigidBody ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            floor = PhysicsScene.Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = PhysicsScene.Body(PhysicsScene.Sphere(s, "ball", new Vector3(0, 0.5f, 0), 0.5f).sceneObject, gravity: true);
        });
        t.Step(30);
        // The floor's top is at y = 0 and the ball's radius 0.5, so a ball held up rests near 0.5.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);

        // Changed while the ball rests on the floor, so an existing contact has to be let go, not
        // just a new one prevented.
        floor.isTrigger = true;
        t.Step(30);
        Assert.True(ball.transform.position.Y < -0.5f, $"ball at {ball.transform.position}");
    }

    /// <summary>
    /// The case without ignoring proves that the wall stands in the way; otherwise passing through
    /// would show nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_on_layers_the_settings_keep_apart_pass_through_each_other(bool ignore)
    {
        RigidBody ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var wall = PhysicsScene.Box(s, "wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f)).sceneObject;
            wall.layer = 8;
            var obj = PhysicsScene.Sphere(s, "ball", Vector3.Zero, 0.5f).sceneObject;
            obj.layer = 2;
            ball = PhysicsScene.Body(obj);
        });
        // Both cases set the pair outright, so neither relies on what an earlier test left in the
        // settings.
        PhysicsSettings.IgnoreLayerCollision(2, 8, ignore);
        ball.velocity = new Vector3(0, 0, 5);

        // Fifty steps are one second, so a free ball reaches z = 5. The wall's face is at 2.75,
        // which stops the centre of a ball of radius 0.5 near 2.25.
        t.Step(50);

        if (ignore) Assert.True(ball.transform.position.Z > 4.9f, $"ball at {ball.transform.position}");
        else Assert.True(ball.transform.position.Z < 2.5f, $"ball at {ball.transform.position}");
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("made a trigger")]
    [InlineData("moved away")]
    public void A_body_asleep_on_a_floor_wakes_and_falls_when_the_floor_is_taken_away(string how)
    {
        BoxCollider floor = null!;
        RigidBody ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            floor = PhysicsScene.Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = PhysicsScene.Body(PhysicsScene.Sphere(s, "ball", new Vector3(0, 0.5f, 0), 0.5f).sceneObject, gravity: true);
        });
        t.Step(200);
        // Without this check a ball that never slept would fall anyway, and the waking would go
        // untested.
        Assert.True(ball.isSleeping);

        switch (how)
        {
            case "disabled": floor.enabled = false; break;
            case "made a trigger": floor.isTrigger = true; break;
            // The floor's top drops to -4.5, deep enough for the ball to pass -1 before it could
            // land again.
            default: floor.transform.position = new Vector3(0, -5, 0); break;
        }
        // Nothing touches the ball itself, so the change to the floor has to wake it.
        t.Step(30);

        Assert.True(ball.transform.position.Y < -1f, $"ball at {ball.transform.position}");
    }

    /// <summary>
    /// The wedge's lowest corners lie at its object's own y = 0, so lying on its base on ground
    /// whose top is at 0 it ends with its position near 0, after a drop from 2.
    /// </summary>
    [Fact]
    public void A_convex_mesh_is_a_solid_that_rests_on_the_ground()
    {
        RigidBody rock = null!;
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var obj = s.Object("rock", new Vector3(0, 2, 0));
            var mesh = obj.AddComponent<MeshCollider>();
            // A unit tetrahedron-like wedge: the hull of its corners is a solid.
            mesh.SetMesh(new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0, 0, 0.5f), new Vector3(0, 1, 0) }, new[] { 0, 1, 2, 0, 1, 3, 1, 2, 3, 2, 0, 3 });
            mesh.convex = true;
            rock = PhysicsScene.Body(obj, gravity: true);
        });
        t.Step(100);
        Assert.InRange(rock.transform.position.Y, -0.05f, 0.1f);
    }

    public static TheoryData<string> Degenerates => new()
    {
        "box of zero width", "sphere of zero radius", "capsule of negative radius", "mesh with a bad index", "mesh with a ragged index list",
    };

    /// <summary>
    /// Each mistake is made on a collider that already works, so there is an earlier shape to fall
    /// back on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Degenerates))]
    public void A_shape_without_size_is_refused_with_a_warning_and_the_old_size_kept(string mistake)
    {
        Collider collider = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var obj = s.Object("thing");
            // The last arm serves both mesh mistakes.
            collider = mistake switch
            {
                "box of zero width" => obj.AddComponent<BoxCollider>(),
                "sphere of zero radius" => obj.AddComponent<SphereCollider>(),
                "capsule of negative radius" => obj.AddComponent<CapsuleCollider>(),
                _ => obj.AddComponent<MeshCollider>(),
            };
            // Unlike the other kinds, the mesh collider is given a valid shape first: one triangle
            // around the origin, which the probe at the end must still find.
            if (collider is MeshCollider m) m.SetMesh(new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 0, 1) }, new[] { 0, 1, 2 });
        });
        t.Step();
        // Opened after the first step, so the single line expected below has to come from the
        // refusal, and the step after it must add none.
        using var log = new LogCapture();

        // The box, sphere and capsule are expected to keep the values they started with: size 1 on
        // each side and radius 0.5.
        switch (collider)
        {
            case BoxCollider box: box.size = new Vector3(0, 1, 1); Assert.Equal(Vector3.One, box.size); break;
            case SphereCollider sphere: sphere.radius = 0f; Assert.Equal(0.5f, sphere.radius); break;
            case CapsuleCollider capsule: capsule.radius = -1f; Assert.Equal(0.5f, capsule.radius); break;
            case MeshCollider mesh:
                // Index 3 points past the last of three corners, and two indices do not make up a
                // triangle.
                bool taken = mistake.EndsWith("bad index")
                    ? mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 3 })
                    : mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1 });
                Assert.False(taken);
                // The count alone would not tell the old mesh from the new one; together with the
                // false result it shows that the earlier triangle stayed.
                Assert.Equal(1, mesh.triangleCount);
                break;
        }
        t.Step();

        var warning = Assert.Single(log.lines);
        Assert.StartsWith("physics: refused", warning.text);
        Assert.True(Occupied(new Vector3(0, 0.01f, 0)), "the collider keeps working at its old size");
    }

    /// <summary>A collider of each kind, off-centre, with what forces its twin to be built anew.</summary>
    static readonly Dictionary<string, (Func<SceneObject, Collider> add, Action<Collider> rebuild)> growers = new()
    {
        ["sphere"] = (o => { var c = o.AddComponent<SphereCollider>(); c.radius = 0.8f; c.center = new Vector3(0, 0.5f, 0.2f); return c; },
            c => ((SphereCollider)c).radius = ((SphereCollider)c).radius),
        ["box"] = (o => { var c = o.AddComponent<BoxCollider>(); c.size = new Vector3(2, 1, 3); c.center = new Vector3(0.3f, 0.5f, 0); return c; },
            c => ((BoxCollider)c).size = ((BoxCollider)c).size),
        ["capsule"] = (o => { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.4f; c.height = 2.5f; c.direction = CapsuleDirection.Z; c.center = new Vector3(0, 0.4f, 0); return c; },
            c => ((CapsuleCollider)c).height = ((CapsuleCollider)c).height),
        ["short capsule"] = (o => { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.5f; c.height = 0.6f; return c; },
            c => ((CapsuleCollider)c).height = ((CapsuleCollider)c).height),
    };

    /// <summary>
    /// Pairs each of the four kinds with three places for the collider, twelve cases in all. The
    /// short capsule's height of 0.6 is less than its diameter of 1, so it has no straight part.
    /// </summary>
    public static TheoryData<string, string> Growths()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in growers.Keys)
            foreach (var host in new[] { "static", "on its body", "under a body" }) data.Add(kind, host);
        return data;
    }

    /// <summary>
    /// A unit growing in at its spawn: its root scales up frame by frame. Its collider keeps its one shape
    /// all the while, resized in place, and has every frame the size and place of a twin built anew at that
    /// scale. Shrunk to nothing and grown again (a unit popping in from a zero scale) it keeps that shape
    /// aside meanwhile, touching nothing and saying nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Growths))]
    public void A_collider_growing_with_its_object_keeps_its_shape_and_matches_one_built_at_each_scale(string kind, string host)
    {
        var (add, rebuild) = growers[kind];
        // Builds one unit: a tilted root, a kinematic body on it unless the case is static, and
        // the collider on the root or on a child. The tilt makes the bounds depend on rotation as
        // well as scale.
        SceneObject Unit(SceneBuilder s, string name, Vector3 at, out Collider collider)
        {
            var root = s.Object(name, at);
            root.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.1f);
            if (host != "static") PhysicsScene.Body(root, kinematic: true);
            var holder = root;
            if (host == "under a body")
            {
                holder = s.Object(name + " part", at, root);
                // Sets the offset within the root afresh, so grower and twin have the same one
                // although their places in the world differ.
                holder.transform.localPosition = new Vector3(1, 0.5f, 0);
            }
            collider = add(holder);
            return root;
        }
        SceneObject grower = null!, twin = null!;
        Collider grown = null!, built = null!;
        using var t = PhysicsScene.Start(s =>
        {
            grower = Unit(s, "grower", new Vector3(0, 0, 0), out grown);
            // Standing 40 away along z, the twin cannot meet the grower, and taking 40 off its
            // centre makes the bounds comparable.
            twin = Unit(s, "twin", new Vector3(0, 0, 40), out built);
        });
        t.Step();

        // Scales the grower from 0.05 to 1 in 31 frames with a step after each. Every frame must
        // show the one shape first seen in this run, and with a twin also the same bounds.
        void Grow(bool withTwin)
        {
            Jitter2.Collision.Shapes.RigidBodyShape? kept = null;
            for (int f = 0; f <= 30; f++)
            {
                var scale = new Vector3(0.05f + 0.95f * f / 30f);
                grower.transform.localScale = scale;
                if (withTwin)
                {
                    twin.transform.localScale = scale;
                    // Comes after the new scale is set and before the step, so the twin's new
                    // shape is made at this frame's scale.
                    rebuild(built);
                }
                t.Step();
                // Taken after the first step, when the collider has its shape.
                kept ??= grown.shapes[0];
                Assert.Same(kept, Assert.Single(grown.shapes));
                if (!withTwin) continue;
                AssertClose(built.bounds.size, grown.bounds.size);
                AssertClose(built.bounds.center - new Vector3(0, 0, 40), grown.bounds.center);
            }
        }
        Grow(withTwin: true);
        // Read at full size, so the probes before and after shrinking look at a place known to be
        // filled.
        var centre = grown.bounds.center;
        Assert.True(Occupied(centre));
        var shape = grown.shapes[0];
        grower.transform.localScale = Vector3.Zero;
        // A scale of zero on all axes must pass without a word, unlike the box flattened on one
        // axis in the next test.
        using (var log = new LogCapture())
        {
            t.Step(3);
            Assert.Empty(log.lines);
        }
        // While shrunk the collider lists no shape at all, so the one it keeps is held elsewhere.
        Assert.Empty(grown.shapes);
        Assert.False(Occupied(centre));
        Grow(withTwin: false);
        // The very same object as before shrinking, which shows that the shape was put aside and
        // taken up again, not built anew.
        Assert.Same(shape, grown.shapes[0]);
        Assert.True(Occupied(grown.bounds.center));
    }

    [Fact]
    public void A_collider_scaled_to_nothing_touches_nothing_until_it_has_a_size_again()
    {
        BoxCollider box = null!;
        using var t = PhysicsScene.Start(s => box = PhysicsScene.Box(s, "crate", Vector3.Zero, Vector3.One));
        t.Step();
        using var log = new LogCapture();

        // Flat along y only: the box has no volume, though two of its axes keep their size.
        box.transform.localScale = new Vector3(1, 0, 1);
        t.Step(3);
        Assert.False(Occupied(Vector3.Zero));
        // Three steps at this scale may give one warning between them, not one each.
        var warning = Assert.Single(log.lines);
        Assert.Equal(PlatformLogLevel.Warning, warning.level);
        // The warning has to name the object, so that it can be found in the scene.
        Assert.Contains("crate", warning.text);

        // Giving the size back is enough: the next step makes the box solid again with no other
        // call.
        box.transform.localScale = Vector3.One;
        t.Step();
        Assert.True(Occupied(Vector3.Zero));
    }
}
