/*
 * Checks the tables of SeaLayout against each other by plain geometry, without building a scene or
 * a navigation mesh. Walls, docks and spawns are placed by WaterOf, which numbers the water a
 * point lies in, and by OffShore, which is negative inland and positive out at sea. Clearance from
 * reefs goes through DistanceToSegment. The tests only read the tables and keep no state, so their
 * order does not matter.
 */
using System.Numerics;
using Kesma.Content.Islands;

namespace Kesma.Content.Tests.Islands;

/// <summary>The places at sea agree with each other: docks on their coasts, walls in their channels, ships in open water.</summary>
public sealed class SeaLayoutTests
{
    [Fact]
    public void Wall_i_opens_at_ship_level_i_plus_one_and_stands_across_the_channel_of_its_reef()
    {
        // The loop would pass on an empty table, so a least count is asserted first.
        Assert.True(SeaLayout.walls.Length >= 3);
        for (int i = 0; i < SeaLayout.walls.Length; i++)
        {
            var wall = SeaLayout.walls[i];
            Assert.Equal(i + 1, wall.opensAtShipLevel);
            // The wall separates the water it opens from the one before it.
            var mid = (wall.from + wall.to) / 2f;
            // Local Z points across the wall, so these samples lie six units to either side of its
            // middle.
            var across = Vector3.Transform(Vector3.UnitZ, wall.rotation) * 6f;
            int[] sides = [SeaLayout.WaterOf(mid + across), SeaLayout.WaterOf(mid - across)];
            // Which side the wall's Z faces is left open, so the pair is sorted: wall 1 must give
            // 1 and 2 whichever way round it stands.
            Array.Sort(sides);
            Assert.Equal([i, i + 1], sides);
            // Its box covers the channel between the reef's two parts, with some overlap at each end.
            Assert.True(wall.size.X >= SeaLayout.channelOuter - SeaLayout.channelInner + 1f);
        }
    }

    [Fact]
    public void A_walls_box_turns_its_own_x_along_the_wall()
    {
        foreach (var wall in SeaLayout.walls)
        {
            var along = Vector3.Transform(Vector3.UnitX, wall.rotation) * (wall.size.X / 2f);
            // The box's centre may sit above the sea, while the wall's ends are compared at height
            // zero.
            var centreAtSea = wall.centre with { Y = 0f };
            // This also fixes the direction: local X runs from the wall's start to its end, so
            // swapped ends would fail.
            Assert.True(Vector3.Distance(centreAtSea + along, wall.to) < 1e-3f, $"wall {wall.opensAtShipLevel} end");
            Assert.True(Vector3.Distance(centreAtSea - along, wall.from) < 1e-3f, $"wall {wall.opensAtShipLevel} start");
        }
    }

    public static TheoryData<int> Docks => [.. Enumerable.Range(0, SeaLayout.docks.Length)];

    [Theory, MemberData(nameof(Docks))]
    public void A_dock_lands_the_character_on_its_island_parks_the_ship_at_sea_and_its_trigger_holds_both(int index)
    {
        var dock = SeaLayout.docks[index];
        var island = SeaLayout.Island(dock.island)!;
        Assert.NotNull(island);
        // The landing point must be half a unit to three units inland of the shore.
        Assert.InRange(island.OffShore(dock.playerLandPoint), -3f, -0.5f);
        // The berth is clear of the beach by more than a hull's half width, in water the ship may sail.
        Assert.True(island.OffShore(dock.shipParkPoint) > 4f, $"park point of {dock.island} is {island.OffShore(dock.shipParkPoint)} off shore");
        foreach (var other in SeaLayout.islands)
            if (other != island) Assert.True(other.OffShore(dock.shipParkPoint) > 30f);
        Assert.True(dock.TriggerHolds(dock.playerLandPoint + Vector3.UnitY));
        Assert.True(dock.TriggerHolds(dock.shipParkPoint + Vector3.UnitY));
        // Twelve units from the berth along the dock's bearing must be outside, which keeps the
        // trigger from reaching far over the water.
        Assert.False(dock.TriggerHolds(dock.shipParkPoint + SeaLayout.Bearing(dock.yawDegrees) * 12f));
    }

