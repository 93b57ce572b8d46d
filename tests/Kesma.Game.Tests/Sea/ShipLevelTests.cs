/*
 * Checks that the ship level in the store decides which hull is shown and how many sea walls are
 * open. The tests set levels through UpgradesManager, on start or later, and read the result with
 * ShownHulls and OpenWalls; the last one sails the ship at the walls to show that the colliders
 * agree. Hulls follow the level down as well as up, while walls stay open.
 */
using Kesma.Game.Economy;
using Kesma.Game.Sea;

namespace Kesma.Game.Tests.Sea;

/// <summary>
/// Kept in the same collection as the boarding tests, since both use the shared manager instances.
/// </summary>
[Collection("Serial")]
public sealed class ShipLevelTests
{
    /// <summary>
    /// Pairs each hull with its index, which equals its level. It asks for activeInHierarchy
    /// because at level 0 the whole holder is hidden, which must count as no hull shown.
    /// </summary>
    static int[] ShownHulls(SeaScene sea) =>
        sea.levels.shipMeshes.Select((hull, n) => (hull, n)).Where(h => h.hull.activeInHierarchy).Select(h => h.n).ToArray();

    /// <summary>
    /// A wall counts as open when its mesh object is inactive and its collider is disabled; if
    /// either half remains, the result is false.
    /// </summary>
    static bool[] OpenWalls(SeaScene sea) =>
        sea.walls.Select(w => !w.wallMesh.sceneObject.activeSelf && !w.wallCollider.enabled).ToArray();

    [Theory]
    [InlineData(0, 4, new int[0], new[] { false, false, false, false })]
    [InlineData(1, 4, new[] { 1 }, new[] { true, false, false, false })]
    [InlineData(3, 4, new[] { 3 }, new[] { true, true, true, false })]
    [InlineData(4, 2, new[] { 4 }, new[] { true, true })]   // more levels than walls: every wall opens, the hull still follows
    public void A_restored_level_shows_its_hull_alone_and_opens_that_many_walls(int level, int walls, int[] hulls, bool[] open)
    {
        using var sea = SeaScene.Start(level, walls);
        Assert.Equal(level, sea.levels.shipLevel);
        Assert.Equal(level, sea.manager.GetShipLevel());
        Assert.Equal(level > 0, sea.levels.meshHolder.activeSelf);
        Assert.Equal(hulls, ShownHulls(sea));
        Assert.Equal(open, OpenWalls(sea));
        // The collider sits one object below its hull, so its parent must be the entry for this
        // level. Level 0 has no hull to compare.
        if (level > 0)
            Assert.Same(sea.levels.shipMeshes[level], sea.levels.activeCollider!.sceneObject.transform.parent!.sceneObject);
    }

    [Fact]
    public void Each_rise_shows_the_new_hull_alone_and_opens_one_more_wall()
    {
        // Four walls, so that every level up to 4 has one of its own to open.
        using var sea = SeaScene.Start(0, 4);
        for (var level = 1; level <= 4; level++)
        {
            // No frame is stepped before the checks: the change must take effect within this call.
            UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, level);
            Assert.Equal(new[] { level }, ShownHulls(sea));
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i < level).ToArray(), OpenWalls(sea));
        }
    }

    /// <summary>
    /// Raises the axe instead of the ship. Comparing the collider by identity shows that the active
    /// hull was not replaced by another.
    /// </summary>
    [Fact]
    public void Another_items_level_change_reruns_the_check_and_changes_nothing_visible()
    {
        using var sea = SeaScene.Start(2, 3);
        var collider = sea.levels.activeCollider;
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Axe, 3);
        Assert.Equal(2, sea.levels.shipLevel);
        Assert.Equal(new[] { 2 }, ShownHulls(sea));
        Assert.Equal(new[] { true, true, false }, OpenWalls(sea));
        Assert.Same(collider, sea.levels.activeCollider);
    }

    /// <summary>
    /// Takes the level from 2 down to 1 and then 0. The hull changes and finally disappears, but
    /// the two walls opened at level 2 stay open.
    /// </summary>
    [Fact]
    public void Walls_once_open_are_never_closed_again()
    {
        using var sea = SeaScene.Start(2, 3);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        Assert.Equal(new[] { 1 }, ShownHulls(sea));
        Assert.Equal(new[] { true, true, false }, OpenWalls(sea));
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 0);
        Assert.Empty(ShownHulls(sea));
        Assert.Equal(new[] { true, true, false }, OpenWalls(sea));
    }

    /// <summary>
    /// At level 1 the wall at z 20 is open and the one at z 30 stands. The ship starts from its
    /// park point at z 6, so it has to cross the first to reach the second.
    /// </summary>
    [Fact]
    public void An_open_wall_lets_the_ship_through_and_a_standing_one_stops_it()
    {
        using var sea = SeaScene.Start(1, 3);
        sea.WarpPlayer(SeaScene.homeLand);
        sea.Step(2);
        sea.manager.SailButton();
        sea.StepSeconds(2.1);
        // Straight north, full throttle, from just south of the open wall 0 towards the standing wall 1.
        var ship = sea.ship.GetComponent<ShipController>()!;
        // With the player's steering off, the heading and throttle set below are not overwritten
        // by its input. ShipController itself stays on and moves the ship.
        sea.steering.enabled = false;
        ship.SetTargetHeading(System.Numerics.Vector3.UnitZ);
        ship.SetTargetThrottle(1f);
        sea.StepSeconds(12);
        var z = sea.ship.transform.position.Z;
        // Both bounds are on the ship's centre: past 21 it is through the open wall, and below 30
        // it has not crossed the standing one.
        Assert.True(z > 21f, $"passed the open wall, at z {z}");
        Assert.True(z < 30f, $"held by the standing wall, at z {z}");
    }
}
