using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Gathering;
using Kesma.Content.Guidance;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Guidance;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Guidance;

/// <summary>
/// A first game on the home island played the way the tutorial shows it, from the entry scene on a fresh data
/// folder, moved only by a finger on the joystick: the axe, then the trees under the arrows, then wherever the
/// arrow at the feet points, to the pickaxe's site and on to the ship's.
/// </summary>
[Collection("Serial")]
public sealed class StageOneTutorialTests(ITestOutputHelper output)
{
    static Vector3 PlayerAt => AgentMover.instance.transform.position;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static TutorialManager Tutorial => SceneManager.Find(StageOneGuidance.tutorialName)!.GetComponent<TutorialManager>()!;

    static PlayerArrowController Rig => PlayerArrowController.instance;

    static bool RigShown => Rig.cradle.activeInHierarchy;

    static int ShownTreeArrows => Tutorial.arrowTrees.Count(a => a.sceneObject.activeInHierarchy);

    static string Stored(TestHost t) =>
        string.Join(",", new[] { TutorialManager.part1Key, TutorialManager.part2Key, TutorialManager.part3Key, TutorialManager.part4Key }
            .Where(k => t.keyValues.GetInt(k, 0) == 1));

    static int Count(TestHost t, ResourceType type) => ResourceManager.instance.GetResource(type)!.resourceCount;

    /// <summary>The screen direction of a drag that walks the player along <paramref name="ground"/>.</summary>
    static Vector2 ScreenDirectionOf(Vector3 ground)
    {
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        return Vector2.Normalize(new Vector2(Vector3.Dot(ground, r), Vector3.Dot(ground, f)));
    }

    /// <summary>Holds a finger on the joystick, dragged each frame along <paramref name="heading"/>, until <paramref name="done"/>.</summary>
    static void Walk(TestHost t, Func<Vector3> heading, Func<bool> done, double maxSeconds = 60)
    {
        var centre = t.Pixels(0.5f, 0.3f);
        t.FingerDown(centre);
        t.Step(2);
        var frames = 0;
        while (!done())
        {
            t.FingerMove(centre + ScreenDirectionOf(heading()) * 0.2f * Screen.width);
            t.Step();
            if (++frames > maxSeconds / t.frameTime) throw new TimeoutException($"The player got stuck at {PlayerAt}.");
        }
        t.FingerUp();
        t.Step();
    }

    static void WalkTo(TestHost t, Vector3 goal, float within) => Walk(t, () => goal - PlayerAt, () => Flat(PlayerAt, goal) <= within);

    /// <summary>Walks the way the arrow at the feet points for as long as it shows and <paramref name="until"/> has not come.</summary>
    static void FollowArrow(TestHost t, Func<bool> until) => Walk(t, () => Rig.transform.forward, () => !RigShown || until());

    static List<GatherableController> Standing(ResourceType kind)
    {
        var all = new List<GatherableController>();
        SceneManager.FindComponents(all);
        return all.Where(g => g.resourceType == (int)kind && g.IsValidTarget()).ToList();
    }

    /// <summary>A standing tree under a shown arrow, nearest the player; else any standing one of the kind.</summary>
    static GatherableController? NextToCut(ResourceType kind)
    {
        var standing = Standing(kind);
        var marked = standing.Where(g => Tutorial.arrowTrees.Any(a => a.sceneObject.activeInHierarchy && Flat(a.transform.position, g.transform.position) < 0.1f));
        return marked.MinBy(g => Flat(g.transform.position, PlayerAt)) ?? standing.MinBy(g => Flat(g.transform.position, PlayerAt));
    }

    /// <summary>Breaks the next standing tree or rock of each kind still wanted until every count is reached; waits on the beach for regrowth.</summary>
    static void GatherUntil(TestHost t, Vector3 rest, params (ResourceType kind, int amount)[] wanted)
    {
        while (wanted.Any(w => Count(t, w.kind) < w.amount))
        {
            var next = wanted.Where(w => Count(t, w.kind) < w.amount).Select(w => NextToCut(w.kind)).Where(g => g != null)
                .MinBy(g => Flat(g!.transform.position, PlayerAt));
            if (next == null)
            {
                WalkTo(t, rest, 1f);
                t.StepSeconds(1);
                continue;
            }
            WalkTo(t, next.transform.position, GameBalance.attackDistance - 0.6f);
            t.StepUntil(() => !next.IsValidTarget(), maxFrames: 60 * 20);
            t.StepUntil(() => EventManager.instance.totalCollectable == 0, maxFrames: 60 * 5);
        }
    }