    [Fact]
    public void Each_island_with_a_dock_lies_in_the_water_its_ship_level_opens()
    {
        // Wall i opens at ship level i + 1 and leads into water i + 1, so a dock's water number is
        // also the ship level needed to reach it; the home dock needs none.
        Assert.Equal(0, SeaLayout.WaterOf(SeaLayout.homeDock.shipParkPoint));
        Assert.Equal(1, SeaLayout.WaterOf(SeaLayout.fernwoodDock.shipParkPoint));
        Assert.Equal(2, SeaLayout.WaterOf(SeaLayout.greystoneDock.shipParkPoint));
        Assert.True(SeaLayout.docks.Length >= 3);
    }

    [Fact]
    public void The_respawn_point_and_the_patrol_spawns_lie_in_open_water_inside_the_world()
    {
        Vector3[] points = [SeaLayout.shipRespawnPoint, .. SeaLayout.enemyShipSpawns];
        foreach (var p in points)
        {
            Assert.True(p.Length() < SeaLayout.worldEdgeRadius - 15f, $"{p} is near the edge");
            foreach (var island in SeaLayout.islands)
                Assert.True(island.OffShore(p) > 8f, $"{p} is {island.OffShore(p)} off {island.name}");
            // The distance is taken to the reef's centre line, so it has to exceed the reef's
            // width.
            foreach (var reef in SeaLayout.reefs)
                Assert.True(DistanceToSegment(p, reef.from, reef.to) > reef.width, $"{p} is on a reef");
        }
        Assert.Equal(0, SeaLayout.WaterOf(SeaLayout.shipRespawnPoint));
        var behind = SeaLayout.enemyShipSpawns.Select(SeaLayout.WaterOf).ToArray();
        Assert.True(SeaLayout.enemyShipSpawns.Length >= 2);
        // Water 0 is excluded, so no patrol starts in the water where the ship respawns.
        Assert.All(behind, w => Assert.InRange(w, 1, 3));
    }

    [Fact]
    public void Islands_stand_apart_inside_the_world_and_clear_of_the_reefs_except_the_home_island()
    {
        var islands = SeaLayout.islands;
        for (int i = 0; i < islands.Length; i++)
        {
            var a = islands[i];
            Assert.True(a.centre.Length() + a.radius < SeaLayout.worldEdgeRadius - 20f, a.name);
            // Islands count as circles here, with at least 20 units between their coasts; starting
            // at i + 1 compares each pair once.
            for (int j = i + 1; j < islands.Length; j++)
                Assert.True(Vector3.Distance(a.centre, islands[j].centre) > a.radius + islands[j].radius + 20f, $"{a.name} and {islands[j].name}");
            // Only the reef check is skipped for the home island; its edge and spacing checks have
            // already run.
            if (a == SeaLayout.home) continue;
            foreach (var reef in SeaLayout.reefs)
                Assert.True(DistanceToSegment(a.centre, reef.from, reef.to) > a.radius + reef.width + 8f, $"{a.name} is near a reef");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void A_yaw_takes_forward_to_its_bearing(float degrees, float x, float z)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, SeaLayout.Yaw(degrees));
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), turned) < 1e-5f);
        Assert.True(Vector3.Distance(SeaLayout.Bearing(degrees), turned) < 1e-5f);
        // The way back must not depend on length: 270 degrees gives (-10, 0, 0), which must read
        // as 270 and not -90.
        Assert.Equal(degrees % 360f, SeaLayout.BearingOf(turned * 10f), 2);
    }

    /// <summary>
    /// Distance in the horizontal plane, ignoring height. The projection is clamped to the segment:
    /// for a (0, 0, 0), b (10, 0, 0) and p (13, 5, 4), t is 1.3, cut to 1, and the result is 5. The
    /// ends must differ in X or Z, or the division gives NaN.
    /// </summary>
    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }
}
