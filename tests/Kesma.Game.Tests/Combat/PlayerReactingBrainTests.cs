/*
 * Checks the state machine of a brain that idles until the player comes near and then becomes
 * aware, using TestReactingBrain, whose routines write to a log. Scene builds the unit and records
 * each announced state in raised, so a test can compare the routines that started with the events
 * that were sent. The brain enters its first state in the first frame, so a test has to step once
 * before it uses the brain. After that, state changes come from direct calls, from a player moved
 * through the trigger volume, or from a routine that ends.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters here because the running
/// routine count is static, and another test's routines would change it.
/// </summary>
[Collection("Serial")]
public sealed class PlayerReactingBrainTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty each time.
    /// </summary>
    readonly List<PlayerReactingBrainState> raised = new();

    /// <summary>A 40 × 40 walkable square around the origin with a unit and its brain at (2, 0, 3).</summary>
    TestHost Scene(out TestReactingBrain brain, Action<TestReactingBrain>? setUp = null, bool withVolume = true, bool withPlayer = false)
    {
        TestReactingBrain made = null!;
        var t = TestHost.Start(s =>
        {
            s.Object("gm").AddComponent<GameManager>();
            s.Object("navmesh").AddComponent<NavMeshManager>();
            s.Object("ground").AddComponent<NavMeshSurface>()
                .AddPolygon([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)]);
            var o = s.Object("enemy", new Vector3(2, 0, 3));
            // The unit is built at scale 3 so that the pop-in has something to change; at the
            // default scale a missing animation would go unnoticed.
            o.transform.localScale = new Vector3(3, 3, 3);
            o.AddComponent<NavAgent>();
            o.AddComponent<UnitController>().maxHealth = 10f;
            if (withVolume)
            {
                // The trigger is a child of the unit, so it follows the unit as it roams and grows
                // with its scale. Its radius is 4 units once the scale is one.
                var volume = s.Object("volume", parent: o);
                var sphere = volume.AddComponent<SphereCollider>();
                sphere.radius = 4f;
                sphere.isTrigger = true;
                volume.AddComponent<PlayerCollisionSignaller>();
            }
            made = o.AddComponent<TestReactingBrain>();
            // The settings are made while the scene is being built, so they hold before the first
            // idle routine starts.
            setUp?.Invoke(made);
            if (withPlayer)
            {
                s.Object("input").AddComponent<InputManager>();
                // The player starts about 25 units from the unit, well outside the trigger even if
                // the unit roams 6 units towards it.
                var player = s.Object("player", new Vector3(-15, 0, -15));
                player.AddComponent<RigidBody>().isKinematic = true;
                player.AddComponent<NavAgent>();
                player.AddComponent<AgentMover>().useJoystick = false;
                s.Object("player body", new Vector3(0, 0.5f, 0), player).AddComponent<SphereCollider>().radius = 0.3f;
            }
        });
        brain = made;
        // This is attached before the first frame is stepped, which is why the opening Idle is in
        // the list too.
        brain.StateChangeEvent += raised.Add;
        return t;
    }

    [Fact]
    public void The_first_frame_idles_by_force_and_pops_the_unit_in_to_scale_one()
    {
        using var t = Scene(out var brain);
        t.Step();
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
        Assert.Equal(new[] { "idle" }, brain.log);
        Assert.Equal(new[] { PlayerReactingBrainState.Idle }, raised);
        Assert.NotNull(brain.activeBehaviour);
        Assert.True(brain.activeBehaviour!.isRunning);
        // After one frame the scale is already below 0.5 although it was built as 3, so the
        // animation begins small instead of shrinking the unit down.
        Assert.True(brain.transform.localScale.X < 0.5f);
        t.StepSeconds(0.6);
        Assert.Equal(Vector3.One, brain.transform.localScale);
    }

    [Fact]
    public void Entering_and_leaving_the_volume_switch_the_state_and_a_repeat_does_nothing_unless_forced()
    {
        using var t = Scene(out var brain);
        t.Step();
        // The volume's handler is called directly, so the test needs no player and no physics
        // step.
        brain.OnPlayerEnter();
        var aware = brain.activeBehaviour!;
        brain.OnPlayerEnter(); // already aware: nothing
        Assert.Same(aware, brain.activeBehaviour);
        Assert.Equal(new[] { "idle", "aware" }, brain.log);

        // Force restarts the state the brain is already in: the old routine is stopped, a new one
        // starts, and the event is raised a second time.
        brain.SetState(PlayerReactingBrainState.Aware, true);
        Assert.False(aware.isRunning);
        Assert.True(brain.activeBehaviour!.isRunning);
        Assert.Equal(new[] { "idle", "aware", "aware" }, brain.log);

        brain.OnPlayerExit();
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
        Assert.Equal(new[] { "idle", "aware", "aware", "idle" }, brain.log);
        Assert.Equal(new[] { PlayerReactingBrainState.Idle, PlayerReactingBrainState.Aware, PlayerReactingBrainState.Aware, PlayerReactingBrainState.Idle }, raised);
    }

    [Fact]
    public void The_player_walking_into_the_volume_makes_the_unit_aware_and_walking_out_idle()
    {
        using var t = Scene(out var brain, withPlayer: true);
        t.StepSeconds(0.6); // popped in to full size, volume and all
        var player = t.Find("player");
        // This is 2 units from the spawn point. The unit may have roamed a little by now, but the
        // radius of 4 leaves room for that.
        player.transform.position = new Vector3(2, 0, 5);
        t.Step(3);
        Assert.Equal(PlayerReactingBrainState.Aware, brain.GetState());
        player.transform.position = new Vector3(-15, 0, -15);
        t.Step(3);
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
    }

    [Fact]
    public void A_finished_aware_routine_returns_to_idle_and_a_finished_idle_routine_leaves_nothing_running()
    {
        // The aware routine ends after three waits, and the idle routine ends before its first
        // wait.
        using var t = Scene(out var brain, b => { b.awareFrames = 3; b.idleIsEmpty = true; });
        t.Step();
        Assert.Null(brain.activeBehaviour); // the empty idle routine ended at once
        brain.OnPlayerEnter();
        // Five frames outlast the three waits. The second "idle" in the log comes from the aware
        // routine ending; no third one follows, so an idle routine that ends does not start itself
        // again.
        t.Step(5);
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
        Assert.Equal(new[] { "idle", "aware", "aware done", "idle" }, brain.log);
        Assert.Null(brain.activeBehaviour);
        Assert.Equal(new[] { PlayerReactingBrainState.Idle, PlayerReactingBrainState.Aware, PlayerReactingBrainState.Idle }, raised);
    }

    [Fact]
    public void A_routine_that_changes_the_state_before_its_first_wait_leaves_one_routine_and_one_event_per_change_in_order()
    {
        // AwareRoutine will call SetState(Idle) in its first stretch of code, while the
        // SetState(Aware) that started it has not yet returned.
        using var t = Scene(out var brain, b => b.awareSwitchesTo = PlayerReactingBrainState.Idle);
        t.Step();
        // The count includes the running idle routine, so an equal count at the end means that one
        // idle routine replaced the other and nothing was left behind.
        int before = Platform.Routines.RoutineScheduler.runningCount;
        var idleBefore = brain.activeBehaviour!;
        brain.OnPlayerEnter();

        // No frame has been stepped since OnPlayerEnter, so both changes finish inside that call.
        // The outer change must still be announced before the nested one: Idle, Aware, Idle.
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
        Assert.Equal(new[] { "idle", "aware", "idle" }, brain.log);
        Assert.Equal(new[] { PlayerReactingBrainState.Idle, PlayerReactingBrainState.Aware, PlayerReactingBrainState.Idle }, raised);
        Assert.False(idleBefore.isRunning);
        Assert.True(brain.activeBehaviour!.isRunning);
        t.Step(3);
        // The aware routine stood down: it never reaches its end, and only the new idle routine runs.
        Assert.DoesNotContain("aware done", brain.log);
        Assert.True(brain.activeBehaviour!.isRunning);
        Assert.Equal(before, Platform.Routines.RoutineScheduler.runningCount);
    }

    [Fact]
    public void After_death_the_routine_stops_the_agent_is_off_and_no_state_change_follows()
    {
        using var t = Scene(out var brain);
        t.Step();
        var idle = brain.activeBehaviour!;
        // One hit of 20 against 10 health kills the unit, and the brain reacts within the call.
        brain.unit.TakeDamage(20f);
        Assert.True(brain.dead);
        Assert.False(idle.isRunning);
        Assert.False(brain.agent.enabled);
        Assert.Equal(1, brain.deaths);
        brain.OnPlayerEnter();
        // Even a forced change is refused once the brain is dead, so the state stays Idle and
        // raised keeps its single entry.
        brain.SetState(PlayerReactingBrainState.Aware, true);
        Assert.Equal(PlayerReactingBrainState.Idle, brain.GetState());
        Assert.Equal(new[] { PlayerReactingBrainState.Idle }, raised);
    }

    [Fact]
    public void An_undefined_state_runs_nothing_and_is_still_announced()
    {
        using var t = Scene(out var brain);
        t.Step();
        var idle = brain.activeBehaviour!;
        // The value 7 has no routine. The old routine must still be stopped, or the unit would go
        // on idling in a state it has left.
        brain.SetState((PlayerReactingBrainState)7, false);
        Assert.False(idle.isRunning);
        Assert.Null(brain.activeBehaviour);
        Assert.Equal((PlayerReactingBrainState)7, raised[^1]);
    }

    [Fact]
    public void Idle_roaming_stays_within_six_units_of_the_spawn_point_and_pauses_two_to_four_seconds()
    {
        // There is no trigger volume here, so the brain must also work without one.
        using var t = Scene(out var brain, withVolume: false);
        t.Step();
        var spawn = brain.spawnPos;
        Assert.Equal(new Vector3(2, 0, 3), spawn);
        // A set keeps each point once, so its size counts the different destinations rather than
        // the frames.
        var destinations = new HashSet<Vector3>();
        for (int i = 0; i < 60 * 40; i++)
        {
            t.Step();
            var d = brain.agent.destination;
            // The distance is measured flat from the spawn point and not from the unit, so roams
            // cannot add up to a drift. The extra 0.001 allows for rounding.
            Assert.True(Vector2.Distance(new(d.X, d.Z), new(spawn.X, spawn.Z)) <= 6.001f);
            // The slowest round is about 12 / 3.5 + 4 = 7.4 s, which fits five times into 40 s;
            // pauses of at least 2 s keep the number to about 20.
            destinations.Add(d);
        }
        // 40 s of roaming at 3.5 units/s over at most 12 units and 2–4 s pauses: several points, never one per frame.
        Assert.InRange(destinations.Count, 5, 20);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("off the mesh")]
    [InlineData("agent off")]
    public void An_idle_roam_that_cannot_arrive_ends_its_wait_and_picks_another_point(string why)
    {
        using var t = Scene(out var brain, withVolume: false);
        t.Step();
        var agent = brain.agent;
        switch (why)
        {
            case "stopped": agent.isStopped = true; break;
            // The walkable square ends at 20, so this point can never be reached.
            case "off the mesh": agent.SetDestination(new Vector3(500, 0, 500)); break;
            case "agent off": agent.enabled = false; break;
        }
        // This is read after the obstacle is in place, because SetDestination in one of the cases
        // may itself change the value.
        var first = agent.destination;
        // Without the mend the routine waits here for ever; with it the pause (2–4 s) follows and a new roam.
        t.StepSeconds(4.5);
        agent.enabled = true;
        agent.isStopped = false;
        // The time covers the worst case, a wait that ends only at the roam limit followed by the
        // longest pause of 4 s, with half a second to spare.
        t.StepSeconds(PlayerReactingBrain.roamTimeLimit + 4.5);
        Assert.NotEqual(first, agent.destination);
        Assert.True(brain.activeBehaviour!.isRunning);
    }
}
