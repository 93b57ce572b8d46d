/*
 * Plays hits, depletion, regrowth and the drop cap against the one tree that GatheringFixture
 * builds, advancing time by stepping the host. A hit at or above the hardness moves the tree to
 * its next stage and, below the cap, drops a piece. The last stage is a stump that ignores hits
 * until a cool-down ends with the player far enough away. The tests read the visible stage, the
 * live pieces and the shared EventManager.instance.totalCollectable, which they also set directly
 * to get near the cap.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Testing;
using static Kesma.Game.Tests.Combat.GatheringFixture;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class GatherableTests
{
    /// <summary>
    /// The comparison is inclusive: against hardness 10, a blow of 9.99 leaves the stage alone and
    /// 10 breaks it. Hardness 0 lets even a blow of zero damage break, which other tests here use
    /// to take one stage per call.
    /// </summary>
    [Theory]
    [InlineData(10, 5f, false)]
    [InlineData(10, 9.99f, false)]
    [InlineData(10, 10f, true)]
    [InlineData(10, 15f, true)]
    [InlineData(0, 0f, true)]
    public void A_hit_breaks_a_stage_and_drops_a_piece_only_at_or_above_the_hardness(int hardness, float damage, bool breaks)
    {
        using var t = Start(hardness);
        var tree = Tree(t);
        int heard = 0;
        tree.HitTakenEvent += _ => heard++;

        // False means that the tree can still be hit afterwards; it does not tell whether this
        // blow broke a stage.
        Assert.False(tree.TakeDamage(damage));
        Assert.Equal(1, heard);
        Assert.Equal(breaks ? 1 : 0, VisibleStage(tree));
        Assert.Equal(breaks ? 1 : 0, Pieces().Count);
        Assert.Equal(breaks ? 1 : 0, EventManager.instance.totalCollectable);
        Assert.Equal(breaks ? 0f : 1f, tree.hardnessCanvas.targetAlpha);
        Assert.True(tree.IsValidTarget());
    }

    [Fact]
    public void The_hardness_sign_shows_for_three_seconds_after_each_weak_hit_and_fades_in_and_out()
    {
        using var t = Start(hardness: 10);
        var tree = Tree(t);
        tree.TakeDamage(5f);
        t.StepSeconds(1.5);
        Assert.True(tree.hardnessCanvas.canvas.alpha > 0.99f);
        tree.TakeDamage(5f); // its own close comes 3 s from now; the first one is not put off
        // This makes 2.9 s since the first hit, so the sign is still up. The next 0.2 s makes 3.1
        // s and the first hit's close takes effect, although the second hit is only 1.6 s old.
        t.StepSeconds(1.4);
        Assert.Equal(1f, tree.hardnessCanvas.targetAlpha);
        t.StepSeconds(0.2);
        Assert.Equal(0f, tree.hardnessCanvas.targetAlpha);
        // targetAlpha changes at once but the canvas's own alpha fades after it, hence the extra
        // second before it is read as zero.
        t.StepSeconds(1);
        Assert.Equal(0f, tree.hardnessCanvas.canvas.alpha);
        // Always turned the way the camera looks, so it reads flat on the screen.
        var camera = Kesma.Game.Framework.CameraManager.instance.mainCam.transform.forward;
        Assert.True(Vector3.Dot(tree.hardnessCanvas.transform.forward, camera) > 0.9999f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_hit_shakes_and_squashes_the_model_which_then_settles_back_to_rest(float damage)
    {
        using var t = Start(hardness: 0);
        var tree = Tree(t);
        var model = t.Find("model").transform;
        tree.TakeDamage(damage);
        var moved = false;
        // One sample could fall close to rest, so 15 frames are looked at and a single one off
        // rest is enough. The dot product is taken without its sign because a quaternion and its
        // negative are the same rotation.
        for (int i = 0; i < 15; i++)
        {
            t.Step();
            moved |= Vector3.Distance(model.localScale, Vector3.One) > 0.01f || MathF.Abs(Quaternion.Dot(model.rotation, Quaternion.Identity)) < 0.9999f;
        }
        Assert.True(moved);
        // The fixture's shakes last 0.3 s, so by now they are over and the model has to be back at
        // rest.
        t.StepSeconds(0.6);
        Assert.True(Vector3.Distance(model.localScale, Vector3.One) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(model.rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Four_stage_models_give_three_pieces_then_the_tree_is_depleted_and_stops_blocking_the_way()
    {
        using var t = Start(hardness: 0);
        var tree = Tree(t);
        var obstacle = tree.navmeshObstacle!;
        Assert.False(tree.TakeDamage(0f));
        Assert.False(tree.TakeDamage(0f));
        Assert.True(obstacle.activeSelf);
        // The third break reaches the last of the four models, index 3, and the call that depletes
        // the tree returns true.
        Assert.True(tree.TakeDamage(0f));
        Assert.Equal(3, VisibleStage(tree));
        Assert.False(tree.IsValidTarget());
        Assert.False(obstacle.activeSelf);
        Assert.True(tree.shouldReset);
        Assert.Equal(3, Pieces().Count);

        // A depleted tree ignores hits: nothing shakes, drops or changes.
        int heard = 0;
        tree.HitTakenEvent += _ => heard++;
        Assert.True(tree.TakeDamage(100f));
        Assert.Equal(0, heard);
        Assert.Equal(3, Pieces().Count);
    }

    [Fact]
    public void A_gatherable_with_a_single_stage_model_is_never_a_target()
    {
        // With one model the first stage is also the last, so the tree counts as depleted from the
        // start.
        using var t = Start(hardness: 0, stages: 1);
        Assert.False(Tree(t).IsValidTarget());
        Assert.True(Tree(t).TakeDamage(10f));
        Assert.Empty(Pieces());
    }

    [Fact]
    public void A_depleted_tree_regrows_after_its_cool_down_with_the_player_away_and_is_hit_again_only_once_grown()
    {
        using var t = Start(hardness: 0);
        var tree = Tree(t);
        for (int i = 0; i < 3; i++) tree.TakeDamage(0f);
        var depletedAt = Kesma.Platform.Time.gameTime;
        // Stops 0.05 s short of the cool-down, where the stump must still show; the 0.1 s step
        // below then crosses it.
        t.StepUntil(() => Kesma.Platform.Time.gameTime >= depletedAt + coolDown - 0.05f);
        Assert.Equal(3, VisibleStage(tree));

        t.StepSeconds(0.1);
        Assert.Equal(0, VisibleStage(tree));
        Assert.False(tree.IsValidTarget()); // growing: not a target, hits change nothing
        Assert.True(tree.TakeDamage(0f));
        // The full model is back but has only begun to grow. The float argument is a tolerance,
        // leaving room for the growth of these few frames, whereas the integer 3 further down
        // means decimal places.
        Assert.Equal(0f, tree.parts[0].transform.localScale.Y, 0.5f);

        t.StepSeconds(0.5);
        Assert.True(tree.IsValidTarget());
        Assert.Equal(0, tree.currentPart);
        Assert.True(tree.navmeshObstacle!.activeSelf);
        Assert.Equal(1f, tree.parts[0].transform.localScale.Y, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(tree.parts[0].transform.localRotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void With_the_player_near_regrowth_waits_for_another_whole_cool_down_after_the_player_leaves()
    {
        // Half a unit inside the reset distance, so the check at the end of the first cool-down
        // finds the player near and puts regrowth off.
        using var t = Start(hardness: 0, player: new Vector3(resetDistance - 0.5f, 0, 0));
        var tree = Tree(t);
        for (int i = 0; i < 3; i++) tree.TakeDamage(0f);
        var depletedAt = Kesma.Platform.Time.gameTime;
        t.StepUntil(() => Kesma.Platform.Time.gameTime >= depletedAt + coolDown + 0.1f);
        Assert.Equal(3, VisibleStage(tree));
        var retryAt = tree.resetTimestamp;
        // The retry lies a whole cool-down after the failed check, about 20 s after depletion.
        // Asking for more than 19 s leaves room for the length of a frame.
        Assert.True(retryAt > depletedAt + coolDown + 9f);

        // Exactly at the distance counts as far enough (height does not count).
        PlayerOf(t).position = new Vector3(resetDistance, 5f, 0);
        // The player is already far enough away, yet the stump has to stay until the retry:
        // leaving does not bring regrowth forward.
        t.StepUntil(() => Kesma.Platform.Time.gameTime >= retryAt - 0.05f);
        Assert.Equal(3, VisibleStage(tree));
        t.StepSeconds(0.1);
        Assert.Equal(0, VisibleStage(tree));
    }

    [Fact]
    public void At_350_uncollected_pieces_a_breaking_hit_still_breaks_but_drops_nothing()
    {
        using var t = Start(hardness: 0);
        var tree = Tree(t);
        // One below the cap: the first break still drops a piece and brings the count to the cap,
        // and the second finds it full.
        EventManager.instance.totalCollectable = BaseGatherable.maxUncollectedPieces - 1;
        tree.TakeDamage(0f);
        Assert.Single(Pieces());
        Assert.Equal(BaseGatherable.maxUncollectedPieces, EventManager.instance.totalCollectable);
        tree.TakeDamage(0f);
        Assert.Equal(2, VisibleStage(tree));
        Assert.Single(Pieces());
        Assert.Equal(BaseGatherable.maxUncollectedPieces, EventManager.instance.totalCollectable);
    }

    [Fact]
    public void Enemy_coins_are_counted_up_as_they_drop_and_never_refused_so_the_count_stays_with_the_pieces_alive()
    {
        using var t = Start(hardness: 0);
        var tree = Tree(t);
        EventManager.instance.totalCollectable = BaseGatherable.maxUncollectedPieces;
        // Coins are never refused, even at the cap; only a gatherable's drop tests it.
        var coin = CollectableController.EjectCounted(tree.collectableTemplate, new Vector3(3, 1, 0));
        Assert.Equal(BaseGatherable.maxUncollectedPieces + 1, EventManager.instance.totalCollectable);
        Assert.Single(Pieces());

        // Set to match the single coin alive, so that collecting it must bring the count to
        // exactly 0.
        EventManager.instance.totalCollectable = 1;
        // The player stays some 20 units away where Start put it, yet the coin is collected within
        // these two seconds.
        t.StepSeconds(2);
        Assert.True(coin.collected);
        Assert.Equal(0, EventManager.instance.totalCollectable);
    }
}
