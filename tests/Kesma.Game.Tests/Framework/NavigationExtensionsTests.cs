/*
 * Tests the agent's arrival check and the wait built on it, on a small navigation mesh stepped by
 * a test host. Island builds the scene and hands back the agent; one test holds the agent still
 * and varies its distance, the other lets it walk while ArrivalWatcher notes frame numbers. The
 * argument of both extensions acts as a squared distance, so 0.01 means 0.1 units.
 */
using System.Collections;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class NavigationExtensionsTests
{
    /// <summary>A 20 × 20 island at height 0 with one agent on it.</summary>
    static TestHost Island(Vector3 agentAt, out NavAgent agent, Action<SceneObject>? onAgent = null)
    {
        // A lambda cannot capture an out parameter, so the agent passes through this local and is
        // copied out once the scene is built.
        NavAgent made = null!;
        var host = TestHost.Start(s =>
        {
            s.Object("island").AddComponent<NavMeshSurface>()
                .AddPolygon([new(0, 0, 0), new(20, 0, 0), new(20, 0, 20), new(0, 0, 20)]);
            var walker = s.Object("walker", agentAt);
            made = walker.AddComponent<NavAgent>();
            made.speed = 2f;
            onAgent?.Invoke(walker);
        });
        agent = made;
        return host;
    }

    /// <summary>
    /// The rows close in on the limit from both sides: 0.0999 squared is about 0.00998 and passes,
    /// 0.1001 squared is about 0.01002 and fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.05f, 0f, true)]
    [InlineData(0.0999f, 0f, true)]
    [InlineData(0.1001f, 0f, false)]
    [InlineData(0.07f, 0.07f, true)]    // 0.099 away on a slant
    [InlineData(0.071f, 0.071f, false)] // 0.1004 away
    [InlineData(3f, 0f, false)]
    public void IsAtDestination_with_a_hundredth_holds_only_within_a_tenth_of_a_unit(float dx, float dz, bool expected)
    {
        using var t = Island(new(5, 0, 5), out var agent);
        agent.isStopped = true; // it keeps its destination without walking to it
        Assert.True(agent.SetDestination(new(5 + dx, 0, 5 + dz)));
        t.Step();
        Assert.Equal(new Vector3(5, 0, 5), agent.transform.position);
        Assert.Equal(expected, agent.IsAtDestination(0.01f));
    }

    [Fact]
    public void WaitUntilDestination_resumes_in_the_frame_after_the_agent_arrives()
    {
        using var t = Island(new(2, 0, 2), out var agent, walker => walker.AddComponent<ArrivalWatcher>());
        var watcher = agent.GetComponent<ArrivalWatcher>()!;
        agent.SetDestination(new(6, 0, 2));
        watcher.Watch(agent);

        // Four units at speed 2 take about two seconds, so five seconds leave room for the arrival
        // and the frame after it.
        t.StepSeconds(5.0);
        Assert.True(watcher.arrivedFrame > 30, "the walk should take a while");
        Assert.Equal(watcher.arrivedFrame + 1, watcher.resumedFrame);
        Assert.True(watcher.stillAwayWhenTested, "the wait must not end before the agent is there");
    }

    /// <summary>Notes the frame whose navigation step brought the agent in, and the frame its wait ended.</summary>
    sealed class ArrivalWatcher : Behaviour
    {
        NavAgent? agent;
        public int arrivedFrame = -1;
        public int resumedFrame = -1;
        public bool stillAwayWhenTested;

        public void Watch(NavAgent watched)
        {
            agent = watched;
            StartRoutine(WaitForIt());
        }

        IEnumerator WaitForIt()
        {
            var watched = agent!;
            // Sampled before the wait starts, since a wait begun at the destination would prove
            // nothing.
            stillAwayWhenTested = !watched.IsAtDestination(0.01f);
            yield return watched.WaitUntilDestination(0.01f);
            resumedFrame = Time.frameCount;
        }

        protected override void OnAfterUpdate()
        {
            // The arrivedFrame < 0 test keeps the first arrival; later frames at the destination
            // would otherwise overwrite it.
            if (agent != null && arrivedFrame < 0 && agent.IsAtDestination(0.01f)) arrivedFrame = Time.frameCount;
        }
    }
}
