using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Sea;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Playthrough;

/// <summary>The way at sea: aboard at home, out by the channel, a fight with an enemy ship, ashore at Fernwood.</summary>
public sealed partial class PlaythroughRoute
{
    /// <summary>
    /// The ship closes to this from an enemy ship, inside its cannon's reach; an enemy ship comes on by itself to
    /// its own firing distance, so the bot lies to until the enemy is further than the reach again.
    /// </summary>
    const float gunDistance = 18f, gunReach = 23f;

    /// <summary>An enemy ship this near is in sight and in reach, whichever water the chart puts it in.</summary>
    const float inSight = 40f;

    /// <summary>Near enough to a waypoint at sea to make for the next one.</summary>
    const float waypointReach = 6f;

    /// <summary>Nearer than this to its berth the ship is let drift in.</summary>
    const float berthReach = 3f;

    /// <summary>Frames the hop aboard or ashore takes, with a little to spare.</summary>
    const int hopFrames = 150;

    Vector3 shipAt => BotSight.ship?.position ?? player;

    /// <summary>Walks onto the home dock, waits for the sail button and presses it, then waits out the hop onto the seat.</summary>
    IEnumerable<object?> Board()
    {
        var dock = SeaLayout.homeDock;
        while (true)
        {
            foreach (var f in WalkTo(dock.playerLandPoint, 0.8f, 60)) yield return f;
            for (int i = 0; i < 60 && BotSight.SailButton == null; i++) yield return null;
            if (BotSight.SailButton is Vector2 button)
            {
                finger.Tap(button);
                for (int i = 0; i < hopFrames; i++) yield return null;
                if (Flat(player, shipAt) < 3f) break;
            }
        }
        bot.Reach(BotMilestone.Boarded);
    }

    /// <summary>Out of the home waters by the open wall's channel and round the reef into Fernwood's water.</summary>
    IEnumerable<object?> SailToFernwood()
    {
        var channel = (SeaLayout.channelInner + SeaLayout.channelOuter) / 2f;
        foreach (var f in SailThrough(AtSea(150f, channel - 2f), AtSea(SeaLayout.reefBearings[1], channel), AtSea(190f, channel + 6f))) yield return f;
        bot.Reach(BotMilestone.Sailed);
    }

    /// <summary>
    /// Closes on the nearest enemy ship afloat in the same water (the walls between the waters show which) and
    /// lies to within the cannon's reach until one goes under; with none in sight it makes for where they patrol.
    /// </summary>
    IEnumerable<object?> FightAnEnemyShip()
    {
        while (!SunkInSight())
        {
            var target = NearestEnemyShip();
            if (target != null && Flat(target.transform.position, shipAt) < inSight) engaged = target;
            var goal = target?.transform.position ?? PatrolGround();
            if (Flat(goal, shipAt) > (target != null ? gunReach : gunDistance))
            {
                for (int i = 0; i < 60 && Flat(target?.transform.position ?? goal, shipAt) > gunDistance; i++)
                {
                    finger.Steer(ScreenWay(WayRound(shipAt, target?.transform.position ?? goal), shipAt));
                    yield return null;
                }
                continue;
            }
            finger.Lift();
            for (int i = 0; i < 30 && !SunkInSight(); i++) yield return null;
        }
        bot.Reach(BotMilestone.EnemyShipFought);
    }

    /// <summary>Into Fernwood's dock, slowly at the end, and ashore with the get-out button.</summary>
    IEnumerable<object?> LandAtFernwood()
    {
        var dock = SeaLayout.fernwoodDock;
        while (true)
        {
            foreach (var f in SailThrough(dock.shipParkPoint + SeaLayout.Bearing(dock.yawDegrees) * 6f)) yield return f;
            // Nosing in: the ship carries way, so the finger lets go near the berth and as soon as the dock is
            // reached, and the ship drifts to a stop there while the button fades in.
            for (int i = 0; i < 60 * 20 && BotSight.GetOutButton == null; i++)
            {
                if (BotSight.getOutComing || Flat(shipAt, dock.shipParkPoint) < berthReach) finger.Lift();
                else finger.Steer(ScreenWay(dock.shipParkPoint, shipAt));
                yield return null;
            }
            finger.Lift();
            for (int i = 0; i < 10; i++) yield return null;
            if (BotSight.GetOutButton is Vector2 button)
            {
                finger.Tap(button);
                for (int i = 0; i < hopFrames; i++) yield return null;
                if (Flat(player, shipAt) > 1.5f) break;
            }
        }
        bot.Reach(BotMilestone.Landed);
    }