    static SpendArea Site(string name) => SceneManager.Find(name)!.GetComponent<SpendArea>()!;

    [Fact]
    public void From_a_fresh_folder_the_arrows_lead_from_the_axe_through_the_trees_and_the_pickaxe_to_the_ship()
    {
        var t = TestHost.Start(GameScenes.Create(), 0);
        var folder = t.dataFolder;
        try
        {
            t.StepUntil(() => SceneManager.activeScene.name == StageOneScene.name, maxFrames: 600);
            t.Step(5);
            var rest = PlayerAt;
            t.TapAt(t.Pixels(0.5f, 0.5f));
            var start = Time.gameTime;
            t.StepSeconds(2);
            Assert.Equal(TutorialManager.part1Key, Tutorial.currentStep);
            Assert.Equal(0, ShownTreeArrows);
            Assert.False(RigShown);

            // The axe, in sight of the beach; the arrows over the oaks come once it is in hand.
            WalkTo(t, t.Find("axe pick-up").transform.position, 0.3f);
            t.Step(2);
            Assert.Equal("Part1", Stored(t));
            Assert.Equal(0, ShownTreeArrows);
            t.StepSeconds(TutorialManager.treeArrowsDelay + 0.2);
            Assert.Equal(StageOneGuidance.treeArrowCount, ShownTreeArrows);
            Assert.False(RigShown);

            // The oaks under the arrows, until the pickaxe's wood is in hand: the arrows go, the one at the feet comes.
            var pickaxeWood = GameBalance.pickaxeSiteCosts[0].Single().amount;
            GatherUntil(t, rest, (ResourceType.Lumber1, pickaxeWood));
            Assert.Equal("Part1,Part2", Stored(t));
            t.Step(StageOneGuidance.treeArrowCount + 1);
            Assert.Equal(0, ShownTreeArrows);
            t.StepSeconds(TutorialManager.pickaxeArrowDelay + 0.1);
            Assert.True(RigShown);
            var pickaxe = Site(StageOneSites.pickaxeSite);
            Assert.Same(pickaxe.transform, Rig.currentTarget);

            // The arrow leads onto the pickaxe's pad; once it is built it turns to the ship's site.
            FollowArrow(t, () => Flat(PlayerAt, pickaxe.transform.position) < 0.4f);
            t.StepUntil(() => UnlockManager.instance.pickaxeUnlocked, maxFrames: 60 * 20);
            t.Step(2);
            Assert.Equal("Part1,Part2,Part3", Stored(t));
            t.StepSeconds(TutorialManager.shipArrowDelay + 0.1);
            var ship = Site(StageOneSites.shipSite);
            Assert.True(RigShown);
            Assert.Same(ship.transform, Rig.currentTarget);

            // Short of wood and stone at the ship's site, the arrow hides there, and comes back once both are gathered.
            FollowArrow(t, () => false);
            Assert.False(RigShown);
            Assert.InRange(Flat(PlayerAt, ship.transform.position), 0, StageOneGuidance.shipSiteDistance);
            var shipCosts = GameBalance.shipSiteCosts[0];
            GatherUntil(t, rest, (ResourceType.Lumber1, shipCosts[0].amount), (ResourceType.Stone1, shipCosts[1].amount));
            t.Step(3);
            Assert.True(RigShown);
            Assert.Same(ship.transform, Rig.currentTarget);
            Assert.Equal("Part1,Part2,Part3", Stored(t));

            // Onto the ship's pad: the ship's first level ends the tutorial.
            FollowArrow(t, () => Flat(PlayerAt, ship.transform.position) < 0.4f);
            t.StepUntil(() => UpgradesManager.instance.GetLevel(UpgradeableType.Ship) == 1, maxFrames: 60 * 60);
            t.Step(2);
            Assert.False(RigShown);
            Assert.Equal("Part1,Part2,Part3,Part4", Stored(t));
            output.WriteLine($"the tutorial took {Time.gameTime - start:F0} game seconds from the first tap");
            t.DisposeKeepingData();

            // The next start finds the tutorial over: nothing of it shows.
            using var again = TestHost.Start(GameScenes.Create(), 1, folder: folder);
            again.StepSeconds(3);
            Assert.False(Tutorial.sceneObject.activeSelf);
            Assert.False(RigShown);
            Assert.Equal(0, ShownTreeArrows);
        }
        finally
        {
            t.Dispose();
            folder.DeleteIfTemporary();
        }
    }
}
