using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Gathering;

[Collection("Serial")]
public sealed class StageOneGatherablesTests
{
    [Fact]
    public void Stage_one_has_trees_and_rocks_of_every_kind_to_gather_and_the_axe_and_the_pistol_to_pick_up()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(3);
        var placed = new List<GatherableController>();
        SceneManager.FindComponents(placed);
        var kinds = placed.GroupBy(g => g.sceneObject.name).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var kind in GameBalance.gatherables)
        {
            Assert.True(kinds.ContainsKey(kind.name), $"no {kind.name} on the island");
            Assert.All(kinds[kind.name], g =>
            {
                Assert.True(g.IsValidTarget());
                Assert.Equal(kind.hardness, g.gatherableHardness);
                Assert.Equal(kind.resource, g.collectableTemplate.resourceType);
            });
        }
        // The first game's grove: at least eight trees a level-0 axe fells.
        Assert.True(kinds[GameBalance.oakTree.name].Count >= 8);
        var pickups = new List<SpecialCollectable>();
        SceneManager.FindComponents(pickups);
        Assert.Equal([UpgradeableType.Axe, UpgradeableType.Pistol], pickups.Select(p => p.itemType).Order());
    }

    [Fact]
    public void A_tree_felled_and_grown_back_opens_and_closes_its_ground_without_allocating()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        // Two seconds warm what the stage's first frames make (the physics world's first contacts among them).
        t.StepSeconds(2);
        var land = NavigationSystem.current!.GetMesh(0)!;
        var trees = new List<GatherableController>();
        SceneManager.FindComponents(trees);
        trees = trees.Where(g => g.sceneObject.name == GameBalance.oakTree.name).ToList();
        var path = new NavPath();

        // As a felling blow and the end of the regrowth switch it: off when it falls, on when it stands again.
        void FellAndRegrow(GatherableController tree)
        {
            var foot = tree.transform.position;
            var cuts = land.version;
            tree.navmeshObstacle!.SetActive(false);
            t.Step(2);
            Assert.True(land.SamplePosition(foot, 0.1f, NavArea.All, out _), "the stump's ground should be walkable");
            tree.ResetGatherable(skipAnimation: false);
            t.StepSeconds(GatherableController.regrowSeconds + 0.2);
            Assert.True(tree.navmeshObstacle.activeSelf);
            Assert.False(land.SamplePosition(foot, 0.1f, NavArea.All, out _), "the grown tree's foot should be cut out again");
            Assert.True(land.version >= cuts + 2, "each switch should cut the land again");
        }

        FellAndRegrow(trees[0]); // a first time warms the regrowth's tweens
        var before = t.allocatedInFrames;
        FellAndRegrow(trees[1]);
        FellAndRegrow(trees[2]);
        Assert.Equal(0, t.allocatedInFrames - before);
    }

    public static TheoryData<string, bool> TooHardForTheHand => new()
    {
        // A fir wants an axe of level 2: the level-0 axe swings at it by itself and only raises the sign.
        { "pine", true },
        // A grey rock wants the pickaxe, still locked: no swing starts, so no hit lands and no sign shows.
        { "grey rock", false },
    };

    [Theory]
    [MemberData(nameof(TooHardForTheHand))]
    public void Next_to_a_tree_or_rock_its_tool_cannot_break_the_sign_names_the_level_it_needs_only_after_a_real_hit(string kindName, bool swings)
    {
        var first = TestHost.Empty(GameScenes.Create());
        first.keyValues.SetInt(UnlockManager.axeKey, 1);
        var folder = first.DisposeKeepingData();
        try
        {
            using var t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
            t.StepSeconds(0.5);
            var kind = GameBalance.gatherables.Single(k => k.name == kindName);
            var placed = new List<GatherableController>();
            SceneManager.FindComponents(placed);
            var spawn = new Vector2(StageOneIsland.spawn.X, StageOneIsland.spawn.Y);
            var target = placed.Where(g => g.sceneObject.name == kind.name)
                .MinBy(g => Vector2.Distance(new(g.transform.position.X, g.transform.position.Z), spawn))!;

            // Stand in front of it, on the side towards the beach, facing it.
            var player = t.Find("player");
            var at = target.transform.position;
            var away = Vector3.Normalize(new Vector3(StageOneIsland.spawn.X - at.X, 0, StageOneIsland.spawn.Y - at.Z));
            Assert.True(player.GetComponent<NavAgent>()!.Warp(at + away * (GameBalance.attackDistance - 0.6f)));
            player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-away.X, -away.Z));
            var melee = player.GetComponent<MeleeAttackController>()!;
            var sign = target.hardnessCanvas;

            bool swung = false;
            for (int frame = 0; frame < 60 * 3; frame++)
            {
                t.Step();
                swung |= melee.isAttacking;
            }

            Assert.Equal(swings, swung);
            Assert.Equal(swings, sign.canvas.alpha > 0.95f);
            Assert.Equal(Gatherables.SignText(kind), sign.GetComponentInChildren<TextLabel>()!.text);
            Assert.Equal(kind.isTree ? "Axe Lv. 2" : "Pickaxe Lv. 1", Gatherables.SignText(kind));
            // Too hard either way: it stands whole and gives nothing.
            Assert.Equal(0, target.currentPart);
            Assert.Equal(0, EventManager.instance.totalCollectable);
            Assert.Equal(0, t.keyValues.GetInt($"k_{kind.resource}_count", 0));
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }
}
