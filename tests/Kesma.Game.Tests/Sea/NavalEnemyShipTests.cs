/*
 * Runs an enemy ship's brain through its states in a simulated sea: noticing the player, chasing,
 * firing, giving up, roaming and sinking. Most tests start from Sea, which puts one enemy 40 from
 * the player's ship, then step the host and read the brain's state. Timed behaviour is checked by
 * looking just before and just after the moment it is due. The roaming test builds its own scene,
 * because it needs a cramped navmesh and no player.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

[Collection("Serial")]
public sealed class NavalEnemyShipTests
{
    /// <summary>
    /// The player's ship starts at the origin, 40 away: inside the default volume of 50, but
    /// outside the default firing distance of 12.
    /// </summary>
    static readonly Vector3 spawn = new(0, 0, 40);

    /// <summary>
    /// The enemy goes through the local made because a lambda cannot capture an out parameter.
    /// Whether the player sails is set before the enemy is built, so the brain meets the right
    /// answer from its first step.
    /// </summary>
    static TestHost Sea(out NavalFixture f, out EnemyShipBrain enemy, float leash = 60f, float fireDistance = 12f, float volume = 50f, bool sailing = true)
    {
        EnemyShipBrain made = null!;
        var t = NavalFixture.Start(out f, fx =>
        {
            fx.manager.playerOnShip = sailing;
            made = fx.EnemyShip("enemy", spawn, leash, fireDistance, volume);
        });
        enemy = made;
        return t;
    }

    [Fact]
    public void A_ship_that_sees_the_sailing_player_chases_stops_within_firing_distance_and_fires_at_the_ship()
    {
        using var t = Sea(out var f, out var enemy);
        t.StepUntil(() => enemy.GetState() == PlayerReactingBrainState.Aware, 120);
        // Chasing: closing in on the ship until inside the firing distance.
        t.StepUntil(() => enemy.shotOnce, 900);
        // Taken when the shot is decided, before the ball exists, so the later check covers the
        // whole wait for the cannon.
        var stoppedAt = enemy.transform.position;
        Assert.InRange(enemy.distance, 0f, enemy.shipDistanceSqr);
        // Both hulls are 5 long, so end to end they would touch with their centres 5 apart; more
        // than 6 leaves a gap.
        Assert.True(Vector3.Distance(stoppedAt, f.ship.transform.position) > 6f); // it did not run into the ship
        t.StepUntil(() => enemy.cannon != null, 120);
        var ball = enemy.cannon!;
        Assert.True(ball.armed);
        Assert.False(ball.isPlayer);
        Assert.Equal(new Vector3(f.ship.transform.position.X, Cannonball.redZoneHeight, f.ship.transform.position.Z), ball.redZoneHolder!.transform.position);
        // Stopped while it fires: it stands where it decided to.
        Assert.InRange(Vector3.Distance(enemy.transform.position, stoppedAt), 0f, 1.5f);
        t.StepSeconds(2.0);
        // Exactly one ball may land: 100 less 10 leaves 90, so a miss or a second hit would both
        // fail here.
        Assert.Equal(NavalFixture.shipHealth - NavalFixture.ballDamage, f.shipUnit.currentHealth);
        Assert.Equal(100f, f.playerUnit.currentHealth);
        Assert.Equal(PlayerReactingBrainState.Aware, enemy.GetState());
    }

    [Fact]
    public void Lured_beyond_its_leash_it_idles_inside_the_volume_and_wakes_only_after_the_player_leaves_and_comes_back()
    {
        // It keeps chasing to within 3 of the ship, 40 away, but its leash is 10.
        using var t = Sea(out var f, out var enemy, leash: 10f, fireDistance: 3f);
        t.StepUntil(() => enemy.GetState() == PlayerReactingBrainState.Aware, 120);
        t.StepUntil(() => enemy.GetState() == PlayerReactingBrainState.Idle, 900);
        // The lower bound shows that it did not give up before reaching the leash of 10; the upper
        // one allows a small overshoot.
        Assert.InRange(Vector3.Distance(enemy.transform.position, enemy.spawnPos), 10f, 11f);
        var signaller = enemy.playerCollision!;
        Assert.True(signaller.isPlayerInside);
        t.StepSeconds(3.0);
        Assert.Equal(PlayerReactingBrainState.Idle, enemy.GetState());

        // Home again, with the player still inside: nothing wakes it.
        enemy.agent.Warp(spawn);
        t.StepSeconds(1.0);
        Assert.Equal(PlayerReactingBrainState.Idle, enemy.GetState());

        // The volume travels with the enemy and reaches 50, so this takes the player well outside
        // it. The steps that follow let physics report the exit.
        f.ship.transform.position = new Vector3(0, 0, -150);
        t.Step(3);
        Assert.False(signaller.isPlayerInside);
        // Put back at its spawn before the player returns, so that the ship is within its leash
        // when the new entry is felt.
        enemy.agent.Warp(spawn);
        f.ship.transform.position = Vector3.Zero;
        t.Step(3);
        Assert.Equal(PlayerReactingBrainState.Aware, enemy.GetState());
    }

    [Fact]
    public void A_player_walking_past_on_land_leaves_the_ship_idle()
    {
        using var t = Sea(out _, out var enemy, sailing: false);
        var states = new List<PlayerReactingBrainState>();
        // Subscribed before any stepping, because the ship is Aware only in passing and reading
        // the state at the end would miss it.
        enemy.StateChangeEvent += states.Add;
        t.StepSeconds(2.0);
        Assert.Equal(PlayerReactingBrainState.Idle, enemy.GetState());
        Assert.Contains(PlayerReactingBrainState.Aware, states);
        Assert.Equal(PlayerReactingBrainState.Idle, states[^1]);
        Assert.False(enemy.shotOnce);
        Assert.Empty(NavalFixture.Balls());
    }

    [Fact]
    public void Aware_ships_fall_back_to_idle_two_seconds_after_they_see_the_player_s_ship_at_zero_health()
    {
        using var t = Sea(out var f, out var enemy);
        t.StepUntil(() => enemy.GetState() == PlayerReactingBrainState.Aware, 120);
        t.Step();
        f.shipUnit.currentHealth = 0f;
        t.StepSeconds(1.95);
        // Still Aware at 1.95 s and Idle by 2.05 s, which pins the delay to two seconds within a
        // twentieth either way.
        Assert.Equal(PlayerReactingBrainState.Aware, enemy.GetState());
        t.StepSeconds(0.1);
        Assert.Equal(PlayerReactingBrainState.Idle, enemy.GetState());
    }

    [Fact]
    public void Every_change_of_state_hands_the_turning_back_to_the_agent()
    {
        using var t = Sea(out _, out var enemy, sailing: false);
        t.Step();
        // Switched off by hand, so only the state change below can turn it on again.
        enemy.agent.updateRotation = false;
        enemy.SetState(PlayerReactingBrainState.Aware, false);
        Assert.True(enemy.agent.updateRotation);
    }

    [Fact]
    public void A_sunk_ship_is_gone_three_tenths_of_a_second_after_its_unit_dies_and_changes_state_no_more()
    {
        using var t = Sea(out _, out var enemy);
        t.Step(2);
        // Far above the unit's 30 health, so a single hit kills it.
        enemy.unit.TakeDamage(1000f);
        Assert.True(enemy.dead);
        Assert.False(enemy.agent.enabled);
        t.StepSeconds(0.28);
        // The two checks fall 0.28 s and 0.32 s after the death, on either side of three tenths.
        // The object is switched off rather than looked up as destroyed, so the brain can still be
        // called below.
        Assert.True(enemy.sceneObject.activeSelf);
        t.StepSeconds(0.04);
        Assert.False(enemy.sceneObject.activeSelf);
        // Called directly, as no volume would report an entry here; on a live ship, the player
        // coming in leads to Aware.
        enemy.OnPlayerEnter();
        Assert.NotEqual(PlayerReactingBrainState.Aware, enemy.GetState());
    }

    [Fact]
    public void Roaming_round_a_spawn_point_on_a_small_pond_a_ship_that_cannot_reach_its_point_picks_another()
    {
        // A pond 16 across inside a disc of 100: almost every point it picks lies out of reach.
        EnemyShipBrain enemy = null!;
        using var t = TestHost.Start(s =>
        {
            s.Object("gm").AddComponent<Kesma.Game.Framework.GameManager>();
            s.Object("navmesh").AddComponent<Kesma.Game.Player.NavMeshManager>();
            // The pond and, beyond a strip of land, water it has no way to.
            s.Object("water").AddComponent<NavMeshSurface>()
                .AddPolygon([new(-8, 0, -8), new(8, 0, -8), new(8, 0, 8), new(-8, 0, 8)])
                .AddPolygon([new(30, 0, -100), new(100, 0, -100), new(100, 0, 100), new(30, 0, 100)]);
            // EnemyShip reads only the scene and the ball from its fixture, so these two are
            // enough without the player, the ship or their managers.
            var f = new NavalFixture { scene = s, ball = NavalFixture.BallTemplate(s) };
            enemy = f.EnemyShip("enemy", Vector3.Zero, volume: 1f);
        });
        int picks = 0, partial = 0;
        var last = enemy.agent.destination;
        // At sixty steps a second this covers 30 s. Pauses of at least 2 s allow no more than 15
        // picks, and the lower bound of 5 leaves 6 s for each crossing and pause.
        for (int i = 0; i < 60 * 30; i++)
        {
            t.Step();
            // A pick is counted when the destination changes between steps, so the starting
            // destination does not count.
            if (enemy.agent.destination == last) continue;
            last = enemy.agent.destination;
            picks++;
            if (enemy.agent.pathStatus == NavPathStatus.Partial) partial++;
        }
        // A new point after every crossing and pause of 2 to 4 s: no wait hangs on a point out of reach.
        Assert.InRange(picks, 5, 15);
        // Without at least one partial path the run would never have met a point out of reach, and
        // the count of picks would prove nothing.
        Assert.True(partial > 0);
        // The pond's corners lie 8√2, about 11.3, from the centre, so 12 holds only while the ship
        // stays on the pond.
        Assert.InRange(Vector3.Distance(enemy.transform.position, Vector3.Zero), 0f, 12f);
        Assert.Equal(PlayerReactingBrainState.Idle, enemy.GetState());
    }

    [Fact]
    public void Fix_pos_answers_where_the_bent_world_draws_a_point()
    {
        using var t = Sea(out _, out var enemy, sailing: false);
        t.Step();
        var bend = new Kesma.Platform.Scenes.SceneObject("bend").AddComponent<Kesma.Platform.Rendering.WorldBending>();
        bend.bendAmount = 0.01f;
        bend.Publish();
        // The drop grows with the square of the distance: 10² · 0.01 = 1, so y goes from 0 to −1
        // while x and z stay.
        Assert.Equal(new Vector3(10, -1, 0), enemy.FixPos(new Vector3(10, 0, 0)));
    }
}