    /// <summary>
    /// Steers the ship for each point in turn until it is within reach of it. A ship carries way and turns in a
    /// circle, so one that circles a point instead of closing on it is let drift for a moment to lose speed, and
    /// after a few such circles the point counts as passed.
    /// </summary>
    IEnumerable<object?> SailThrough(params Vector3[] points)
    {
        foreach (var point in points)
        {
            var best = Flat(shipAt, point);
            var lastProgress = bot.now;
            int circles = 0;
            while (Flat(shipAt, point) > waypointReach && circles < 3)
            {
                var d = Flat(shipAt, point);
                if (d < best - 0.5f) { best = d; lastProgress = bot.now; }
                if (bot.now - lastProgress > 2.5)
                {
                    circles++;
                    finger.Lift();
                    for (int i = 0; i < 90; i++) yield return null;
                    best = Flat(shipAt, point);
                    lastProgress = bot.now;
                    continue;
                }
                finger.Steer(ScreenWay(WayRound(shipAt, point), shipAt));
                yield return null;
            }
        }
    }

    static Vector3 AtSea(float bearing, float distance) => SeaLayout.Bearing(bearing) * distance;

    /// <summary>How far off an island's shore the ship keeps when it sails round it.</summary>
    const float seaRoom = 12f;

    /// <summary>
    /// Where to steer for <paramref name="to"/>: straight there when open water lies between, else a point off the
    /// shore of the island in the way, a little further round it on the shorter side, as a sailor rounds a cape.
    /// </summary>
    static Vector3 WayRound(Vector3 from, Vector3 to)
    {
        foreach (var island in SeaLayout.islands)
        {
            if (island == SeaLayout.home) continue;
            var c = island.centre;
            if (SegmentDistance(from, to, c) > island.radius + 4f || Flat(from, c) < island.radius) continue;
            float Bearing(Vector3 p) => MathF.Atan2(p.X - c.X, p.Z - c.Z) * 180f / MathF.PI;
            var turn = Bearing(to) - Bearing(from);
            turn = ((turn % 360f) + 540f) % 360f - 180f;
            var step = MathF.Sign(turn) * MathF.Min(40f, MathF.Abs(turn));
            return c + SeaLayout.Bearing(Bearing(from) + step) * (island.radius + seaRoom);
        }
        return to;
    }

    static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    /// <summary>The enemy ship the bot has closed with, and where it was last seen afloat.</summary>
    EnemyShipBrain? engaged;
    Vector3 engagedAt;

    /// <summary>An enemy ship out of sight far off has only gone into the fog; one that vanishes this near went under.</summary>
    const float sunkSight = 60f;

    /// <summary>The enemy ship the bot closed with has gone from the picture while the bot was still near it: it sank.</summary>
    bool SunkInSight()
    {
        if (engaged == null) return false;
        if (BotSight.Afloat(engaged))
        {
            engagedAt = engaged.transform.position;
            return false;
        }
        return Flat(engagedAt, shipAt) < sunkSight;
    }

    /// <summary>The enemy ships' patrol ground nearest the ship in its own water; where the ship is when there is none.</summary>
    Vector3 PatrolGround()
    {
        var water = SeaLayout.WaterOf(shipAt);
        var best = shipAt;
        float bestDistance = float.MaxValue;
        foreach (var spawn in SeaLayout.enemyShipSpawns)
        {
            if (SeaLayout.WaterOf(spawn) != water) continue;
            var d = Flat(spawn, shipAt);
            if (d < bestDistance) { best = spawn; bestDistance = d; }
        }
        return best;
    }

    EnemyShipBrain? NearestEnemyShip()
    {
        EnemyShipBrain? best = null;
        float bestDistance = float.MaxValue;
        var water = SeaLayout.WaterOf(shipAt);
        foreach (var s in sight.enemyShips)
        {
            if (!BotSight.Afloat(s)) continue;
            var d = Flat(s.transform.position, shipAt);
            if (SeaLayout.WaterOf(s.transform.position) != water && d > inSight) continue;
            if (d < bestDistance) { best = s; bestDistance = d; }
        }
        return best;
    }
}
