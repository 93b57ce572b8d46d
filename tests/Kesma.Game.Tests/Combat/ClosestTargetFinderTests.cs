/*
 * Checks which hitables ClosestTargetFinder lists from the colliders inside its sensor sphere, in
 * what order, and at what memory cost. A test builds its own stage through Scene, which puts the
 * finder at the origin and steps one frame, then queries it through Finder and compares names,
 * counts or references. Because the finder stands at the origin, a unit's position is also its
 * offset from the sensor, and the expected orders rest on that.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class ClosestTargetFinderTests
{
    /// <summary>
    /// The two radii add up to the reach: a unit is met while its centre is within 6 + 0.5 = 6.5 of
    /// the finder.
    /// </summary>
    const float sensorRadius = 6f;
    const float unitRadius = 0.5f;

    static TestHost Scene(Action<SceneBuilder> targets, int cacheSize = 8, int mask = LayerMask.Everything)
    {
        var t = TestHost.Start(s =>
        {
            var finder = s.Object("finder").AddComponent<ClosestTargetFinder>();
            finder.cacheSize = cacheSize;
            finder.sensorRadius = sensorRadius;
            finder.sensorMask = mask;
            targets(s);
        });
        // One frame runs before a test queries, so the queries meet a stage that is already
        // running.
        t.Step();
        return t;
    }

    /// <summary>A unit with its body on its own object and its collider on a child, as the game's units have them.</summary>
    static UnitController Unit(SceneBuilder s, string name, Vector3 at, float health = 10f)
    {
        var o = s.Object(name, at);
        o.AddComponent<RigidBody>().isKinematic = true;
        // The collider sits on a child so that the hitable has to be reached through the body
        // above it. The last test looks this child up by its "-collider" name.
        s.Object(name + "-collider", parent: o).AddComponent<SphereCollider>().radius = unitRadius;
        var unit = o.AddComponent<UnitController>();
        unit.maxHealth = health;
        return unit;
    }

    static ClosestTargetFinder Finder(TestHost t) => t.Find("finder").GetComponent<ClosestTargetFinder>()!;

    static string[] Names(List<IHitable> list) => list.Select(h => h.GetTransform().sceneObject.name).ToArray();

    [Fact]
    public void The_nearest_comes_first_whatever_order_the_sensor_meets_them_in_and_height_counts()
    {
        using var t = Scene(s =>
        {
            // Units are added farthest first, so a list in creation order would fail. Measured on
            // the ground plane alone, the raised unit would be at distance 0 and lead the list;
            // its second place shows that height counts.
            Unit(s, "at 5", new Vector3(5, 0, 0));
            Unit(s, "above at 4.5", new Vector3(0, 4.5f, 0));
            Unit(s, "at 3", new Vector3(0, 0, -3));
        });
        var finder = Finder(t);
        Assert.Equal(new[] { "at 3", "above at 4.5", "at 5" }, Names(finder.GetHitableList()));
        Assert.Equal("at 3", finder.GetClosestHitable()!.GetTransform().sceneObject.name);
        Assert.Equal(Vector3.Zero, finder.cachedPosition);
    }

    [Theory]
    [InlineData(6.4f, true)]
    [InlineData(6.5f, true)] // the unit's sphere just touches the sensor's
    [InlineData(6.6f, false)]
    public void Range_is_the_sensor_sphere_touching_the_target_collider(float distance, bool seen)
    {
        using var t = Scene(s => Unit(s, "unit", new Vector3(distance, 0, 0)));
        Assert.Equal(seen ? 1 : 0, Finder(t).GetHitableList().Count);
        Assert.Equal(seen, Finder(t).GetClosestHitable() != null);
    }

    [Fact]
    public void Only_valid_hitables_reached_through_a_physics_body_are_listed()
    {
        using var t = Scene(s =>
        {
            Unit(s, "alive", new Vector3(4, 0, 0));
            // The spent unit is the nearest of them, so it would head the list if zero health did
            // not rule it out.
            Unit(s, "spent", new Vector3(1, 0, 0), health: 0f);
            // A hitable with a collider but no body is never found.
            var loose = s.Object("no body", new Vector3(2, 0, 0));
            loose.AddComponent<SphereCollider>().radius = unitRadius;
            loose.AddComponent<UnitController>().maxHealth = 10f;
            // A hitable on the collider's own object, below a body that has none, is not the body's.
            var body = s.Object("body without hitable", new Vector3(0, 0, 2));
            body.AddComponent<RigidBody>().isKinematic = true;
            var child = s.Object("child with hitable", parent: body);
            child.AddComponent<SphereCollider>().radius = unitRadius;
            child.AddComponent<UnitController>().maxHealth = 10f;
        });
        Assert.Equal(new[] { "alive" }, Names(Finder(t).GetHitableList()));

        var alive = t.Find("alive").GetComponent<UnitController>()!;
        // Damage of 10 takes the unit's 10 health to 0. The same finder is asked again, which
        // shows that validity is judged per query and not kept from the first one.
        alive.TakeDamage(10f);
        Assert.Empty(Finder(t).GetHitableList());
        Assert.Null(Finder(t).GetClosestHitable());
    }

    [Fact]
    public void A_body_with_two_colliders_in_range_is_listed_twice_in_the_one_reused_list()
    {
        using var t = Scene(s =>
        {
            var unit = Unit(s, "two colliders", new Vector3(3, 0, 0));
            // The second collider is one unit above the first and under the same body, so both
            // lead to the same hitable. A caller that acts on the whole list would act on this
            // unit twice.
            s.Object("second", new Vector3(0, 1, 0), unit.sceneObject).AddComponent<SphereCollider>().radius = unitRadius;
        });
        var finder = Finder(t);
        var first = finder.GetHitableList();
        Assert.Equal(2, first.Count);
        Assert.Same(first[0], first[1]);
        // A later query refills the list an earlier one returned, so a caller must copy what it
        // wants to keep.
        Assert.Same(first, finder.GetHitableList());
    }

    [Fact]
    public void Colliders_beyond_the_buffer_and_off_the_mask_go_unseen()
    {
        using var t = Scene(s =>
        {
            // Five units are in range but the buffer holds three. Only the count is checked, since
            // which three get in is up to the sensor.
            for (int i = 0; i < 5; i++) Unit(s, "unit " + i, new Vector3(i + 1, 0, 0));
            // The layer is set on the child that holds the collider, because that is the object
            // the mask is compared with. At distance 1 this unit is well in range, so only the
            // mask can keep it out.
            Unit(s, "other layer", new Vector3(0, 0, 1)).sceneObject.transform.GetChild(0).sceneObject.layer = 3;
        }, cacheSize: 3, mask: ~LayerMask.Of(3));
        var list = Finder(t).GetHitableList();
        Assert.Equal(3, list.Count);
        Assert.DoesNotContain("other layer", Names(list));
    }

    [Fact]
    public void A_query_of_many_is_sorted_and_allocates_nothing()
    {
        using var t = Scene(s =>
        {
            // Distances fall from 5 for unit 0 to about 2.1 for unit 5, so creation order is the
            // reverse of the wanted order and the sort has real work to do.
            for (int i = 0; i < 6; i++) Unit(s, "unit " + i, new Vector3(5 - i * 0.7f, 0, i * 0.3f));
        });
        var finder = Finder(t);
        // A first query outside the measurement absorbs one-time allocations, such as a list
        // growing to its size.
        finder.GetHitableList();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            finder.GetHitableList();
            finder.GetClosestHitable();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The LINQ calls allocate, so they must stay after the measurement.
        var distances = finder.GetHitableList().Select(h => h.GetTransform().position.Length()).ToArray();
        Assert.Equal(6, distances.Length);
        Assert.Equal(distances.Order(), distances);
    }

    [Fact]
    public void A_collider_gives_its_hitable_only_while_the_hitable_is_valid()
    {
        using var t = Scene(s => Unit(s, "unit", new Vector3(2, 0, 0)));
        var collider = t.Find("unit-collider").GetComponent<SphereCollider>()!;
        Assert.True(collider.TryGetRigidbodyHitable(out var hitable));
        Assert.Same(t.Find("unit").GetComponent<UnitController>(), hitable);
        ((UnitController)hitable!).currentHealth = 0f;
        // The out value must be cleared as well as the result being false, so a caller cannot go
        // on with the unit from the earlier call.
        Assert.False(collider.TryGetRigidbodyHitable(out hitable));
        Assert.Null(hitable);
    }
}
