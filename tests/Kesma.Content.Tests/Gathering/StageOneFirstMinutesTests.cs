using System.Numerics;
using System.Text.Json;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Gathering;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Testing;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Gathering;

/// <summary>
/// The first minutes of the home island as a player meets them, in one run from the entry scene on a fresh
/// data folder, moved only by a finger on the joystick: the axe, the grove, a rock that refuses, the pickaxe's
/// site. The run also times the first game, from the first tap to the pickaxe.
/// </summary>
[Collection("Serial")]
public sealed class StageOneFirstMinutesTests(ITestOutputHelper output)
{
    /// <summary>Game seconds from the first tap within which a first game should have bought the pickaxe.</summary>
    const double pickaxePace = 180;

    /// <summary>Game seconds from the first tap in which a first game should have built the ship's first level.</summary>
    const double shipPace = 15 * 60;

    static TestHost Booted(DataFolder? folder = null)
    {
        var t = TestHost.Start(GameScenes.Create(), 0, folder: folder);
        t.StepUntil(() => SceneManager.activeScene.name == StageOneScene.name, maxFrames: 600);
        t.Step(5);
        Assert.NotNull(SceneManager.Find("boot"));
        restSpot = AgentMover.instance.transform.position;
        return t;
    }

    static void TapToStart(TestHost t)
    {
        t.TapAt(t.Pixels(0.5f, 0.5f));
        Assert.True(GameManager.instance.isLevelActive);
    }

    /// <summary>Where the player waits for the island to grow back: where it landed.</summary>
    static Vector3 restSpot;

    static Vector3 PlayerAt => AgentMover.instance.transform.position;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Walks with a held finger on the floating joystick, turned every frame towards the goal as the camera shows
    /// it, until the character stands within <paramref name="within"/> of it; then the finger lifts.
    /// </summary>
    static void WalkTo(TestHost t, Vector3 goal, float within, double maxSeconds = 40)
    {
        var centre = t.Pixels(0.5f, 0.3f);
        t.FingerDown(centre);
        t.Step(2);
        var frames = 0;
        while (Flat(PlayerAt, goal) > within)
        {
            t.FingerMove(centre + ScreenDirectionOf(goal - PlayerAt) * 0.2f * Screen.width);
            t.Step();
            if (++frames > maxSeconds / t.frameTime)
                throw new TimeoutException($"The player got stuck at {PlayerAt} on the way to {goal}.");
        }
        t.FingerUp();
        t.Step();
    }

    /// <summary>The screen direction of a drag that walks the player along <paramref name="ground"/>.</summary>
    static Vector2 ScreenDirectionOf(Vector3 ground)
    {
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        return Vector2.Normalize(new Vector2(Vector3.Dot(ground, r), Vector3.Dot(ground, f)));
    }

    static List<GatherableController> Gatherables(GatherableKind kind)
    {
        var all = new List<GatherableController>();
        SceneManager.FindComponents(all);
        return all.Where(g => g.sceneObject.name == kind.name).ToList();
    }

    static GatherableController? NearestStanding(GatherableKind kind) =>
        Gatherables(kind).Where(g => g.IsValidTarget()).MinBy(g => Flat(g.transform.position, PlayerAt));

    static int Journal(TestHost t, string eventId)
    {
        var path = Path.Join(t.dataFolder.path, EventJournal.fileName);
        if (!File.Exists(path)) return 0;
        return File.ReadAllLines(path).Count(line =>
        {
            using var e = JsonDocument.Parse(line);
            return e.RootElement.GetProperty("sdk").GetString() == "analytics" && e.RootElement.GetProperty("event").ToString() == eventId;
        });
    }

    /// <summary>Walks up to a standing tree or rock and lets the character's own swings break it; returns what it gave.</summary>
    static int Break(TestHost t, GatherableKind kind)
    {
        var target = NearestStanding(kind)!;
        WalkTo(t, target.transform.position, GameBalance.attackDistance - 0.6f);
        t.StepUntil(() => !target.IsValidTarget(), maxFrames: 60 * 20);
        t.StepUntil(() => EventManager.instance.totalCollectable == 0, maxFrames: 60 * 5);
        return (kind.stages - 1) * kind.pieceAmount;
    }

    static int Count(TestHost t, ResourceType type) => t.keyValues.GetInt($"k_{type}_count", 0);

    /// <summary>Breaks the nearest standing ones of <paramref name="kind"/> until its counter holds <paramref name="amount"/>.</summary>
    static void GatherUntil(TestHost t, GatherableKind kind, int amount)
    {
        GatherUntil(t, (kind, amount));
    }

