/*
 * Drives one enemy through its behaviour: roaming, chasing, swinging, being knocked back, showing
 * its health bar and dying. The tests start EnemyScene, step one frame so the enemy has made its
 * first decision, then move the player or deal damage and step on. Timed checks come in pairs, one
 * just before the expected moment and one just after, and subtract the frames already stepped.
 * These sums assume 60 frames a second.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class EnemyTests
{
    /// <summary>
    /// Distance on the ground plane, so a height difference between an agent's goal and a spawn or
    /// player does not count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    static CanvasVisibilityController Bar(TestHost t) => t.Find("health bar").GetComponent<CanvasVisibilityController>()!;

    [Fact]
    public void Without_a_target_it_roams_at_once_then_every_three_to_six_seconds_within_six_units_of_its_spawn()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        t.Step();
        var first = enemy.agent.destination;
        Assert.NotEqual(EnemyScene.spawn, first);
        // The stamp is the time of the next roam, at least the walk delay of 3 seconds ahead. The
        // 0.05 allows for the frame in which it was set.
        Assert.True(enemy.randomWalkTimeStamp >= Time.gameTime + EnemyScene.walkDelay - 0.05f);

        var moves = new List<float>();
        var last = first;
        // 2400 frames are 40 seconds.
        for (int i = 0; i < 60 * 40; i++)
        {
            t.Step();
            var d = enemy.agent.destination;
            Assert.True(Flat(d, EnemyScene.spawn) <= 6.001f);
            // A new goal is noticed by its change of place, and the time is kept to measure the
            // gaps.
            if (Flat(d, last) > 1e-4f) moves.Add(Time.gameTime);
            last = d;
        }
        // Gaps of 3 to 6 seconds fit between 40 / 6, about 6.7, and 40 / 3, about 13.3, times into
        // the run. The bounds of 6 and 14 leave room at both ends.
        Assert.InRange(moves.Count, 6, 14);
        for (int i = 1; i < moves.Count; i++) Assert.InRange(moves[i] - moves[i - 1], 3f - 0.05f, 6f + 0.05f);
    }

    /// <summary>
    /// The comparison is strict: at exactly 2.0 the enemy still chases.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    [InlineData(2.1f, false)]
    public void A_target_closer_than_the_attack_distance_is_swung_at_and_one_farther_is_chased(float distance, bool swings)
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        t.Step();
        var roamedTo = enemy.agent.destination;
        enemy.agent.isStopped = true; // it holds its place so the distance is the one set here
        var player = t.Find("player");
        player.transform.position = enemy.transform.position + new Vector3(0, 0, distance);
        t.Step();
        Assert.Equal(swings, enemy.meleeAttackController.isAttacking);
        if (swings)
        {
            Assert.Same(player.transform, enemy.looker.target);
            // Swinging leaves the goal alone, so it is still the one roamed to before the player
            // came.
            Assert.Equal(roamedTo, enemy.agent.destination);
        }
        else
        {
            Assert.True(Flat(enemy.agent.destination, player.transform.position) < 0.01f);
        }
    }

    [Fact]
    public void A_swinging_enemy_stops_when_the_target_steps_back_out_of_reach_and_roams_when_it_is_gone()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        t.Step();
        enemy.agent.isStopped = true;
        var player = t.Find("player");
        player.transform.position = enemy.transform.position + new Vector3(0, 0, 1.9f);
        t.Step();
        Assert.True(enemy.meleeAttackController.isAttacking);
        // 2.1 is out of reach but well within sight, so the swing ends because of distance and not
        // because the target was lost.
        player.transform.position = enemy.transform.position + new Vector3(0, 0, 2.1f);
        t.Step();
        Assert.False(enemy.meleeAttackController.isAttacking);

        player.transform.position = enemy.transform.position + new Vector3(0, 0, 1.5f);
        t.Step();
        Assert.True(enemy.meleeAttackController.isAttacking);
        // A target at 0 health is no longer seen: the enemy ends its swing and goes back to roaming.
        EnemyScene.PlayerOf(t).currentHealth = 0f;
        // A zero stamp makes the next roam due at once; otherwise the enemy could wait up to six
        // seconds before choosing a goal.
        enemy.randomWalkTimeStamp = 0f;
        t.Step();
        Assert.False(enemy.meleeAttackController.isAttacking);
        Assert.True(Flat(enemy.agent.destination, enemy.spawnPos) <= 6.001f);
    }

    [Fact]
    public void A_surviving_hit_shows_the_bar_and_knocks_the_enemy_back_along_its_own_facing_for_035_seconds()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        t.Step();
        // Facing +x; the blow's direction does not matter.
        enemy.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // With the looker off nothing turns the enemy away from +x during the test, so a push
        // against its facing must show as a falling x.
        enemy.looker.enabled = false;
        var from = enemy.transform.position;
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        enemy.unit.TakeDamage(5f);
        Assert.Equal([HapticImpact.Medium], felt.impacts);
        Assert.Equal(1f, Bar(t).targetAlpha);
        Assert.False(enemy.agent.enabled);
        Assert.False(enemy.rb.isKinematic);
        // Six frames are 0.1 seconds, enough to measure a push that is still running.
        t.Step(6);
        var moved = enemy.transform.position - from;
        Assert.True(moved.X < -0.1f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.02f, $"moved {moved}");

        // This brings the time since the hit to 0.33 seconds, just before the end of the
        // knock-back. The 0.04 added next makes it 0.37, just past it.
        t.StepSeconds(0.35 - 6 / 60.0 - 0.02);
        Assert.False(enemy.agent.enabled);
        t.StepSeconds(0.04);
        Assert.True(enemy.agent.enabled);
        Assert.True(enemy.rb.isKinematic);
    }

    [Fact]
    public void Of_two_hits_02_seconds_apart_the_first_to_end_brings_the_agent_back()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        t.Step();
        enemy.unit.TakeDamage(5f);
        t.StepSeconds(0.2);
        enemy.unit.TakeDamage(5f);
        Assert.False(enemy.agent.enabled);
        // This is 0.37 seconds after the first hit. The second knock-back alone would last until
        // 0.55, so the agent's return shows that a later hit does not extend the first one's time.
        t.StepSeconds(0.35 - 0.2 + 0.02);
        Assert.True(enemy.agent.enabled);
    }

    [Fact]
    public void The_bar_fills_by_health_and_hides_at_the_next_ten_second_tick_whatever_the_hits()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        var fill = t.Find("fill").GetComponent<RectTransform>()!;
        t.Step();
        enemy.unit.TakeDamage(6f);
        t.Step();
        // 30 health less 6 leaves 24, so the fill ends at 0.8 of the frame.
        Assert.Equal(24f / 30f, fill.anchorMax.X, 4);
        Assert.Equal(1f, Bar(t).targetAlpha);
        // The first countdown is the designer's 3 s; it was not restarted by the hit.
        t.StepSeconds(EnemyScene.firstBarClose - 2 / 60.0 - 0.05);
        Assert.Equal(1f, Bar(t).targetAlpha);
        t.StepSeconds(0.1);
        Assert.Equal(0f, Bar(t).targetAlpha);

        // A hit 1 s after that tick shows the bar for the 9 s left.
        t.StepSeconds(1);
        enemy.unit.TakeDamage(6f);
        // The tick came at 3 seconds and the next is due at 13. This wait ends at about 12.95 and
        // the one after it at 13.15. A countdown restarted by the hit would keep the bar up until
        // about 14.
        t.StepSeconds(8.9);
        Assert.Equal(1f, Bar(t).targetAlpha);
        t.StepSeconds(0.2);
        Assert.Equal(0f, Bar(t).targetAlpha);
    }

    [Fact]
    public void A_killing_hit_drops_a_coin_a_frame_keeps_the_agent_off_and_removes_the_enemy_15_seconds_after_the_last()
    {
        using var t = EnemyScene.Start();
        var enemy = EnemyScene.EnemyOf(t);
        var armature = t.Find("armature");
        t.Step();
        // A hit shortly before death leaves a knock-back running into the death.
        enemy.unit.TakeDamage(5f);
        t.Step();
        var bar = Bar(t);
        // The earlier hit raised the bar, so it is lowered by hand. Otherwise the check after the
        // killing blow could not tell whether that blow had shown it.
        bar.targetAlpha = 0f;
        var felt = new RecordingHapticsBackend();
        // The recorder is put in after the first hit, so it can only hold an impact from the
        // killing one.
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        enemy.unit.TakeDamage(100f);
        Assert.Empty(felt.impacts);
        Assert.Equal(0f, bar.targetAlpha); // the killing hit shows no bar
        Assert.False(enemy.isAlive);
        Assert.True(armature.activeSelf);
        Assert.False(enemy.finder.enabled);
        Assert.False(enemy.looker.enabled);
        // The first coin falls within the killing call itself; the other three follow one per
        // frame.
        Assert.Equal(1, EnemyScene.Coins());
        for (int i = 2; i <= EnemyScene.coinAmount; i++)
        {
            t.Step();
            Assert.Equal(i, EnemyScene.Coins());
        }
        // One more frame shows that the drop stops at four.
        t.Step();
        Assert.Equal(EnemyScene.coinAmount, EnemyScene.Coins());

        // The knock-back ends inside the removal wait; the dead enemy's agent stays off all the same.
        t.StepSeconds(1.5 - 2 / 60.0 - 0.05);
        Assert.False(enemy.agent.enabled);
        Assert.False(enemy.sceneObject.IsDestroyed);
        t.StepSeconds(0.1);
        Assert.True(enemy.sceneObject.IsDestroyed);
    }
}
