/*
 * Follows a dropped piece through its life: the hop out, the landing, the flight to the player,
 * the payment into the resource counter and its stored key, and reuse from a pool. Eject launches
 * a piece from the template of the fixture's tree, and the tests step the host until blockCollect
 * or collected changes. Where pieces are taken, EventManager's totalCollectable has to be back at
 * zero, which shows that the count made at ejection was settled exactly once.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Testing;
using static Kesma.Game.Tests.Combat.GatheringFixture;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class CollectableTests
{
    static CollectableController Eject(TestHost t, Vector3 from)
    {
        // The tree only lends its template here; it is not struck.
        var tree = Tree(t);
        return CollectableController.EjectCounted(tree.collectableTemplate, from);
    }

    [Fact]
    public void A_piece_hops_one_to_three_units_out_onto_the_ground_and_cannot_be_taken_until_it_lands()
    {
        using var t = Start(hardness: 0);
        // The hop length varies between pieces, so twelve are tried, each from its own x and
        // measured from there.
        for (int i = 0; i < 12; i++)
        {
            var from = new Vector3(i, 1f, 0);
            var piece = Eject(t, from);
            Assert.True(piece.blockCollect);
            var landed = t.StepUntil(() => !piece.blockCollect);
            // StepUntil gives the number of frames stepped, and the frame time turns that into
            // seconds.
            Assert.InRange(landed * TestHost.defaultFrameTime, 0.58, 0.64);
            var flat = new Vector2(piece.transform.position.X - from.X, piece.transform.position.Z - from.Z).Length();
            Assert.InRange(flat, 0.999f, 3.001f);
            Assert.Equal(groundHeight + 0.5f, piece.transform.position.Y, 3);
        }
    }

    [Fact]
    public void Without_ground_under_it_a_piece_lands_a_unit_below_where_it_left()
    {
        // At x 200 there is no ground to find, so the landing height comes from the start: 30 - 1
        // = 29.
        using var t = Start(hardness: 0);
        var piece = Eject(t, new Vector3(200, 30, 0));
        t.StepUntil(() => !piece.blockCollect);
        Assert.Equal(29f, piece.transform.position.Y, 3);
    }

    [Fact]
    public void A_piece_landing_at_the_players_feet_is_taken_once_and_its_amount_reaches_the_counter_and_its_key()
    {
        using var t = Start(hardness: 0, player: new Vector3(0.5f, 0, 0));
        var counter = Counter(ResourceType.Lumber1);
        // Starting from 4 shows that the amount is added to the counter and does not replace its
        // value.
        counter.SetResource(4);
        var piece = Eject(t, new Vector3(0, 1, 0));
        // Blocked while it hops, even right by the player.
        piece.CollectThis();
        Assert.False(piece.collected);
        t.StepUntil(() => piece.collected);
        Assert.Equal(4 + pieceAmount, counter.GetResource());
        Assert.Equal(4 + pieceAmount, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        Assert.Equal(0, EventManager.instance.totalCollectable);
        Assert.True(counter.sceneObject.activeSelf);

        // Taking a piece a second time must neither pay again nor push the open count below zero.
        piece.CollectThis();
        t.Step();
        Assert.Equal(4 + pieceAmount, counter.GetResource());
        Assert.Equal(0, EventManager.instance.totalCollectable);
        // The object outlives its collection for a moment, so its removal is checked only after
        // 0.35 seconds.
        t.StepSeconds(0.35);
        Assert.True(piece.sceneObject.IsDestroyed);
    }

    [Fact]
    public void A_landed_piece_homes_on_the_player_from_afar_covering_the_decay_share_of_the_way_each_frame()
    {
        using var t = Start(hardness: 0, player: new Vector3(0, 0, -40));
        var piece = Eject(t, new Vector3(0, 1, 0));
        t.StepUntil(() => !piece.blockCollect);
        // The piece aims one unit above the player's position, not at the feet.
        var aim = new Vector3(0, 1, -40);
        var before = piece.transform.position;
        t.Step();
        // Exponential decay covers the same share of the remaining way each frame. If rate times
        // frame time were 0.1, the share would be about 0.095, or some 3.8 of the first 40 units.
        var share = 1f - MathF.Exp(-CollectableController.homingRate * (float)TestHost.defaultFrameTime);
        var expected = before + (aim - before) * share;
        // Only z is compared, as nearly the whole way to the player lies along it.
        Assert.Equal(expected.Z, piece.transform.position.Z, 2);
        Assert.False(piece.collected);
        t.StepSeconds(1.5);
        Assert.True(piece.collected);
        Assert.Equal(pieceAmount, Counter(ResourceType.Lumber1).GetResource());
    }

    [Fact]
    public void Breaking_a_whole_tree_fills_the_counter_by_exactly_the_pieces_amounts()
    {
        using var t = Start(hardness: 0, player: new Vector3(0, 0, -8));
        var tree = Tree(t);
        for (int i = 0; i < 3; i++)
        {
            // The blows carry no damage, yet with hardness 0 three of them are enough to bring the
            // tree's pieces out.
            tree.TakeDamage(0f);
            t.StepSeconds(0.2);
        }
        t.StepSeconds(2);
        Assert.Equal(3 * pieceAmount, Counter(ResourceType.Lumber1).GetResource());
        Assert.Equal(3 * pieceAmount, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        Assert.Equal(0, EventManager.instance.totalCollectable);
        Assert.Empty(Pieces());
    }

    [Fact]
    public void A_pooled_piece_comes_back_as_a_new_one_and_counts_again()
    {
        using var t = Start(hardness: 0, player: new Vector3(0.5f, 0, 0));
        var template = Tree(t).collectableTemplate;
        // Pooling must be switched on before the first piece is made, or that piece would not go
        // back to the pool.
        template.sceneObject.UsePool();
        var first = Eject(t, new Vector3(0, 1, 0));
        t.StepUntil(() => first.collected);
        t.StepSeconds(0.35);
        var again = Eject(t, new Vector3(0, 1, 0));
        // The same scene object shows real reuse, so the checks below prove that flags and scale
        // left by the first life were reset.
        Assert.Same(first.sceneObject, again.sceneObject);
        Assert.False(again.collected);
        Assert.True(again.blockCollect);
        Assert.Equal(Vector3.One, again.transform.localScale);
        t.StepUntil(() => again.collected);
        Assert.Equal(2 * pieceAmount, Counter(ResourceType.Lumber1).GetResource());
        Assert.Equal(0, EventManager.instance.totalCollectable);
    }
}