    /// <summary>
    /// Like a player with a shopping list: breaks whatever still wanted stands nearest; when all of it is down,
    /// walks back to the beach, out of reach of the stumps, and waits there for them to grow back.
    /// </summary>
    static void GatherUntil(TestHost t, params (GatherableKind kind, int amount)[] wanted)
    {
        while (wanted.Any(w => Count(t, w.kind.resource) < w.amount))
        {
            var standing = wanted.Where(w => Count(t, w.kind.resource) < w.amount && NearestStanding(w.kind) != null).ToList();
            if (standing.Count == 0)
            {
                WalkTo(t, restSpot, 1f);
                t.StepSeconds(1);
                continue;
            }
            var next = standing.MinBy(w => Flat(NearestStanding(w.kind)!.transform.position, PlayerAt));
            var before = Count(t, next.kind.resource);
            var gave = Break(t, next.kind);
            Assert.Equal(before + gave, Count(t, next.kind.resource));
        }
    }

    /// <summary>Walks into a building site and waits there until its next level is finished.</summary>
    static void Pay(TestHost t, string siteName)
    {
        var site = SceneManager.Find(siteName)!.GetComponent<SpendArea>()!;
        var level = site.progressData.level;
        WalkTo(t, site.transform.position, 0.4f);
        t.StepUntil(() => site.progressData.level == level + 1, maxFrames: 60 * 20);
    }

    [Fact]
    public void From_the_first_tap_the_axe_the_grove_and_a_refusing_rock_lead_to_the_pickaxe_within_three_minutes()
    {
        using var t = Booted();
        var player = AgentMover.instance.sceneObject;
        var hand = player.GetComponent<HandPropController>()!;
        var coordinator = player.GetComponent<PlayerAttackCoordinator>()!;
        var melee = player.GetComponent<MeleeAttackController>()!;
        bool Holds(HandPropType type) => hand.props.Any(p => p.propType == type && p.isActive);

        TapToStart(t);
        var firstTap = Kesma.Platform.Time.gameTime;
        Assert.All(hand.props, p => Assert.False(p.isActive));

        // The axe, lying in sight of the beach.
        var axe = t.Find("axe pick-up");
        WalkTo(t, axe.transform.position, 0.3f);
        t.Step(2);
        Assert.True(UnlockManager.instance.axeUnlocked);
        Assert.Equal(1, t.keyValues.GetInt(UnlockManager.axeKey, 0));
        Assert.Null(SceneManager.Find("axe pick-up"));

        // The grove: the nearest standing oak is the target, and the character swings at it by itself.
        var oak = NearestStanding(GameBalance.oakTree)!;
        WalkTo(t, oak.transform.position, GameBalance.attackDistance - 0.6f);
        t.StepUntil(() => melee.isAttacking, maxFrames: 60);
        Assert.Same(oak, coordinator.currentTarget);
        var valid = coordinator.currentTargetList.Where(h => h.IsValidTarget()).ToList();
        Assert.Same(oak, valid.MinBy(h => Flat(((Component)h).transform.position, PlayerAt)));
        Assert.Equal(HandPropType.Axe, melee.activeProp);
        Assert.True(Holds(HandPropType.Axe));

        // Stage by stage: each break ejects its pieces, which fly home into the counter and its key.
        var stagesSeen = new List<int> { oak.currentPart };
        var mostInFlight = 0;
        while (oak.IsValidTarget() || EventManager.instance.totalCollectable > 0)
        {
            t.Step();
            if (oak.currentPart != stagesSeen[^1]) stagesSeen.Add(oak.currentPart);
            mostInFlight = Math.Max(mostInFlight, EventManager.instance.totalCollectable);
            Assert.True(Kesma.Platform.Time.gameTime - firstTap < pickaxePace, "the first oak does not fall");
        }
        Assert.Equal(Enumerable.Range(0, GameBalance.oakTree.stages), stagesSeen);
        Assert.True(mostInFlight >= GameBalance.oakTree.pieceAmount);
        var wood = (GameBalance.oakTree.stages - 1) * GameBalance.oakTree.pieceAmount;
        Assert.Equal(wood, t.keyValues.GetInt("k_Lumber1_count", -1));
        Assert.Equal(wood, ResourceManager.instance.GetResource(ResourceType.Lumber1)!.GetResource());
        Assert.Equal(wood / GameBalance.oakTree.pieceAmount, Journal(t, "resourceCollected:Lumber1"));
        Assert.True(Holds(HandPropType.Axe));

        // A grey rock wants the pickaxe: the locked pickaxe starts no swing at it, and nothing drops.
        var rock = NearestStanding(GameBalance.greyRock)!;
        WalkTo(t, rock.transform.position, GameBalance.attackDistance - 0.6f);
        t.StepSeconds(1);
        Assert.False(melee.isAttacking && melee.activeProp == HandPropType.Pickaxe);
        // An axe swing still running as the character passes catches it with the pickaxe's damage, 0: the
        // too-weak hit only raises the sign.
        Assert.False(rock.TakeDamage(melee.WeaponDamage(rock)));
        t.StepSeconds(0.5);
        Assert.True(rock.hardnessCanvas.canvas.alpha > 0.95f);
        Assert.Equal(0, rock.currentPart);
        Assert.Equal(0, EventManager.instance.totalCollectable);
        Assert.Equal(0, t.keyValues.GetInt("k_Stone1_count", 0));

        // More of the grove until the pickaxe's wood is in the counter.
        var need = GameBalance.pickaxeSiteCosts[0].Single().amount;
        GatherUntil(t, GameBalance.oakTree, need);
        var gathered = t.keyValues.GetInt("k_Lumber1_count", 0);
        Assert.Equal(gathered / GameBalance.oakTree.pieceAmount, Journal(t, "resourceCollected:Lumber1"));

        // Into the pickaxe's site: it takes its wood and finishes its first level.
        Pay(t, StageOneSites.pickaxeSite);
        var seconds = Kesma.Platform.Time.gameTime - firstTap;
        output.WriteLine($"pickaxe bought {seconds:F1} game seconds after the first tap, with {gathered} wood gathered");
        Assert.Equal(1, t.keyValues.GetInt(UnlockManager.pickaxeKey, 0));
        Assert.Equal(gathered - need, t.keyValues.GetInt("k_Lumber1_count", -1));
        Assert.InRange(seconds, 0, pickaxePace);

        // The banner slides in with the pickaxe's picture.
        var ui = UIManager.instance;
        Assert.True(ui.itemUpgText.sceneObject.activeSelf);
        Assert.Same(ui.pickaxeImages[1], ui.newItemImage.texture);
        Assert.Equal("Lv. 1", ui.pickAxeLVText.text);
    }

