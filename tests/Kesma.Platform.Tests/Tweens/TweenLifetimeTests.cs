/*
 * Checks when a tween stops living and which clock drives it: destroyed targets, kills by target,
 * paused or scaled time, and the shutdown of the host. A test starts tweens whose setters or
 * callbacks leave a trace in locals, disturbs the world partway, then steps on and looks at the
 * trace and at the tween's handle. The tween system, the time scale and the active count are
 * reached through statics, so the tests share one serial collection. A step lasts a sixtieth of a
 * second, unless a length is passed to the inner host.
 */
using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

[Collection("Serial")]
public sealed class TweenLifetimeTests
{
    /// <summary>
    /// A target that is no scene object. The test flips the flag by hand, so the tween reads it as
    /// destroyed at once instead of at the end of a frame.
    /// </summary>
    sealed class Handle : ITweenTarget
    {
        public bool IsDestroyed { get; set; }
    }

    public static TheoryData<string> Targets() => new() { "transform", "parent destroyed", "component", "bound object", "own target" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_tween_dies_without_completing_the_frame_its_target_reads_as_destroyed(string kind)
    {
        using var host = Start();
        var parent = Object("parent");
        var box = new SceneObject("box", parent);
        var panel = box.AddComponent<PanelGroup>();
        var handle = new Handle();
        float number = 0f;
        int writes = 0;
        bool completed = false;
        // Writes are counted by OnUpdate for the transform and panel tweens and in the setter for
        // the plain floats, so the same counter shows for all five cases whether the value still
        // moves.
        var tween = kind switch
        {
            "transform" or "parent destroyed" => box.transform.TweenPositionX(1f, 0.5f).OnUpdate(() => writes++),
            "component" => panel.TweenAlpha(0f, 0.5f).OnUpdate(() => writes++),
            "bound object" => Tweens.Float(0f, 1f, 0.5f, v => { number = v; writes++; }).SetTarget(box),
            _ => Tweens.Float(0f, 1f, 0.5f, v => { number = v; writes++; }).SetTarget(handle),
        };
        tween.OnComplete(() => completed = true);
        // Ten of the thirty frames are played, so the target goes away in the middle of the run.
        host.Step(10);
        var writesBefore = writes;

        switch (kind)
        {
            case "transform": case "bound object": SceneObject.Destroy(box); break;
            case "parent destroyed": SceneObject.Destroy(parent); break;
            case "component": SceneObject.Destroy(panel); break;
            default: handle.IsDestroyed = true; break;
        }
        // Destruction lands at the end of the frame, so this frame still moves the value; the next does not.
        host.Step();
        // The flag of the own target already reads true during this step, so that tween may be
        // gone by now, unlike those that wait for the end of the frame.
        Assert.True(tween.isActive || kind == "own target");
        var writesAtDeath = writes;
        // Forty steps go well past the twenty frames that were left, so a tween that survived
        // would have completed and shown it.
        host.Step(40);
        Assert.False(tween.isActive);
        Assert.False(completed);
        Assert.Equal(writesAtDeath, writes);
        Assert.InRange(writes, writesBefore, writesBefore + 1);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Killing_by_target_reaches_the_object_its_transform_and_its_components_and_nothing_else()
    {
        using var host = Start();
        var box = Object("box");
        var other = Object("other");
        var panel = box.AddComponent<PanelGroup>();
        var move = box.transform.TweenPositionX(1f, 1f);
        var fade = panel.TweenAlpha(0f, 1f);
        var bound = Tweens.Float(0f, 1f, 1f, _ => { }).SetTarget(box);
        var elsewhere = other.transform.TweenPositionX(1f, 1f);
        host.Step(5);

        // Killing by component takes the fade alone. The kill by object then finds the transform's
        // move and the tween bound to the box, so it counts two, and a repeat finds none.
        Assert.Equal(1, Tweens.Kill(panel));
        Assert.False(fade.isActive);
        Assert.True(move.isActive);

        Assert.Equal(2, Tweens.Kill(box));
        Assert.False(move.isActive);
        Assert.False(bound.isActive);
        Assert.True(elsewhere.isActive);
        Assert.Equal(0, Tweens.Kill(box));
    }

    [Fact]
    public void Killing_by_target_with_complete_lands_every_tween_on_its_end()
    {
        using var host = Start();
        var box = Object("box");
        int calls = 0;
        box.transform.TweenPositionX(3f, 1f).OnComplete(() => calls++);
        box.transform.TweenScale(2f, 1f).OnComplete(() => calls++);
        host.Step(5);
        // No step follows the kill, so the callbacks and the end values must have been delivered
        // by the time it returns.
        Assert.Equal(2, Tweens.Kill(box.transform, complete: true));
        Assert.Equal(2, calls);
        Assert.Equal(3f, box.transform.position.X);
        Assert.Equal(new Vector3(2), box.transform.localScale);
    }

    /// <summary>
    /// Six steps are 0.1 of 0.5 seconds, which puts both values at 0.2. Twelve more bring the
    /// real-time one to 0.3 / 0.5 = 0.6, and the last twelve finish it, while the other stays at
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData("time scale 0")]
    [InlineData("host paused")]
    public void A_real_time_tween_runs_while_the_game_clock_stands_still_and_a_game_time_one_waits(string how)
    {
        using var host = Start();
        float game = 0f, real = 0f;
        var gameTween = Tweens.Float(0f, 1f, 0.5f, v => game = v).SetEase(Ease.Linear);
        var realTween = Tweens.Float(0f, 1f, 0.5f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        host.Step(6);
        Assert.Equal(0.2f, game, tolerance: 1e-4f);

        if (how == "time scale 0") Time.timeScale = 0f;
        else host.host.SetPaused(true);
        host.Step(12);
        Assert.Equal(0.2f, game, tolerance: 1e-4f);
        Assert.Equal(0.6f, real, tolerance: 1e-4f);

        host.Step(12);
        Assert.True(realTween.isComplete);
        Assert.True(gameTween.isActive);
        Assert.Equal(0.2f, game, tolerance: 1e-4f);
    }

    [Fact]
    public void A_stalled_real_frame_moves_a_real_time_tween_no_further_than_a_long_game_frame()
    {
        using var host = Start();
        float real = 0f;
        Tweens.Float(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        // One frame of five seconds. The tween runs linearly from 0 to 1 in one second, so its
        // value equals the seconds it was moved by and can be compared with the cap directly.
        host.host.Step(5.0);
        Assert.Equal(TweenSystem.maxRealFrameTime, real, tolerance: 1e-4f);
    }

    [Fact]
    public void A_time_scale_speeds_game_time_tweens_up()
    {
        using var host = Start();
        var box = Object("box");
        var tween = box.transform.TweenPositionX(1f, 0.5f);
        // The scale changes after the tween is made and still applies: 15 steps are 0.25 seconds,
        // doubled to the full 0.5.
        Time.timeScale = 2f;
        host.Step(15);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void Shutting_the_host_down_ends_every_tween_and_the_next_host_starts_clean()
    {
        Tween left;
        using (var first = Start())
        {
            left = Tweens.Float(0f, 1f, 10f, _ => { });
            first.Step(2);
        }
        Assert.False(left.isActive);
        Assert.Null(TweenSystem.current);

        using var second = Start();
        Assert.Equal(0, Tweens.activeCount);
        // The handle outlived its host, and completing through it must have no effect although
        // another host is now running.
        left.Kill(complete: true);
        Assert.False(left.isComplete);
    }

    [Fact]
    public void Later_tweens_win_where_two_move_the_same_value_in_one_frame()
    {
        using var host = Start();
        var box = Object("box");
        // Both start from 0 and pull in opposite directions, so the sign of X tells which one
        // wrote last in the frame.
        box.transform.TweenPositionX(-5f, 1f);
        box.transform.TweenPositionX(5f, 1f);
        host.Step(10);
        Assert.True(box.transform.position.X > 0f);
    }
}
