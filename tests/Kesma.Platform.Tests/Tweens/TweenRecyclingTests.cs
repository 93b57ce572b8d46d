/*
 * Checks that tween nodes are reused without carrying anything over, and that starting tweens from
 * a warm pool allocates nothing. Two tables, one of makers and one of shapes, are crossed so that
 * a tween on a new host can be compared with one on a used node, frame by frame. Other tests hold
 * on to a handle after its node has been reused and check that it has no power over the new tween.
 * Reuse is proved by the system's created count staying the same, and a step is run between the
 * end of a tween and the start of its successor.
 */
using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

[Collection("Serial")]
public sealed class TweenRecyclingTests
{
    /// <summary>What the tweens of one case can move, besides the box's transform.</summary>
    sealed class Values
    {
        public float number;
        public Vector2 flat;
        public Color colour = Color.green;
        public int calls;
        public int completions;
    }

    /// <summary>
    /// Holds what a maker needs to build its tween. The makers' lambdas look up values through the
    /// stage when they run, so a leftover callback would write into whichever Values is current and
    /// show up in the trace.
    /// </summary>
    sealed class Stage
    {
        public required SceneObject box;
        public required PanelGroup panel;
        public Values values = new();

        /// <summary>
        /// Puts back what the makers can move. Values is replaced, not cleared, so code that keeps
        /// a reference to the old one no longer sees the new counts.
        /// </summary>
        public void Reset()
        {
            box.transform.localPosition = new Vector3(1, 0, 0);
            box.transform.localRotation = Quaternion.Identity;
            box.transform.localScale = Vector3.One;
            panel.alpha = 1f;
            values = new Values();
        }
    }

    /// <summary>
    /// Makes a tween of the named kind on the given stage. They are functions because a tween
    /// starts from the current state and has to be made anew for each play. In the sequence the
    /// joined tween adds 10 and the callback 1, so the total tells which of them ran.
    /// </summary>
    static readonly Dictionary<string, Func<Stage, Tween>> makers = new()
    {
        ["position"] = s => s.box.transform.TweenPosition(new Vector3(3, 1, 2), 0.4f),
        ["local x"] = s => s.box.transform.TweenLocalPositionX(2f, 0.3f),
        ["scale"] = s => s.box.transform.TweenScale(2f, 0.3f),
        ["rotation"] = s => s.box.transform.TweenLocalRotation(new Vector3(0, 270, 0), 0.3f),
        ["colour"] = s => Tweens.To(() => s.values.colour, c => s.values.colour = c, new Color(0.2f, 0.4f, 1f, 0.5f), 0.3f),
        ["float"] = s => Tweens.To(() => s.values.number, v => s.values.number = v, 5f, 0.3f),
        ["float from"] = s => Tweens.Float(1f, 4f, 0.3f, v => s.values.number = v),
        ["vector2"] = s => Tweens.To(() => s.values.flat, v => s.values.flat = v, new Vector2(2, 3), 0.3f),
        ["panel alpha"] = s => s.panel.TweenAlpha(0.2f, 0.3f),
        ["shake"] = s => s.box.transform.TweenShakePosition(0.4f, 1f),
        ["shake rotation"] = s => s.box.transform.TweenShakeRotation(0.4f, 20f, vibrato: 25),
        ["punch"] = s => s.box.transform.TweenPunchScale(Vector3.One, 0.4f),
        ["jump"] = s => s.box.transform.TweenJump(new Vector3(2, 0, 0), 1f, 2, 0.5f),
        ["sequence"] = s => Tweens.Sequence()
            .Append(s.box.transform.TweenPositionX(2f, 0.2f))
            .Join(s.box.transform.TweenScale(1.5f, 0.2f).OnComplete(() => s.values.calls += 10))
            .AppendInterval(0.1f)
            .AppendCallback(() => s.values.calls++)
            .Append(s.box.transform.TweenPositionY(1f, 0.2f)),
    };

