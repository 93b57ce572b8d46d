/*
 * Runs the test bench for just over eight simulated seconds, then checks the outcome for the
 * crates, the trigger pad, the patrols, the navigation agents and the moving shoulder. The limits
 * are loose where physics decides and exact for the number of crates.
 */
using Kesma.Content;
using Kesma.Content.Development;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Development;

/// <summary>The test bench run headless: every facility it shows does what it shows.</summary>
[Collection("Serial")]
public sealed class TestBenchTests
{
    [Fact]
    public void Crates_settle_the_pad_lights_walkers_arrive_and_the_rig_waves()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(TestBenchScene.name);
        var shoulder = t.Find("shoulder").transform;
        t.StepSeconds(0.25);
        // Sampled after a quarter of a second, so the comparison at the end is between two moments
        // of the running scene.
        var early = shoulder.localRotation;
        t.StepSeconds(8);

        var bodies = new List<RigidBody>();
        SceneManager.FindComponents(bodies);
        var crates = bodies.Where(b => b.name == "crate").ToList();
        Assert.Equal(24, crates.Count);
        // Crates that fell through the ground or sit at 3 or higher drop out here; up to 6 of the
        // 24 may do so.
        var onGround = crates.Where(c => c.transform.position.Y > 0f && c.transform.position.Y < 3f).ToList();
        Assert.True(onGround.Count >= 18, $"{onGround.Count} crates came to rest on the ground");
        // Walkers shove the odd crate along; the pile itself has come to rest.
        var resting = onGround.Count(c => c.velocity.Length() < 0.5f);
        Assert.True(resting >= 15, $"only {resting} crates are at rest");

        var lamp = t.Find("trigger pad").GetComponent<TriggerLamp>()!;
        Assert.True(lamp.enters > 0);

        var patrols = new List<Patroller>();
        SceneManager.FindComponents(patrols);
        Assert.All(patrols, p => Assert.True(p.arrivals >= 1, $"{p.arrivals} arrivals")); // the far end is reached round the walls
        var agents = new List<NavAgent>();
        SceneManager.FindComponents(agents);
        Assert.All(agents, a => Assert.True(a.isOnNavMesh));

        Assert.NotEqual(early, shoulder.localRotation);
    }
}
