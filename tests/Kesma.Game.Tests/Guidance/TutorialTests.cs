/*
 * Plays a guidance scene frame by frame in a test host and checks which tutorial step runs, which
 * arrows show and which step keys reach the disk. A test builds its host with Started, changes the
 * game through the scene helpers (axe, resource counts, building levels, player position), steps
 * the host, and then reads the outcome from Tutorial, Arrow, TreeArrowsShown and Stored. Those are
 * static, so they describe the scene that is loaded at that moment, and hosts must be used one
 * after another. The Serial collection keeps these tests from running in parallel with others in
 * it. Times are approached from just below and just above, with 60 frames to a second.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Guidance;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;
using static Kesma.Game.Tests.Guidance.GuidanceScene;

namespace Kesma.Game.Tests.Guidance;

[Collection("Serial")]
public sealed class TutorialTests
{
    /// <summary>
    /// Two units from the ship site along z, which the tests rely on as near enough to count as
    /// being at the site.
    /// </summary>
    static readonly Vector3 byTheShip = shipAt + new Vector3(0, 0, -2);

    /// <summary>
    /// Loads the scene only after the stored keys are written, so the tutorial finds them when it
    /// starts. Each listed key gets the value 1, the same value Stored looks for. The caller
    /// disposes the host.
    /// </summary>
    static TestHost Started(Action<SceneBuilder> build, string storedKeys = "")
    {
        var registry = new SceneRegistry();
        registry.Add("guidance", build);
        var t = TestHost.Empty(registry);
        foreach (var key in Keys(storedKeys)) t.keyValues.SetInt(key, 1);
        t.host.Load(0);
        return t;
    }

    /// <summary>
    /// Dropping empty entries makes "" mean no keys at all; a plain split would give one key with
    /// an empty name.
    /// </summary>
    static string[] Keys(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Lists the finished steps as saved on disk, in the fixed order Part1 to Part4 whatever order
    /// they were written in, so results compare as plain strings.
    /// </summary>
    static string Stored(TestHost t) => string.Join(",", new[] { "Part1", "Part2", "Part3", "Part4" }.Where(k => OnDisk(t, k) == 1));

    /// <summary>Steps until the tutorial reaches <paramref name="step"/>; returns the frames it took.</summary>
    static int UntilStep(TestHost t, string step, int maxFrames = 600) => t.StepUntil(() => Tutorial.currentStep == step, maxFrames);

    /// <summary>
    /// Angle about the vertical axis in radians, zero along +z and growing towards +x: a target
    /// offset by (1, 0, 1) gives π/4. Height differences drop out because Y is not used.
    /// </summary>
    static float YawTowards(Vector3 target)
    {
        var d = target - Arrow.transform.position;
        return MathF.Atan2(d.X, d.Z);
    }

    /// <summary>
    /// Compares headings only, to three decimals, and separately demands a level forward vector, so
    /// an arrow that tilts towards its target fails even when its heading is right.
    /// </summary>
    static void AssertFaces(Vector3 target)
    {
        var f = Arrow.transform.forward;
        Assert.Equal(YawTowards(target), MathF.Atan2(f.X, f.Z), 3);
        Assert.Equal(0f, f.Y, 4);
    }

    [Fact]
    public void A_first_game_is_led_from_the_axe_through_the_trees_and_the_pickaxe_to_the_ship()
    {
        using var t = Started(With());
        t.Step();
        Assert.Equal("Part1", Tutorial.currentStep);
        // Three seconds outlast the waits of the later steps, which shows that time alone does not
        // finish the axe step.
        t.StepSeconds(3);
        Assert.Equal("", Stored(t));
        Assert.False(ArrowShown);
        Assert.Equal([false, false], TreeArrowsShown);

        // The axe: the step ends at its next look, and the tree arrows come 1.5 s later, one a frame.
        PickUpAxe();
        t.Step();
        Assert.Equal("Part1", Stored(t));
        Assert.Equal("Part2", Tutorial.currentStep);
        // Stops 0.05 s, or three frames, before the wait is over, so nothing may show yet.
        t.StepSeconds(TutorialManager.treeArrowsDelay - 0.05);
        Assert.Equal([false, false], TreeArrowsShown);
        var shown = new List<int>();
        // Eight frames cover the three that remain of the wait, one for each of the two arrows,
        // and some slack.
        for (int i = 0; i < 8; i++)
        {
            t.Step();
            shown.Add(TreeArrowsShown.Count(a => a));
        }
        Assert.Equal(2, shown[^1]);
        // Compares the first frame that has one arrow with the frame after it: counts such as 0,
        // 1, 2 give a difference of 1. If both arrows came at once, IndexOf(1) would be -1 and the
        // indexer would throw, so the test fails in that case too.
        Assert.Equal(1, shown[shown.IndexOf(1) + 1] - shown[shown.IndexOf(1)]);
        Assert.False(ArrowShown);

        // Cutting: short of the pickaxe's wood the arrows stay; enough of it ends the step.
        SetCount(ResourceType.Lumber1, pickaxeWood - 1);
        t.StepSeconds(2);
        Assert.Equal("Part1", Stored(t));
        SetCount(ResourceType.Lumber1, pickaxeWood);
        t.Step();
        Assert.Equal("Part1,Part2", Stored(t));
        Assert.Equal("Part3", Tutorial.currentStep);

        // The tree arrows go one a frame, then after 1.5 s the player arrow points at the pickaxe site.
        t.Step();
        Assert.Equal([false, true], TreeArrowsShown);
        t.Step();
        Assert.Equal([false, false], TreeArrowsShown);
        t.StepSeconds(TutorialManager.pickaxeArrowDelay - 0.05);
        Assert.False(ArrowShown);
        t.StepSeconds(0.1);
        Assert.True(ArrowShown);
        Assert.Same(Tutorial.pickaxeBuilding, Arrow.currentTarget);
        AssertFaces(pickaxeAt);

        // The pickaxe's first level unlocks it; the arrow stays on its site for half a second, then turns to the ship's.
        BuildLevel(UpgradeableType.Pickaxe);
        t.Step();
        Assert.Equal("Part1,Part2,Part3", Stored(t));
        Assert.Equal("Part4", Tutorial.currentStep);
        t.StepSeconds(TutorialManager.shipArrowDelay - 0.05);
        Assert.Same(Tutorial.pickaxeBuilding, Arrow.currentTarget);
        t.StepSeconds(0.1);
        Assert.Same(Tutorial.shipCraftBuilding, Arrow.currentTarget);
        AssertFaces(shipAt);

        // At the ship site with nothing in hand the arrow hides, and comes back once wood and stone suffice.
        SetCount(ResourceType.Lumber1, 0);
        MovePlayer(t, byTheShip);
        t.Step();
        Assert.False(ArrowShown);
        SetCount(ResourceType.Lumber1, shipWood);
        SetCount(ResourceType.Stone1, shipStone);
        t.Step(3);
        Assert.True(ArrowShown);

        // Building the ship ends the tutorial.
        t.StepSeconds(1);
        // Being at the site with enough wood and stone for a second does not finish the step; only
        // the built ship does.
        Assert.Equal("Part1,Part2,Part3", Stored(t));
        BuildLevel(UpgradeableType.Ship);
        t.Step();
        Assert.False(ArrowShown);
        Assert.Equal("Part1,Part2,Part3,Part4", Stored(t));
        Assert.Equal("", Tutorial.currentStep);
        // A tutorial finished during play leaves its object active, unlike one that finds itself
        // finished at the start, which the next test expects to be inactive.
        Assert.True(Tutorial.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row pairs the stored keys with the step that should run. Gaps are not revisited: with
    /// Part1 and Part3 stored, Part2 is skipped and Part4 runs. An empty step name means there is
    /// nothing left to run.
    /// </summary>
    [Theory]
    [InlineData("", "Part1")]
    [InlineData("Part1", "Part2")]
    [InlineData("Part1,Part2", "Part3")]
    [InlineData("Part1,Part2,Part3", "Part4")]
    [InlineData("Part2", "Part3")]
    [InlineData("Part3", "Part4")]
    [InlineData("Part1,Part3", "Part4")]
    [InlineData("Part1,Part2,Part3,Part4", "")]
    [InlineData("Part4", "")]
    public void A_start_runs_the_first_unfinished_step_after_the_highest_stored_one(string stored, string runs)
    {
        using var t = Started(With(), stored);
        t.Step();
        Assert.Equal(runs, Tutorial.currentStep);
        Assert.Equal(runs != "", Tutorial.sceneObject.activeSelf);
        // Long enough for the wait of whichever step runs, so its arrows are up by the time they
        // are checked.
        t.StepSeconds(3);
        Assert.Equal(runs is "Part3" or "Part4", ArrowShown);
        Assert.Equal(runs == "Part2", TreeArrowsShown.All(a => a));
        Assert.Equal(runs == "Part4" ? Tutorial.shipCraftBuilding : runs == "Part3" ? Tutorial.pickaxeBuilding : null, Arrow.currentTarget);
        // Skipped steps are not filled in on disk: what was stored before the start is still
        // exactly what is stored now.
        Assert.Equal(string.Join(",", Keys(stored).Order()), Stored(t));
    }

    /// <summary>
    /// Rows give the finished steps and the wait that opens the step after them.
    /// </summary>
    [Theory]
    [InlineData("Part1", TutorialManager.treeArrowsDelay)]
    [InlineData("Part1,Part2", TutorialManager.pickaxeArrowDelay)]
    [InlineData("Part1,Part2,Part3", TutorialManager.shipArrowDelay)]
    public void A_resumed_step_starts_from_its_beginning_wait_included(string stored, float wait)
    {
        using var t = Started(With(), stored);
        t.Step();
        t.StepSeconds(wait - 0.05);
        Assert.False(ArrowShown || TreeArrowsShown.Any(a => a));
        // Reaches 0.1 s past the wait, which is six frames and so leaves time for both tree arrows
        // to appear one after the other.
        t.StepSeconds(0.15);
        Assert.True(ArrowShown || TreeArrowsShown.All(a => a));
    }

    [Fact]
    public void Quitting_mid_step_and_starting_again_resumes_there_and_a_finished_tutorial_never_runs_again()
    {
        var registry = new SceneRegistry();
        registry.Add("guidance", With());
        var first = TestHost.Start(registry, 0);
        first.Step();
        PickUpAxe();
        first.StepSeconds(2);
        Assert.True(TreeArrowsShown.All(a => a));
        // The folder is handed on to the next two hosts, which is how the stored steps survive
        // from one run to the next.
        var folder = first.DisposeKeepingData();
        try
        {
            // Quit while the trees are being cut: the next start shows the tree arrows again after the step's wait.
            using (var second = TestHost.Start(registry, 0, folder: folder))
            {
                second.Step();
                Assert.Equal("Part2", Tutorial.currentStep);
                Assert.DoesNotContain(true, TreeArrowsShown);
                second.StepSeconds(2);
                Assert.True(TreeArrowsShown.All(a => a));
                // This amount has to cover the pickaxe's wood as well, since it also ends the
                // cutting step; the stone is for the ship later on.
                SetCount(ResourceType.Lumber1, shipWood);
                SetCount(ResourceType.Stone1, shipStone);
                second.StepSeconds(2);
                BuildLevel(UpgradeableType.Pickaxe);
                second.StepSeconds(1);
                MovePlayer(second, byTheShip);
                BuildLevel(UpgradeableType.Ship);
                second.StepSeconds(0.1);
                Assert.Equal("Part1,Part2,Part3,Part4", Stored(second));
                // The third start reads this same folder, so the data must outlive this host.
                second.DisposeKeepingData();
            }

            using var third = TestHost.Start(registry, 0, folder: folder);
            third.Step();
            Assert.False(Tutorial.sceneObject.activeSelf);
            // Repeats what would move an unfinished tutorial forward, then waits longer than its
            // delays, to show that no arrow wakes up.
            PickUpAxe();
            SetCount(ResourceType.Lumber1, shipWood);
            third.StepSeconds(5);
            Assert.False(ArrowShown);
            Assert.DoesNotContain(true, TreeArrowsShown);
            Assert.Equal(0, Arrow.liveChevrons);
        }
        finally
        {
            // Runs when an assertion fails too, so a temporary folder is not left behind.
            folder.DeleteIfTemporary();
        }
    }

    [Fact]
    public void With_the_wood_in_hand_the_tree_arrows_still_come_one_a_frame_before_the_step_ends()
    {
        // Frames needed to reach Part3, keyed by the number of tree arrows in the scene.
        var frames = new Dictionary<int, int>();
        foreach (var treeArrows in new[] { 0, 2, 5 })
        {
            using var t = Started(With(treeArrows, [(ResourceType.Lumber1, pickaxeWood)]), "Part1");
            t.Step();
            frames[treeArrows] = UntilStep(t, "Part3");
            Assert.Equal("Part1,Part2", Stored(t));
            // The step has only just ended, so the arrows are all still up; they start to go in
            // the following frames. With no arrows this passes trivially.
            Assert.All(TreeArrowsShown, Assert.True);
        }
        // Each arrow costs one frame; none at all costs none, the step ending at its first look at the wood.
        Assert.InRange(frames[0], TutorialManager.treeArrowsDelay * 60, TutorialManager.treeArrowsDelay * 60 + 2);
        Assert.Equal(frames[0] + 2, frames[2]);
        Assert.Equal(frames[0] + 5, frames[5]);
    }

    /// <summary>
    /// Rows give wood, stone and whether the arrow hides. One unit short of either resource is
    /// enough to hide it, while exact amounts and a surplus both keep it.
    /// </summary>
    [Theory]
    [InlineData(shipWood, shipStone, false)]
    [InlineData(shipWood + 5, shipStone + 5, false)]
    [InlineData(shipWood, shipStone - 1, true)]
    [InlineData(shipWood - 1, shipStone, true)]
    [InlineData(0, 0, true)]
    public void At_the_ship_site_the_arrow_hides_only_while_wood_or_stone_is_short(int wood, int stone, bool hides)
    {
        using var t = Started(With(owned: [(ResourceType.Lumber1, wood), (ResourceType.Stone1, stone)]), "Part1,Part2,Part3");
        t.Step();
        // Lets the opening wait pass while the player is still away from the site, so that a
        // hidden arrow afterwards can only come from arriving there.
        t.StepSeconds(1);
        Assert.True(ArrowShown);
        MovePlayer(t, byTheShip);
        t.Step();
        Assert.Equal(hides, !ArrowShown);
        t.StepSeconds(1);
        Assert.Equal(hides, !ArrowShown);

        SetCount(ResourceType.Lumber1, shipWood);
        SetCount(ResourceType.Stone1, shipStone);
        t.Step(3);
        Assert.True(ArrowShown);
        Assert.Same(Tutorial.shipCraftBuilding, Arrow.currentTarget);
        Assert.Equal("Part1,Part2,Part3", Stored(t));
    }

    [Fact]
    public void Far_from_the_ship_site_neither_a_built_ship_nor_the_resources_end_the_step()
    {
        using var t = Started(With(owned: [(ResourceType.Lumber1, shipWood), (ResourceType.Stone1, shipStone)]), "Part1,Part2,Part3");
        t.Step();
        BuildLevel(UpgradeableType.Ship);
        t.StepSeconds(3);
        Assert.Equal("Part1,Part2,Part3", Stored(t));
        // Only the player's raised position counts: one unit up, so standing just inside the distance is enough.
        MovePlayer(t, shipAt + new Vector3(0, 0, -MathF.Sqrt(shipDistance * shipDistance - 1) + 0.05f));
        t.StepSeconds(0.1);
        Assert.Equal("Part1,Part2,Part3,Part4", Stored(t));
        Assert.False(ArrowShown);
    }

    [Fact]
    public void The_ship_counts_when_the_sea_has_it_as_its_ship_manager_reports()
    {
        using var t = Started(With(owned: [(ResourceType.Lumber1, shipWood), (ResourceType.Stone1, shipStone)]), "Part1,Part2,Part3");
        t.Step();
        MovePlayer(t, byTheShip);
        t.StepSeconds(1);
        Assert.True(ArrowShown);
        // Sets the level on the sea's ship directly instead of going through BuildLevel, so the
        // step has to take its answer from the ship manager.
        Kesma.Game.Sea.ShipManager.instance.shipLevelController.shipLevel = 1;
        t.Step(2);
        Assert.Equal("Part1,Part2,Part3,Part4", Stored(t));
        Assert.False(ArrowShown);
    }

    [Fact]
    public void The_wait_for_wood_reads_the_live_count_against_what_the_site_still_needs()
    {
        using var t = Started(With(), "Part1");
        t.Step();
        // Gets past the wait and both arrows, so from here on the step is only waiting for wood.
        t.StepSeconds(2);
        SetCount(ResourceType.Lumber1, pickaxeWood - 1);
        t.StepSeconds(1);
        // Delivering to the pickaxe site lowers what it still needs: the same wood now suffices.
        Tutorial.pickaxeArea.progressData.requirements[0].spendUnits[0].resourceNeeded = pickaxeWood - 1;
        t.Step(2);
        Assert.Equal("Part1,Part2", Stored(t));
    }
}
