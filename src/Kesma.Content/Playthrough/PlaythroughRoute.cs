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

/// <summary>
/// The way through a whole game, as a player who knows it plays it: the axe on the beach, the grove, the
/// pickaxe's site, the rocks, the ship's site, the home dock, the channel out to Fernwood, an enemy ship, the
/// dock at Fernwood and its raiders. Every step is one frame of looking and pushing the finger;
/// each method plays one piece of the way and hands back a frame at a time.
/// </summary>
public sealed class PlaythroughRoute(PlaythroughBot bot)
{
    /// <summary>Each milestone and the game seconds it may take after the one before.</summary>
    public static readonly (BotMilestone milestone, double withinSeconds)[] legs =
    [
        (BotMilestone.Axe, 90),
        (BotMilestone.TreesCut, 90),
        (BotMilestone.Pickaxe, 300),
        (BotMilestone.Mined, 120),
        (BotMilestone.ShipBuilt, 1800),
        (BotMilestone.Boarded, 120),
        (BotMilestone.Sailed, 240),
        (BotMilestone.EnemyShipFought, 240),
        (BotMilestone.Landed, 240),
        (BotMilestone.LandEnemyFought, 300),
    ];

    /// <summary>A tree this near, flat, to a bobbing arrow is the one the arrow stands over.</summary>
    const float arrowReach = 1.5f;

    /// <summary>Nearer than this to where the player's arrow leads, the bot walks straight to the place itself.</summary>
    const float arrowLeadsTo = 6f;

    /// <summary>Near enough to an enemy to swing at it.</summary>
    const float fightDistance = 1.4f;

    /// <summary>Near enough to a tree or rock for the character to swing at it: inside its reach, with room to spare.</summary>
    public const float swingDistance = GameBalance.attackDistance - 0.6f;

    /// <summary>How long the bot stands at a tree or rock that does not give before it tries another.</summary>
    const double patienceSeconds = 8;

    BotSight sight => bot.sight;
    BotFinger finger => bot.finger;
    Vector3 player => sight.playerPosition;

    /// <summary>Where the character first stood: open beach, well away from the grove, to wait for regrowth.</summary>
    Vector3 restSpot;

    /// <summary>Trees and rocks that would not give (out of reach, or too hard), with the game second they may be tried again.</summary>
    readonly Dictionary<GatherableController, double> shunned = new();

    bool arrived;

