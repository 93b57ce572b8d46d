/*
 * Checks when trigger colliders report a collider entering or leaving, and which objects hear it.
 * Scenes are stepped by hand while TriggerLog components write what they hear to one static
 * journal; a test then calls TriggerLog.Take, which returns the lines and empties the journal, so
 * each check covers only what happened since the previous Take. Walkway supplies the common scene
 * of a zone and a walking player, and the later tests build their own for falling, carried, mesh
 * and unloading cases. Expected lines are sorted where the order of reports is not part of the
 * rule.
 */
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static journal
/// and the static layer settings depend on.
/// </summary>
[Collection("Serial")]
public sealed class TriggerTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so no case starts with lines left in
    /// the journal by an earlier one.
    /// </summary>
    public TriggerTests() => TriggerLog.journal.Clear();

    /// <summary>
    /// A static trigger "zone" at the origin and a kinematic "player" five units to its left, walking in
    /// by its transform as a navigation agent would. Its colliders sit on child objects.
    /// </summary>
    sealed class Walkway
    {
        public TestHost host = null!;
        public BoxCollider zone = null!;
        public SceneObject player = null!;
        public SphereCollider head = null!;
        public SphereCollider feet = null!;

        /// <summary>
        /// The zone reaches 1 unit from the origin and the spheres have radius 0.3, so a player at
        /// x -5 starts well outside it. The layer is set on the player and on each child, because
        /// the colliders sit on the children. The caller owns the returned host and has to dispose
        /// it.
        /// </summary>
        public static Walkway Start(bool twoColliders = true, int playerLayer = 0, Action<SceneBuilder>? more = null)
        {
            var w = new Walkway();
            w.host = PhysicsScene.Start(s =>
            {
                w.zone = PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
                w.zone.sceneObject.AddComponent<TriggerLog>();
                w.player = s.Object("player", new Vector3(-5, 0, 0));
                w.player.layer = playerLayer;
                w.player.AddComponent<TriggerLog>();
                PhysicsScene.Body(w.player, kinematic: true);
                w.feet = PhysicsScene.Sphere(s, "feet", new Vector3(0, -0.5f, 0), 0.3f, parent: w.player);
                w.feet.sceneObject.layer = playerLayer;
                if (twoColliders)
                {
                    w.head = PhysicsScene.Sphere(s, "head", new Vector3(0, 0.5f, 0), 0.3f, parent: w.player);
                    w.head.sceneObject.layer = playerLayer;
                }
                more?.Invoke(s);
            });
            return w;
        }

        /// <summary>Walks the player to <paramref name="x"/> at 5 units/s, a frame at a time.</summary>
        public void WalkTo(float x)
        {
            var t = player.transform;
            // Each frame moves at most 0.1, and the clamp shortens the last move so that the
            // player cannot overshoot and swing around x. From -5 to 0 takes about 50 frames. The
            // tolerance lets the loop end despite rounding in the repeated additions.
            while (MathF.Abs(t.position.X - x) > 1e-4f)
            {
                var p = t.position;
                p.X += Math.Clamp(x - p.X, -0.1f, 0.1f);
                t.position = p;
                host.Step();
            }
            host.Step(2); // the body catches up with the transform in the next step
        }
    }

    /// <summary>
    /// Ordinal order makes the comparison independent of which side or which child is reported
    /// first; "player" lines come before "zone" lines.
    /// </summary>
    static string[] Sorted(string[] lines) => lines.OrderBy(l => l, StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_body_with_two_colliders_makes_two_pairs_each_entering_and_leaving_once_per_stay()
    {
        var w = Walkway.Start();
        using var _ = w.host;

        w.WalkTo(0);
        // Both sides hear each pair: the trigger's object, and the body's object for its child colliders.
        Assert.Equal(new[] { "player: enter zone", "player: enter zone", "zone: enter feet", "zone: enter head" }, Sorted(TriggerLog.Take()));

        // At 0.5 both spheres are still inside the zone, so neither moving within it nor 30
        // further steps may add a report.
        w.WalkTo(0.5f);
        w.host.Step(30);
        Assert.Empty(TriggerLog.Take());

        w.WalkTo(5);
        Assert.Equal(new[] { "player: leave zone", "player: leave zone", "zone: leave feet", "zone: leave head" }, Sorted(TriggerLog.Take()));
        w.host.Step(10);
        Assert.Empty(TriggerLog.Take());

        w.WalkTo(0);
        Assert.Equal(4, TriggerLog.Take().Length); // a second stay is a second set of enters
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below, where the last one, "deactivate
    /// the player", is reached through the default arm.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "disable the collider", "deactivate its object", "disable the trigger", "deactivate the player" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_a_collider_off_reports_its_leave_at_once_and_on_again_a_fresh_enter(string how)
    {
        var w = Walkway.Start(twoColliders: false);
        using var _ = w.host;
        w.WalkTo(0);
        Assert.Equal(new[] { "player: enter zone", "zone: enter feet" }, Sorted(TriggerLog.Take()));

        Action<bool> @switch = how switch
        {
            "disable the collider" => on => w.feet.enabled = on,
            "deactivate its object" => on => w.feet.sceneObject.SetActive(on),
            "disable the trigger" => on => w.zone.enabled = on,
            _ => on => w.player.SetActive(on),
        };

        @switch(false);
        var leaves = Sorted(TriggerLog.Take());
        // Only the zone's line is required, since the listener on the player may itself be
        // switched off in some cases. Whatever else was heard must also be a leave.
        Assert.Contains("zone: leave feet", leaves); // heard at once, before any step
        Assert.All(leaves, l => Assert.Contains("leave", l));
        w.host.Step(5);
        Assert.Empty(TriggerLog.Take());

        @switch(true);
        Assert.Empty(TriggerLog.Take()); // the fresh enter waits for a step
        w.host.Step();
        Assert.Contains("zone: enter feet", TriggerLog.Take());
        // Five more steps show that the enter is given once and not repeated while the overlap
        // lasts.
        w.host.Step(5);
        Assert.Empty(TriggerLog.Take());
    }

    [Theory]
    [InlineData("player", new[] { "zone: leave feet" })]
    [InlineData("zone", new[] { "player: leave zone" })]
    public void A_destroyed_collider_reports_its_leave_to_the_survivors_only(string destroyed, string[] expected)
    {
        var w = Walkway.Start(twoColliders: false);
        using var _ = w.host;
        w.WalkTo(0);
        TriggerLog.Take();

        // Destroying the player takes its child "feet" along, so the zone is the survivor that
        // hears the leave. In the other case the player survives and hears the zone go.
        SceneObject.Destroy(destroyed == "player" ? w.player : w.zone.sceneObject);
        w.host.Step();
        Assert.Equal(expected, TriggerLog.Take());
        w.host.Step(5);
        Assert.Empty(TriggerLog.Take());
        // No pair may stay registered for a collider that is gone, even when the reports
        // themselves were right.
        Assert.Equal(0, w.host.host.GetSystem<PhysicsSystem>()!.triggerPairCount);
    }

    /// <summary>
    /// One collider in the zone gives two reports, one for each side, or none when layers 0 and 7
    /// are kept apart.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Layers_the_settings_keep_apart_never_report(bool ignore, int expectedReports)
    {
        var w = Walkway.Start(twoColliders: false, playerLayer: 7);
        using var _ = w.host;
        // Set while the player is still outside the zone, so the walk in is judged under this
        // setting from its start.
        PhysicsSettings.IgnoreLayerCollision(0, 7, ignore);
        w.WalkTo(0);
        Assert.Equal(expectedReports, TriggerLog.Take().Length);

        // Changing the matrix during a stay ends the pair, and restoring it starts a new one.
        PhysicsSettings.IgnoreLayerCollision(7, 0, !ignore);
        // The layers are now passed in the opposite order, so this also needs the setting to be
        // symmetric. Both cases expect two lines: two leaves when the layers have just been
        // separated, two enters when they have just been joined.
        w.host.Step();
        Assert.Equal(2, TriggerLog.Take().Length);
    }

    [Fact]
    public void A_falling_ball_passes_through_a_trigger_that_hears_it_come_and_go_while_a_static_box_inside_is_never_reported()
    {
        RigidBody ball = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var zone = PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
            zone.sceneObject.AddComponent<TriggerLog>();
            // The crate overlaps the zone from the start and neither has a body. Its own
            // TriggerLog would expose a report from either side. It begins at x 0.75 while the
            // ball reaches only to -0.75, so the two never touch.
            PhysicsScene.Box(s, "crate", new Vector3(1, 0, 1), new Vector3(0.5f, 0.5f, 0.5f)).sceneObject.AddComponent<TriggerLog>();
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(-1, 3, -1), 0.25f);
            ball = PhysicsScene.Body(b.sceneObject, gravity: true);
        });

        t.Step(60);
        Assert.True(ball.transform.position.Y < -2f, $"the ball should fall straight through, it is at {ball.transform.position}");
        Assert.InRange(ball.transform.position.X, -1.001f, -0.999f); // nothing pushed it sideways
        // Left unsorted on purpose of the check: the enter has to come before the leave.
        Assert.Equal(new[] { "zone: enter ball", "zone: leave ball" }, TriggerLog.Take());
    }

    [Fact]
    public void A_trigger_carried_by_a_body_reports_to_its_own_object_and_to_what_it_touches()
    {
        RigidBody shot = null!;
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "hull", new Vector3(0, 0, 3), new Vector3(2, 2, 2)).sceneObject.AddComponent<TriggerLog>();
            var ball = PhysicsScene.Sphere(s, "shot", Vector3.Zero, 0.2f, trigger: true);
            ball.sceneObject.AddComponent<TriggerLog>();
            shot = PhysicsScene.Body(ball.sceneObject);
            shot.velocity = new Vector3(0, 0, 10);
        });

        // At 0.02 s a step, 25 steps at speed 10 cover 5 units. The hull spans z 2 to 4, so a shot
        // of radius 0.2 touches it from 1.8 to 4.2 and has left it by the end.
        t.Step(25);
        Assert.True(shot.transform.position.Z > 4.5f, "a trigger is never stopped by what it touches");
        Assert.Equal(
            new[] { "hull: enter shot", "hull: leave shot", "shot: enter hull", "shot: leave hull" },
            Sorted(TriggerLog.Take()));
    }

    [Fact]
    public void A_trigger_touching_several_triangles_of_a_mesh_makes_one_pair_with_it()
    {
        SceneObject probe = null!;
        using var t = PhysicsScene.Start(s =>
        {
            var ground = s.Object("ground").AddComponent<MeshCollider>();
            ground.SetMesh(
                new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
                new[] { 0, 2, 1, 0, 3, 2 });
            // The two triangles share the diagonal through the origin, and a centre 0.2 above it
            // with radius 0.5 touches both. One enter for each triangle would give two lines here.
            probe = PhysicsScene.Sphere(s, "probe", new Vector3(0, 0.2f, 0), 0.5f, trigger: true).sceneObject;
            probe.AddComponent<TriggerLog>();
            PhysicsScene.Body(probe, kinematic: true);
        });
        t.Step(3);
        Assert.Equal(new[] { "probe: enter ground" }, TriggerLog.Take());

        // The point (3, -3) lies about 4.2 from the diagonal, far beyond the radius. Losing
        // contact with one triangle must not count as leaving the mesh.
        probe.transform.position = new Vector3(3, 0.2f, -3); // onto a single triangle, still touching
        t.Step(3);
        Assert.Empty(TriggerLog.Take());
        // The lowest point of the probe is now 2 - 0.5 = 1.5 above the ground, so the last contact
        // ends and the single leave follows.
        probe.transform.position = new Vector3(3, 2f, -3);
        t.Step(3);
        Assert.Equal(new[] { "probe: leave ground" }, TriggerLog.Take());
    }

    [Fact]
    public void Unloading_a_scene_reports_no_leaves_to_its_dying_objects()
    {
        var registry = new SceneRegistry();
        SceneObject player = null!;
        registry.Add("stage", s =>
        {
            PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).sceneObject.AddComponent<TriggerLog>();
            player = s.Object("player");
            player.AddComponent<TriggerLog>();
            PhysicsScene.Body(player, kinematic: true);
            player.AddComponent<SphereCollider>();
        });
        // Scenes are numbered in the order they are added: the host starts on 0, "stage", and
        // LoadScene(1) goes to "next".
        registry.Add("next", s => s.Object("empty"));
        using var t = TestHost.Start(registry, 0);
        t.Step(3);
        // Proves that the pair exists, and empties the journal; without a live pair the silence
        // checked after the unload would mean nothing.
        Assert.Equal(2, TriggerLog.Take().Length);

        SceneManager.LoadScene(1);
        t.Step(2);
        // Confirms that the old scene is really gone before the empty journal is taken as the
        // result.
        Assert.True(player.IsDestroyed);
        Assert.Empty(TriggerLog.Take());
    }
}
