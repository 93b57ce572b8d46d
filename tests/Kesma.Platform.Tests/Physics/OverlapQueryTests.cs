/*
 * Runs PhysicsWorld.OverlapSphere and PhysicsWorld.OverlapBox against small hand-built scenes and
 * checks both the returned count and what lands in the caller's buffer. Each test builds its
 * colliders through PhysicsScene.Start, steps the host once, and only then queries. The cases
 * cover layer masks, buffer limits, trigger handling, turned boxes, meshes and malformed shapes.
 * The last test places its probes from the colliders' own transforms, so its expected answers are
 * worked out apart from the query.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// these tests go through the static PhysicsWorld and change the static PhysicsSettings.
/// </summary>
[Collection("Serial")]
public sealed class OverlapQueryTests
{
    /// <summary>
    /// Reads only the first count entries, so null slots or leftovers from an earlier query never
    /// reach c.name. Sorting by ordinal keeps the tests independent of the order in which a query
    /// lists its hits.
    /// </summary>
    static string[] Names(Collider[] buffer, int count) =>
        buffer.Take(count).Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The expected names must stand in ordinal order, as Names returns them and arrays are
    /// compared place by place. The last row is an empty mask, which must match nothing.
    /// </summary>
    public static TheoryData<int[], string[]> Masks => new()
    {
        { new[] { 3 }, new[] { "three" } },
        { new[] { 3, 5 }, new[] { "five", "three" } },
        { new[] { 0, 3, 5 }, new[] { "five", "three", "zero" } },
        { Array.Empty<int>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Overlaps_see_only_the_layers_in_their_mask(int[] layers, string[] expected)
    {
        using var t = PhysicsScene.Start(s =>
        {
            // Gets no explicit layer, and the row with layer 0 expects it, so this also checks the
            // default layer.
            PhysicsScene.Sphere(s, "zero", new Vector3(0, 0, 0.5f), 0.2f);
            PhysicsScene.Sphere(s, "three", new Vector3(0.5f, 0, 0), 0.2f).sceneObject.layer = 3;
            PhysicsScene.Sphere(s, "five", new Vector3(-0.5f, 0, 0), 0.2f).sceneObject.layer = 5;
            // On a layer that some masks admit but 5 units away, so a query that filtered by layer
            // and forgot distance would fail.
            PhysicsScene.Sphere(s, "far", new Vector3(5, 0, 0), 0.2f).sceneObject.layer = 3;
        });
        t.Step();
        var buffer = new Collider[8];
        int mask = LayerMask.Of(layers);

        Assert.Equal(expected, Names(buffer, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, buffer, mask)));
        // The size argument holds half extents: (1, 1, 1) is a box two units wide. The buffer
        // still holds the sphere query's hits, which Names ignores past the new count.
        Assert.Equal(expected, Names(buffer, PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(1, 1, 1), Quaternion.Identity, buffer, mask)));
    }

    [Theory]
    [InlineData("sphere", 1)]
    [InlineData("sphere", 3)]
    [InlineData("sphere", 5)]
    [InlineData("sphere", 8)]
    [InlineData("box", 2)]
    [InlineData("box", 8)]
    public void Overlaps_write_at_most_their_buffer_and_return_what_they_wrote(string query, int size)
    {
        using var t = PhysicsScene.Start(s =>
        {
            // Centres run from x = -0.6 to 0.6 in steps of 0.3, so all five crates lie well within
            // either query and only the buffer size can limit the count.
            for (int i = 0; i < 5; i++) PhysicsScene.Box(s, $"crate{i}", new Vector3(i * 0.3f - 0.6f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        });
        t.Step();
        var buffer = new Collider[size];
        int count = query == "sphere"
            ? PhysicsWorld.OverlapSphere(Vector3.Zero, 2f, buffer)
            : PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(2, 2, 2), Quaternion.Identity, buffer);

        Assert.Equal(Math.Min(size, 5), count);
        // A collider written into two slots would make the distinct count smaller than the
        // returned one.
        Assert.Equal(count, buffer.Take(count).Distinct().Count());
        Assert.All(buffer.Take(count), c => Assert.NotNull(c));
        Assert.All(buffer.Skip(count), c => Assert.Null(c)); // nothing written past the count
    }

    [Fact]
    public void An_empty_or_missing_buffer_finds_nothing_and_warns_once()
    {
        using var t = PhysicsScene.Start(s => PhysicsScene.Sphere(s, "ball", Vector3.Zero, 1f));
        t.Step();
        // Opened after the scene has started and stepped, so that only lines logged by the queries
        // are counted.
        using var log = new LogCapture();

        Assert.Equal(0, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, Array.Empty<Collider>()));
        Assert.Equal(0, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, null!));
        Assert.Equal(0, PhysicsWorld.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Array.Empty<Collider>()));

        // Three refused calls, two spheres and a box, must share a single warning.
        var warning = Assert.Single(log.lines);
        Assert.Equal(PlatformLogLevel.Warning, warning.level);
        Assert.StartsWith("physics: ", warning.text);
        // A usable buffer must still work after the refusals.
        Assert.Equal(1, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, new Collider[1]));
    }

    // A thin bar, four units long along its own x, and a small ball 1.5 units above the bar's middle.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, false)] // its world box reaches the ball, the bar itself does not
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(180f, false)]
    public void A_turned_thin_box_overlaps_a_ball_only_when_turned_towards_it(float degreesAboutZ, bool hits)
    {
        using var t = PhysicsScene.Start(s => PhysicsScene.Sphere(s, "ball", new Vector3(0, 1.5f, 0), 0.2f));
        t.Step();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesAboutZ * MathF.PI / 180f);

        // Half extents again, so the bar reaches 2 units from its middle. The ball's lowest point
        // is at y = 1.3: upright, the bar passes it; at 45 degrees the bar's axis runs about 1.06
        // from the ball's centre, far more than 0.2 + 0.05.
        int count = PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(2f, 0.05f, 0.05f), turn, new Collider[4]);

        Assert.Equal(hits ? 1 : 0, count);
    }

    [Theory]
    [InlineData(QueryTriggers.UseSettings, true, new[] { "solid", "zone" })]
    [InlineData(QueryTriggers.UseSettings, false, new[] { "solid" })]
    [InlineData(QueryTriggers.Include, false, new[] { "solid", "zone" })]
    [InlineData(QueryTriggers.Ignore, true, new[] { "solid" })]
    public void Overlaps_see_triggers_as_told(QueryTriggers triggers, bool settingsSayYes, string[] expected)
    {
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
            PhysicsScene.Sphere(s, "solid", Vector3.Zero, 0.5f);
        });
        t.Step();
        // The Include and Ignore rows set this to the opposite of what they ask for, so the
        // argument has to win over the setting.
        PhysicsSettings.queriesHitTriggers = settingsSayYes;
        var buffer = new Collider[4];

        Assert.Equal(expected, Names(buffer, PhysicsWorld.OverlapSphere(Vector3.Zero, 0.1f, buffer, triggers: triggers)));
    }

    [Fact]
    public void A_mesh_collider_is_listed_once_however_many_of_its_triangles_touch()
    {
        using var t = PhysicsScene.Start(s =>
        {
            var ground = s.Object("ground").AddComponent<MeshCollider>();
            // Both triangles are wound so that their normals point up, towards the probes.
            ground.SetMesh(
                new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
                new[] { 0, 2, 1, 0, 3, 2 });
        });
        t.Step();
        var buffer = new Collider[4];

        // The sphere sits on the diagonal both triangles share.
        Assert.Equal(new[] { "ground" }, Names(buffer, PhysicsWorld.OverlapSphere(new Vector3(1, 0.1f, 1), 0.5f, buffer)));
        // The centre is 1 above the plane with a radius of 0.5, so it misses by half a unit.
        Assert.Equal(0, PhysicsWorld.OverlapSphere(new Vector3(1, 1f, 1), 0.5f, buffer));
    }

    [Theory]
    [InlineData("NaN centre")]
    [InlineData("negative radius")]
    [InlineData("negative extent")]
    [InlineData("zero rotation")]
    public void Bad_query_shapes_find_nothing_and_say_why(string mistake)
    {
        // A well-formed query at the origin would hit this ball, so a count of zero comes from the
        // bad shape alone.
        using var t = PhysicsScene.Start(s => PhysicsScene.Sphere(s, "ball", Vector3.Zero, 1f));
        t.Step();
        using var log = new LogCapture();
        var buffer = new Collider[4];

        int count = mistake switch
        {
            "NaN centre" => PhysicsWorld.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, buffer),
            "negative radius" => PhysicsWorld.OverlapSphere(Vector3.Zero, -1f, buffer),
            "negative extent" => PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(1, -1, 1), Quaternion.Identity, buffer),
            _ => PhysicsWorld.OverlapBox(Vector3.Zero, Vector3.One, default, buffer),
        };

        Assert.Equal(0, count);
        Assert.Null(buffer[0]);
        Assert.Contains(log.lines, l => l.level == PlatformLogLevel.Warning && l.text.StartsWith("physics: "));
    }
    // Sphere queries against spheres and boxes take a direct test; these probes sit just inside and just
    // outside the reach of turned, shifted and scaled shapes, on a moving body and on static ground.
    public static TheoryData<bool, string, Vector3> Probes()
    {
        var data = new TheoryData<bool, string, Vector3>();
        // Each component of a box direction picks a side of that axis, or its middle when 0: one
        // non-zero component names a face, two an edge, three a corner.
        var probes = new (string, Vector3)[]
        {
            ("box face", new Vector3(1, 0, 0)), ("box face", new Vector3(0, -1, 0)), ("box face", new Vector3(0, 0, 1)),
            ("box edge", new Vector3(1, 1, 0)), ("box edge", new Vector3(0, -1, -1)),
            ("box corner", new Vector3(1, 1, 1)), ("box corner", new Vector3(-1, 1, -1)),
            ("ball", new Vector3(1, 0, 0)), ("ball", new Vector3(0, 1, 1)), ("ball", new Vector3(-1, -1, 1)),
        };
        foreach (var onBody in new[] { true, false })
            foreach (var (kind, direction) in probes) data.Add(onBody, kind, direction);
        return data;
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void Sphere_queries_touch_exactly_within_reach_of_turned_and_scaled_shapes(bool onBody, string kind, Vector3 direction)
    {
        const float radius = 0.4f, margin = 0.03f;
        BoxCollider box = null!;
        SphereCollider ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var root = s.Object("root", new Vector3(2, 0, 1));
            root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.52f);
            // Kinematic, so the step does not let the body drift away from the pose the probes are
            // computed from.
            if (onBody) PhysicsScene.Body(root, kinematic: true);
            box = PhysicsScene.Box(s, "box", new Vector3(0.5f, 0, 0), new Vector3(1f, 0.6f, 0.4f), parent: root);
            box.center = new Vector3(0.1f, 0, 0);
            box.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.79f);
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(-2f, 0.5f, 0), 0.25f, parent: root);
            ball.center = new Vector3(0, 0.3f, 0);
            ball.transform.localScale = new Vector3(2f, 2f, 2f);
        });
        t.Step();
        var buffer = new Collider[4];

        // The probe's centre sits 0.37 from the surface, which a radius of 0.4 reaches, and then
        // 0.43, which it does not.
        foreach (var (offset, expected) in new[] { (-margin, true), (margin, false) })
        {
            Vector3 point;
            if (kind == "ball")
            {
                var centre = Vector3.Transform(ball.center, ball.transform.localToWorldMatrix);
                // The scale of 2 turns the radius of 0.25 into 0.5 in world units. The direction
                // is applied in world space, since a ball's turn does not change its reach.
                point = centre + Vector3.Normalize(direction) * (0.5f + radius + offset);
            }
            else
            {
                // The nearest point of the box to the probe is the face, edge or corner the direction names.
                var half = new Vector3(0.5f, 0.3f, 0.2f);
                // Nothing scales the box, so distances in its local space hold in the world. For
                // the corner (1, 1, 1) the start is (0.6, 0.3, 0.2), and the probe then moves 0.37
                // or 0.43 outwards along the diagonal.
                var local = box.center + direction * half + Vector3.Normalize(direction) * (radius + offset);
                point = Vector3.Transform(local, box.transform.localToWorldMatrix);
            }
            int found = PhysicsWorld.OverlapSphere(point, radius, buffer);
            Assert.True(expected == (found == 1), $"{kind} {direction} at {offset:+0.00;-0.00}: found {found}");
        }
    }
}