    public IEnumerable<object?> Play()
    {
        foreach (var f in Start()) yield return f;
        foreach (var f in PickUpTheAxe()) yield return f;
        foreach (var f in CutTheFirstTree()) yield return f;
        foreach (var f in Build(StageOneSites.pickaxeSite, BotMilestone.Pickaxe)) yield return f;
        foreach (var f in MineTheFirstRock()) yield return f;
        foreach (var f in Build(StageOneSites.shipSite, BotMilestone.ShipBuilt)) yield return f;
        foreach (var f in Board()) yield return f;
        foreach (var f in SailToFernwood()) yield return f;
        foreach (var f in FightAnEnemyShip()) yield return f;
        foreach (var f in LandAtFernwood()) yield return f;
        foreach (var f in FightALandEnemy()) yield return f;
    }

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
        while (!AnyEnemyShipGone())
        {
            var target = NearestEnemyShip();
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
            for (int i = 0; i < 30 && !AnyEnemyShipGone(); i++) yield return null;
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

    bool AnyEnemyShipGone()
    {
        foreach (var s in sight.enemyShips)
            if (!BotSight.Afloat(s)) return true;
        return false;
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

    /// <summary>
    /// Goes for the nearest enemy on its feet, closing in again whenever it steps away, and lets the character's
    /// own blows do the rest, until one lies on the ground. A fallen character waits to stand up again first.
    /// </summary>
    IEnumerable<object?> FightALandEnemy()
    {
        while (!AnyEnemyFallen())
        {
            if (sight.playerFallen)
            {
                finger.Lift();
                yield return null;
                continue;
            }
            var target = NearestStandingEnemy();
            if (target == null)
            {
                yield return null;
                continue;
            }
            if (Flat(target.transform.position, player) > fightDistance)
            {
                foreach (var f in WalkTo(target.transform.position, fightDistance, 1.0)) yield return f;
                continue;
            }
            finger.Lift();
            for (int i = 0; i < 20 && !AnyEnemyFallen(); i++) yield return null;
        }
        bot.Reach(BotMilestone.LandEnemyFought);
    }

    bool AnyEnemyFallen()
    {
        foreach (var e in sight.enemies)
            if (BotSight.Fallen(e)) return true;
        return false;
    }

    Enemy? NearestStandingEnemy()
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in sight.enemies)
        {
            if (!BotSight.Standing(e)) continue;
            var d = Flat(e.transform.position, player);
            if (d < bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Waits for the stage, taps the title away and remembers where the character landed.</summary>
    IEnumerable<object?> Start()
    {
        while (!sight.seesStage || Camera.main == null) yield return null;
        // The stage's first frames: the title pops in, or the level starts by itself.
        for (int i = 0; i < 180 && !sight.titleShowing; i++) yield return null;
        if (sight.titleShowing)
        {
            finger.Tap(new Vector2(0.5f * Kesma.Platform.Screen.width, 0.5f * Kesma.Platform.Screen.height));
            while (sight.titleShowing) yield return null;
        }
        // The title shrinks away and the play begins; a finger put down before that would hold a joystick that is not there yet.
        for (int i = 0; i < 150; i++) yield return null;
        restSpot = player;
    }

    IEnumerable<object?> PickUpTheAxe()
    {
        var axe = BotSight.Shown("axe pick-up");
        while (axe != null && !axe.IsDestroyed && axe.activeInHierarchy)
        {
            foreach (var f in WalkTo(axe.transform.position, 0.3f, 30)) yield return f;
            yield return null;
        }
        bot.Reach(BotMilestone.Axe);
    }

    IEnumerable<object?> CutTheFirstTree()
    {
        bool felled = false;
        while (!felled)
        {
            foreach (var f in Fell(GameBalance.oakTree)) yield return f;
            felled = arrived;
        }
        // The last pieces fly home into the counter.
        while (sight.Counter(GameBalance.oakTree.resource) < 1) yield return null;
        bot.Reach(BotMilestone.TreesCut);
    }

    IEnumerable<object?> MineTheFirstRock()
    {
        bool broken = false;
        while (!broken)
        {
            foreach (var f in Fell(GameBalance.greyRock)) yield return f;
            broken = arrived;
        }
        while (sight.Counter(GameBalance.greyRock.resource) < 1) yield return null;
        bot.Reach(BotMilestone.Mined);
    }

    /// <summary>
    /// Pays a site's next level: walks in to read the board, gathers what it asks for, walks in again and
    /// stands there while the pieces fly, until the board shows the next level's picture (or none, once the
    /// site is done).
    /// </summary>
    IEnumerable<object?> Build(string siteName, BotMilestone milestone)
    {
        var site = SceneManager.Find(siteName) ?? throw new InvalidOperationException($"The stage has no '{siteName}'.");
        var board = sight.Board(site) ?? throw new InvalidOperationException($"'{siteName}' has no board.");
        Texture? before = null;
        bool readBoard = false;
        while (true)
        {
            foreach (var f in FollowTheArrowTowards(site.transform.position)) yield return f;
            foreach (var f in WalkTo(site.transform.position, 0.4f, 60)) yield return f;
            // The board shows while the character is near; give it a moment to come up.
            for (int i = 0; i < 60 && !BotSight.BoardShown(board); i++) yield return null;
            if (!readBoard)
            {
                before = BotSight.BoardPicture(board);
                readBoard = true;
            }
            foreach (var f in StandWhilePaying(board, before)) yield return f;
            if (BotSight.BoardPicture(board) != before) break;
            foreach (var f in GatherFor(board)) yield return f;
        }
        bot.Reach(milestone);
    }

    /// <summary>Stands in a site while its counters go down, until they stop for a while or the level is done.</summary>
    IEnumerable<object?> StandWhilePaying(SpenderCanvasController board, Texture? picture)
    {
        finger.Lift();
        int total = CountersTotal();
        double since = bot.now;
        // The site waits a second before it starts drawing; after that a pause this long means nothing is left to give.
        while (bot.now - since < 2.5 && BotSight.BoardPicture(board) == picture)
        {
            var t = CountersTotal();
            if (t != total) { total = t; since = bot.now; }
            yield return null;
        }
    }

    int CountersTotal()
    {
        int sum = 0;
        foreach (var c in sight.counterList) sum += Math.Max(0, sight.Counter(c.resourceType));
        return sum;
    }

    /// <summary>What the board still asks for, gathered from the trees and rocks that give it.</summary>
    IEnumerable<object?> GatherFor(SpenderCanvasController board)
    {
        var wanted = new List<(GatherableKind kind, int amount)>();
        foreach (var kind in GameBalance.gatherables)
        {
            var missing = sight.StillMissing(board, kind.resource);
            if (missing > 0) wanted.Add((kind, missing));
        }
        if (wanted.Count == 0) yield break;
        while (true)
        {
            GatherableController? next = null;
            bool anyShort = false;
            foreach (var (kind, amount) in wanted)
            {
                if (Math.Max(0, sight.Counter(kind.resource)) >= amount) continue;
                anyShort = true;
                var g = PreferredStanding(kind);
                if (g != null && (next == null || Flat(g.transform.position, player) < Flat(next.transform.position, player))) next = g;
            }
            if (!anyShort) yield break;
            if (next == null)
            {
                // Everything wanted is down: wait on the beach, out of the stumps' way, for it to grow back.
                foreach (var f in WalkTo(restSpot, 1f, 60)) yield return f;
                for (int i = 0; i < 60; i++) yield return null;
                continue;
            }
            foreach (var f in Break(next)) yield return f;
        }
    }

    /// <summary>Breaks the nearest standing one of <paramref name="kind"/>; <see cref="arrived"/> says whether it came down.</summary>
    IEnumerable<object?> Fell(GatherableKind kind)
    {
        var target = PreferredStanding(kind);
        if (target == null)
        {
            foreach (var f in WalkTo(restSpot, 1f, 60)) yield return f;
            for (int i = 0; i < 60; i++) yield return null;
            arrived = false;
            yield break;
        }
        foreach (var f in Break(target)) yield return f;
    }

    /// <summary>Walks up to a tree or rock and stands while the character's own swings bring it down.</summary>
    IEnumerable<object?> Break(GatherableController target)
    {
        foreach (var f in WalkTo(target.transform.position, swingDistance, 40)) yield return f;
        if (!arrived)
        {
            shunned[target] = bot.now + 60;
            yield break;
        }
        var since = bot.now;
        while (BotSight.Standing(target) && bot.now - since < patienceSeconds) yield return null;
        arrived = !BotSight.Standing(target);
        if (!arrived) shunned[target] = bot.now + 60;
    }

    /// <summary>The nearest standing one under a tutorial arrow, while arrows show; else the nearest standing one.</summary>
    GatherableController? PreferredStanding(GatherableKind kind) => NearestStanding(kind, underArrow: true) ?? NearestStanding(kind, underArrow: false);

    bool UnderAShownArrow(Vector3 at)
    {
        foreach (var a in sight.indicators)
            if (BotSight.Shown(a) && Flat(a.transform.position, at) < arrowReach) return true;
        return false;
    }

    GatherableController? NearestStanding(GatherableKind kind, bool underArrow)
    {
        GatherableController? best = null;
        float bestDistance = float.MaxValue;
        foreach (var g in sight.gatherables)
        {
            if (g.sceneObject.name != kind.name || !BotSight.Standing(g)) continue;
            if (shunned.TryGetValue(g, out var until) && bot.now < until) continue;
            if (underArrow && !UnderAShownArrow(g.transform.position)) continue;
            var d = Flat(g.transform.position, player);
            if (d < bestDistance) { best = g; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// Holds the joystick towards <paramref name="goal"/> as the screen shows it until the character stands within
    /// <paramref name="within"/>; <see cref="arrived"/> says whether it got there in <paramref name="maxSeconds"/>.
    /// When the character stops getting closer, it steps aside for a moment, one side and then the other.
    /// </summary>
    IEnumerable<object?> WalkTo(Vector3 goal, float within, double maxSeconds)
    {
        var start = bot.now;
        var best = Flat(player, goal);
        var lastProgress = start;
        var side = 1f;
        double detourUntil = -1;
        int stalls = 0;
        arrived = false;
        while (true)
        {
            var d = Flat(player, goal);
            if (d <= within) { arrived = true; break; }
            if (bot.now - start > maxSeconds) break;
            if (d < best - 0.25f) { best = d; lastProgress = bot.now; }
            var way = ScreenWay(goal);
            if (bot.now < detourUntil) way = new Vector2(-way.Y, way.X) * side + way * 0.3f;
            else if (bot.now - lastProgress > 1.2)
            {
                lastProgress = bot.now;
                if (++stalls % 2 == 1)
                {
                    // First take the finger off and put it down again, as a player does when the stick stops answering.
                    finger.Lift();
                    yield return null;
                    continue;
                }
                detourUntil = bot.now + 0.8;
                side = -side;
            }
            finger.Steer(way);
            yield return null;
        }
        finger.Lift();
        // One frame for the finger to lift before the next thing the route does.
        yield return null;
    }

    /// <summary>
    /// Walks the way the arrow at the character's feet points while it shows and the place is still far; when the
    /// arrow leads nowhere nearer for a few seconds (into a cliff, say) the bot stops following it.
    /// </summary>
    IEnumerable<object?> FollowTheArrowTowards(Vector3 place)
    {
        var best = Flat(player, place);
        var lastProgress = bot.now;
        while (Flat(player, place) > arrowLeadsTo && BotSight.playerArrowHeading is Vector3 heading && bot.now - lastProgress < 3)
        {
            var d = Flat(player, place);
            if (d < best - 0.25f) { best = d; lastProgress = bot.now; }
            finger.Steer(ScreenWay(player + heading * 3f));
            yield return null;
        }
    }

    /// <summary>The way on the screen from the character to <paramref name="goal"/>: a step along the ground towards it, as the camera shows that step.</summary>
    Vector2 ScreenWay(Vector3 goal) => ScreenWay(goal, player);

    static Vector2 ScreenWay(Vector3 goal, Vector3 from3)
    {
        var ground = goal - from3;
        ground.Y = 0;
        if (ground.LengthSquared() < 1e-6f) return Vector2.Zero;
        var from = BotSight.OnScreen(from3);
        var to = BotSight.OnScreen(from3 + Vector3.Normalize(ground));
        if (from is not Vector2 a || to is not Vector2 b) return Vector2.Zero;
        return b - a;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
