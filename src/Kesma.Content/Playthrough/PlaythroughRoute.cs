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
public sealed partial class PlaythroughRoute(PlaythroughBot bot)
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
}
