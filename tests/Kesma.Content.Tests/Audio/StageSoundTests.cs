/*
 * Plays stage one without a display through simulated touches and checks which sounds reach a
 * recording backend, where and how loud. StartedStage boots the stage, swaps the backend in and
 * taps to begin; a test then walks with Drag or changes a resource and reads the recorded effects.
 * Time moves only when a test steps the host, so counts taken between steps are exact. Drag leaves
 * the finger down, and the caller lifts it to end the walk.
 */
using System.Numerics;
using Kesma.Content.Audio;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Audio;

/// <summary>Stage one played headless with a finger, heard through the recording backend.</summary>
[Collection("Serial")]
public sealed class StageSoundTests
{
    /// <summary>
    /// The backend goes in before the first explicit steps, so what plays from then on is recorded.
    /// The tap in the middle of the screen starts the level, and the assertion stops a test early
    /// if it did not. The caller owns the host and disposes it.
    /// </summary>
    static (TestHost host, RecordingAudioBackend heard) StartedStage()
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        var heard = new RecordingAudioBackend();
        t.host.GetSystem<AudioSystem>()!.UseBackend(heard);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.True(GameManager.instance.isLevelActive);
        return (t, heard);
    }

    /// <summary>
    /// The offset is in screen widths on both axes, so on a screen 1,000 pixels wide (0, 0.2) moves
    /// the finger 200 pixels along y. The two steps before the move let the press register as the
    /// start of the drag.
    /// </summary>
    static void Drag(TestHost t, Vector2 offsetInWidths, double seconds)
    {
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        t.FingerMove(start + offsetInWidths * Screen.width);
        t.StepSeconds(seconds);
    }

    /// <summary>The drag direction on screen whose walk heads for <paramref name="target"/>.</summary>
    static Vector2 ScreenDirectionTo(Vector3 target)
    {
        var toward = target - AgentMover.instance.transform.position;
        var cam = CameraManager.instance.mainCam.transform;
        // The camera's axes are flattened to the ground, which also drops the target's height from
        // the dot products. Normalising needs a camera that is not looking straight down and a
        // target that is not where the player stands.
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        return Vector2.Normalize(new Vector2(Vector3.Dot(toward, r), Vector3.Dot(toward, f)));
    }

    [Fact]
    public void Walking_ticks_a_footstep_for_every_step_of_ground_covered_and_standing_is_silent()
    {
        var (t, heard) = StartedStage();
        using var _ = t;
        var step = AgentMover.instance.GetComponent<FootstepSounds>()!.stepLength;
        // Half the claim is silence, so the character first stands for 30 steps, before anything
        // has made it walk.
        t.Step(30);
        Assert.Equal(0, heard.Count(GameSounds.footstep));

        var player = AgentMover.instance.transform;
        var start = player.position;
        Drag(t, new Vector2(0, 0.2f), 2.0);
        t.FingerUp();
        // Straight-line distance over the ground, which matches the path only because the drag
        // keeps one direction.
        var walked = Vector2.Distance(new(start.X, start.Z), new(player.position.X, player.position.Z));
        t.Step(60);

        var steps = heard.effects.Where(e => e.name == GameSounds.footstep).ToList();
        Assert.True(walked > 5f, $"walked only {walked}");
        // The division is cut to a whole number and one step either way is allowed, since the walk
        // may start or stop partway through a step. Walking 7.3 with a step of 1.5 gives 4, so 3
        // to 5 ticks pass.
        Assert.InRange(steps.Count, (int)(walked / step) - 1, (int)(walked / step) + 1);
        // Each tick sounds where the character is, a step's length from the one before.
        for (int i = 1; i < steps.Count; i++)
        {
            var a = steps[i - 1].position!.Value;
            var b = steps[i].position!.Value;
            // The last argument is a tolerance in units: a tick can only fall on a frame, so the
            // spacing is never exactly one step length.
            Assert.Equal(step, Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)), 0.35f);
        }
        Assert.All(steps, s => Assert.InRange(s.volume, 0.01f, 0.3f));
        Assert.True(steps.Select(s => s.pitch).Distinct().Count() > 1, "every step sounds the same");
    }

    [Fact]
    public void Entering_the_welcome_area_pops_once_where_the_area_is()
    {
        var (t, heard) = StartedStage();
        using var _ = t;
        var area = SceneManager.Find("welcome-area")!.transform.position;
        var distance = Vector3.Distance(area, AgentMover.instance.transform.position);
        // The walk lasts as long as the distance takes at walking speed plus 1.2 seconds for
        // getting going. At 3 units a second, 6 units make 3.2 seconds. The direction is worked
        // out once, so the way must be straight and clear.
        Drag(t, ScreenDirectionTo(area) * 0.2f, distance / StageOneScene.walkingSpeed + 1.2);
        t.FingerUp();
        t.Step(30);

        // Single fails on a second pop as well as on none, and the 30 steps after stopping give a
        // repeat time to show up.
        var pop = Assert.Single(heard.effects, e => e.name == GameSounds.pop);
        Assert.Equal(area, pop.position);
        Assert.True(pop.volume > 0.2f, $"the pop is at {pop.volume}");
    }

    [Fact]
    public void The_stage_loops_its_music_and_a_reload_lets_it_play_on()
    {
        var (t, heard) = StartedStage();
        using var _ = t;
        Assert.Equal(GameSounds.music, heard.music?.name);
        Assert.True(heard.music!.isMusic);
        SceneManager.LoadScene(1);
        t.Step(5);
        Assert.Equal(GameSounds.music, heard.music?.name);
        // The name alone would be the same after a restart; the number of starts is what shows
        // that the music went on through the reload.
        Assert.Equal(1, heard.musicStarts);
    }

    [Fact]
    public void A_counter_ticks_softly_on_every_gain_and_stays_silent_when_spent_from()
    {
        var (t, heard) = StartedStage();
        using var _ = t;
        var wood = Kesma.Game.Economy.ResourceManager.instance.GetResource(Kesma.Game.Economy.ResourceType.Lumber1)!;
        int Ticks() => heard.Count(GameSounds.tick);
        // Ticks are counted from here, so any heard while the stage was starting do not matter.
        var before = Ticks();

        wood.AddResource(3);
        Assert.Equal(before + 1, Ticks());
        // A gain that flies in ticks as it lands, not as it sets off.
        wood.AddResource(2, AgentMover.instance.transform.position);
        Assert.Equal(before + 1, Ticks());
        // Long enough for the flying gain to land. The total of 3 + 2 = 5 below also relies on the
        // counter starting at zero.
        t.StepSeconds(1.5);
        Assert.Equal(before + 2, Ticks());
        Assert.Equal(5, wood.GetResource());

        Assert.True(wood.SpendResource(4));
        // Steps on after spending, so that a tick arriving a few frames late would still be
        // caught.
        t.Step(10);
        Assert.Equal(before + 2, Ticks());
        Assert.All(heard.effects.Where(e => e.name == GameSounds.tick), e => Assert.InRange(e.volume, 0.05f, 0.6f));
    }
}