    /// <summary>
    /// Applies one setting, or none, on top of what a maker returns. The names serve as test data
    /// together with the maker names.
    /// </summary>
    static readonly Dictionary<string, Func<Tween, Tween>> shapes = new()
    {
        ["plain"] = t => t,
        ["delay"] = t => t.SetDelay(0.15f),
        ["yoyo loops"] = t => t.SetLoops(3, LoopType.Yoyo),
        ["incremental loops"] = t => t.SetLoops(2, LoopType.Incremental),
        ["relative"] = t => t.SetRelative(),
        ["easing"] = t => t.SetEase(Ease.OutBack, 2.5f),
    };

    /// <summary>
    /// Pairs 14 kinds with 6 shapes into 84 cases, so a new entry in either table is covered
    /// without further changes.
    /// </summary>
    public static TheoryData<string, string> KindsAndShapes()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in makers.Keys)
            foreach (var shape in shapes.Keys)
                data.Add(kind, shape);
        return data;
    }

    /// <summary>
    /// Needs a running host, since it creates scene objects. The parent at a height of 2 keeps
    /// world and local positions apart.
    /// </summary>
    static Stage MakeStage()
    {
        var parent = Object("parent", new Vector3(0, 2, 0));
        var box = new SceneObject("box", parent);
        return new Stage { box = box, panel = box.AddComponent<PanelGroup>() };
    }

    /// <summary>Every value the case can touch, frame by frame, until well after the tween's end.</summary>
    static List<string> Play(Kesma.Testing.TestHost host, Stage stage, string kind, string shape)
    {
        // The reset must come before the tween is made, because the tween starts from the state it
        // finds.
        stage.Reset();
        // Shakes draw random numbers, and the dirty tween may have drawn some already. Seeding
        // right before the tween is made gives both plays the same sequence.
        GameRandom.Seed(7);
        // Taken after the reset, which replaces the object; taken before, the completions would be
        // counted on a discarded one.
        var values = stage.values;
        var tween = shapes[shape](makers[kind](stage)).OnComplete(() => values.completions++);
        var trace = new List<string>();
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            var t = stage.box.transform;
            // A frame becomes one line of text holding the pose, the plain values, the counters
            // and the handle's state, so two plays can be compared as lists and a difference
            // points at its frame.
            trace.Add($"{t.localPosition} {t.localRotation} {t.localScale} {values.number} {values.flat} {values.colour.ToVector4()} " +
                $"{stage.panel.alpha} {values.calls} {values.completions} {tween.isActive} {tween.isComplete} {tween.hasStarted}");
        }
        return trace;
    }

    [Theory]
    [MemberData(nameof(KindsAndShapes))]
    public void A_reused_tween_plays_exactly_as_a_new_one(string kind, string shape)
    {
        List<string> fresh;
        // This host is shut down before the next one starts, so the reference play does not share
        // a running host with the dirty tween.
        using (var host = Start())
            fresh = Play(host, MakeStage(), kind, shape);

        using (var host = Start())
        {
            var stage = MakeStage();
            // Leave every setting a tween has dirty in the node the next tween of this kind reuses.
            var dirty = makers[kind](stage)
                .SetDelay(0.05f).SetLoops(-1, LoopType.Incremental).SetRelative().SetEase(Ease.InOutSine, 4f)
                .SetRealTime().SetTarget(new object()).OnUpdate(() => stage.values.calls += 100)
                .OnComplete(() => stage.values.completions += 100);
            // Twelve steps are 0.2 seconds, past the delay of 0.05, so the tween is killed while
            // it is running and has dirtied its progress as well as its settings.
            host.Step(12);
            dirty.Kill();
            host.Step();
            var made = TweenSystem.current!.createdCount;

            // Play resets the stage first, so the +100 that the dirty callbacks add can reach the
            // trace only if they are still called after reuse.
            var reused = Play(host, stage, kind, shape);

            // Without this the traces could match simply because a new node was made.
            Assert.Equal(made, TweenSystem.current!.createdCount);
            Assert.Equal(fresh, reused);
        }
    }

    [Theory]
    [InlineData("float")]
    [InlineData("position")]
    [InlineData("sequence")]
    public void A_stale_handle_neither_reads_nor_controls_the_tween_that_reused_its_node(string kind)
    {
        using var host = Start();
        var stage = MakeStage();
        int staleCompletions = 0;
        var stale = makers[kind](stage).OnComplete(() => staleCompletions++);
        // Completing ends the tween at once, and the step after it comes before the count and the
        // next tween.
        stale.Complete();
        host.Step();
        // Until the node is reused, the old handle still tells what its own tween did.
        Assert.True(stale.isComplete);
        Assert.Equal(1, staleCompletions);
        var made = TweenSystem.current!.createdCount;

        int completions = 0;
        var current = makers[kind](stage).OnComplete(() => completions++);
        Assert.Equal(made, TweenSystem.current!.createdCount);
        Assert.NotEqual(stale, current);

        // A setting that leaked would be visible below: a delay of 100 would read back from the
        // current tween, endless loops would keep it from completing, and the callback would raise
        // the stale count to 2.
        stale.SetDelay(100f).SetLoops(-1).OnComplete(() => staleCompletions++);
        stale.Kill();
        stale.Complete();
        Assert.False(stale.isActive);
        Assert.False(stale.isComplete);
        // Once its node is reused, the old handle reads as neither active nor complete and has no
        // target.
        Assert.Null(stale.target);
        Assert.Equal(0f, current.delay);
        Assert.True(current.isActive);
        Assert.False(current.isComplete);

        // Two seconds cover the longest of the three kinds, the sequence with 0.5.
        host.Step(120);
        Assert.True(current.isComplete);
        Assert.Equal(1, completions);
        Assert.Equal(1, staleCompletions);
    }

    [Fact]
    public void A_stale_sequence_handle_cannot_change_the_sequence_that_reused_it()
    {
        using var host = Start();
        var stage = MakeStage();
        var stale = Tweens.Sequence().AppendInterval(0.1f);
        stale.Kill();
        host.Step();
        var current = Tweens.Sequence().AppendInterval(0.2f);

        // Had these reached the new sequence, its duration would be 0.2 + 1 + 3 = 4.2 and it could
        // not complete within the 60 steps below.
        stale.Append(stage.box.transform.TweenPositionX(5f, 1f)).AppendInterval(3f).AppendCallback(() => stage.values.calls++);
        Assert.Equal(0.2f, current.duration, 5);
        host.Step(60);
        Assert.True(current.isComplete);
        Assert.Equal(0, stage.values.calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_a_recycled_tween_with_or_without_completing_works_as_on_a_new_one(bool complete)
    {
        using var host = Start();
        var stage = MakeStage();
        // This tween needs 6 of the 10 steps, so its node has been given up before the next one is
        // made.
        stage.box.transform.TweenPositionX(9f, 0.1f);
        host.Step(10);
        var made = TweenSystem.current!.createdCount;

        int completions = 0;
        var tween = stage.box.transform.TweenPositionX(4f, 1f).OnComplete(() => completions++);
        Assert.Equal(made, TweenSystem.current!.createdCount);
        host.Step(30);
        var halfway = stage.box.transform.position.X;
        // Halfway between 9 and 4, completing must jump to 4 and call back once, while a plain
        // kill leaves the box where it was and calls nothing.
        tween.Kill(complete);
        // The tween had 30 frames left, so 60 more would reveal one that kept running.
        host.Step(60);

        Assert.False(tween.isActive);
        Assert.Equal(complete, tween.isComplete);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? 4f : halfway, stage.box.transform.position.X, 5);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_die_and_their_nodes_are_reused()
    {
        using var host = Start();
        var stage = MakeStage();
        var t = stage.box.transform;
        var tweens = new[]
        {
            t.TweenPosition(Vector3.One, 2f), t.TweenShakeScale(2f, 1f), t.TweenJump(Vector3.One, 1f, 2f),
            Tweens.Sequence().Append(t.TweenScale(3f, 2f)),
        };
        host.Step(5);
        SceneObject.Destroy(stage.box);
        // The destruction lands at the end of the first step, so it takes the second for the
        // tweens to find their target gone.
        host.Step(2);
        Assert.All(tweens, tween => Assert.False(tween.isActive));
        Assert.Equal(0, Tweens.activeCount);

        var made = TweenSystem.current!.createdCount;
        var other = Object("other").transform;
        // The same four kinds are made again, including the tween inside the sequence, so the
        // nodes given up above have to suffice.
        other.TweenPosition(Vector3.One, 2f);
        other.TweenShakeScale(2f, 1f);
        other.TweenJump(Vector3.One, 1f, 2f);
        Tweens.Sequence().Append(other.TweenScale(3f, 2f));
        Assert.Equal(made, TweenSystem.current!.createdCount);
    }

    /// <summary>
    /// Passed to OnComplete as an argument beside the shared callback, so the callback need not
    /// capture the piece it counts for.
    /// </summary>
    sealed class Piece
    {
        public required Transform transform;
        public int landed;
    }

    // Made once: a lambda that captures nothing is cached by the compiler, so passing it allocates nothing.
    static readonly Action<Piece> land = static p => p.landed++;

    [Fact]
    public void Starting_and_finishing_ten_thousand_tweens_after_warm_up_allocates_nothing()
    {
        // The host, the objects and the array are made up front, outside the measured stretch.
        using var host = Start();
        var pieces = new Piece[100];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = new Piece { transform = Object($"piece {i}").transform };
        var panel = Object("panel").AddComponent<PanelGroup>();

        // Each round starts 220 tweens of every kind (a sequence counts with the two tweens inside it).
        void Round()
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                var p = pieces[i];
                var t = p.transform;
                // The remainder gives 20 pieces to each arm. Four arms start 2 tweens and the
                // sequence arm counts 3, so a round makes 20 * 11 = 220.
                switch (i % 5)
                {
                    case 0:
                        t.TweenPosition(new Vector3(i, 1, 0), 0.1f).SetEase(Ease.OutBack).OnComplete(land, p);
                        t.TweenScale(1.5f, 0.1f).SetLoops(2, LoopType.Yoyo);
                        break;
                    case 1:
                        t.TweenShakePosition(0.1f, 0.5f);
                        t.TweenLocalRotation(new Vector3(0, 90, 0), 0.1f).SetRelative().OnComplete(land, p);
                        break;
                    case 2:
                        t.TweenPunchScale(Vector3.One, 0.1f);
                        t.TweenJump(new Vector3(0, 0, i), 1f, 0.1f).SetDelay(0.05f).OnComplete(land, p);
                        break;
                    case 3:
                        Tweens.Sequence().Append(t.TweenPositionY(2f, 0.05f)).Join(t.TweenScaleX(2f, 0.05f))
                            .AppendCallback(land, p);
                        break;
                    default:
                        // The twenty pieces of this arm share one panel, so twenty tweens move the
                        // same alpha at once.
                        panel.TweenAlpha(0.5f, 0.1f);
                        t.TweenPositionX(3f, 0.1f).OnComplete(land, p);
                        break;
                }
            }
            // Kill some by target, completing them, as game code does when a piece is put away.
            Tweens.Kill(pieces[0].transform, complete: true);
            // Twelve steps are 0.2 seconds, just enough for the longest tween, the scale with two
            // loops of 0.1. A longer one would still be active in the next round and call for more
            // nodes than the warm-up made.
            host.Step(12);
        }

        // The warm-up rounds fill the pool and take one-time costs, such as compiling methods on
        // first use, out of the measurement.
        Round();
        Round();
        Assert.Equal(0, Tweens.activeCount);

        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Fifty rounds of 220 make 11,000 tweens.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, Tweens.activeCount);
        // Piece 0 has one tween with a callback per round, completed early by the kill. Two
        // warm-up rounds and fifty measured ones give 52, so the callback ran exactly once each
        // time.
        Assert.Equal(52, pieces[0].landed);
    }
}