    [Fact]
    public void Once_the_first_oak_has_fallen_felling_the_next_ones_and_collecting_their_logs_allocates_nothing()
    {
        using var t = Booted();
        TapToStart(t);
        WalkTo(t, t.Find("axe pick-up").transform.position, 0.3f);
        t.Step(2);
        // The first felling warms what a first use makes: pools of pieces and tweens, the journal's file.
        Break(t, GameBalance.oakTree);
        for (int tree = 0; tree < 2; tree++)
        {
            var before = t.allocatedInFrames;
            var wood = Count(t, ResourceType.Lumber1);
            var journalled = Journal(t, "resourceCollected:Lumber1");
            var gave = Break(t, GameBalance.oakTree);
            // Walking up, the swings, the breaks and their juice, the pieces' flights, the counter, the store
            // and the analytics journal: every part of it ran, and none of it allocated.
            Assert.Equal(wood + gave, Count(t, ResourceType.Lumber1));
            Assert.Equal(journalled + gave / GameBalance.oakTree.pieceAmount, Journal(t, "resourceCollected:Lumber1"));
            Assert.Equal(0, t.allocatedInFrames - before);
        }
    }

    [Fact]
    public void After_a_restart_with_the_axe_stored_the_hand_holds_it_from_the_start()
    {
        var first = TestHost.Empty(GameScenes.Create());
        first.keyValues.SetInt(UnlockManager.axeKey, 1);
        var folder = first.DisposeKeepingData();
        try
        {
            using var t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
            t.StepSeconds(0.5);
            var hand = AgentMover.instance.GetComponent<HandPropController>()!;
            Assert.Equal(HandPropType.Axe, Assert.Single(hand.props, p => p.isActive).propType);
            Assert.Null(SceneManager.Find("axe pick-up"));
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }

    [Fact]
    public void A_first_game_played_on_from_the_pickaxe_builds_the_ships_first_level_in_about_a_quarter_of_an_hour()
    {
        using var t = Booted();
        TapToStart(t);
        var firstTap = Kesma.Platform.Time.gameTime;
        WalkTo(t, t.Find("axe pick-up").transform.position, 0.3f);
        t.Step(2);
        GatherUntil(t, GameBalance.oakTree, GameBalance.pickaxeSiteCosts[0].Single().amount);
        Pay(t, StageOneSites.pickaxeSite);
        var pickaxe = Kesma.Platform.Time.gameTime - firstTap;

        var ship = GameBalance.shipSiteCosts[0];
        int Needs(ResourceType type) => ship.Single(c => c.type == type).amount;
        GatherUntil(t, (GameBalance.oakTree, Needs(ResourceType.Lumber1)), (GameBalance.greyRock, Needs(ResourceType.Stone1)));
        Pay(t, StageOneSites.shipSite);
        var shipBuilt = Kesma.Platform.Time.gameTime - firstTap;
        output.WriteLine($"pickaxe at {pickaxe:F1} s, the ship's first level at {shipBuilt:F1} s of game time after the first tap");
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Ship));
        Assert.InRange(pickaxe, 0, pickaxePace);
        Assert.InRange(shipBuilt, shipPace * 0.5, shipPace * 1.5);
    }
}
