using Kesma.Content.Development;
using Kesma.Content.Sea;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>
/// Every foam of a naval fight lies on the water as discs: the enemy ships' wakes, the splash of a ball
/// coming down, the foam of a wreck going under.
/// </summary>
[Collection("Serial")]
public sealed class SeaFoamTests
{
    static void AssertOnTheWater(ParticleEffect effect, string what)
    {
        Assert.True(effect.particleCount > 0, what + " shows no foam");
        Assert.All(effect.bursts, b => Assert.True(b.flat, what + " throws cubes"));
        foreach (var p in effect.particles)
            Assert.InRange(p.position.Y, NavalCannonballs.seaLevel + 0.01f, NavalCannonballs.seaLevel + 0.2f);
    }

    static float Flat(System.Numerics.Vector3 d) => new System.Numerics.Vector2(d.X, d.Z).Length();

    [Fact]
    public void Enemy_wakes_ball_splashes_and_a_wreck_s_foam_all_lie_on_the_water_and_a_splash_outlives_its_ball()
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(NavalFightScene.name);
        t.Step(2);
        var enemies = new List<EnemyShipBrain>();
        SceneManager.FindComponents(enemies);
        var wakes = enemies.Select(e => e.GetComponent<ShipWake>()!.foam).ToList();

        // The enemies close in on the player's ship: under way, they trail foam.
        t.StepUntil(() => wakes.Any(w => w.particleCount > 3), 60 * 10);
        var trailing = enemies.First(e => e.GetComponent<ShipWake>()!.foam.particleCount > 3);
        var wake = trailing.GetComponent<ShipWake>()!.foam;
        AssertOnTheWater(wake, "an enemy's wake");
        foreach (var p in wake.particles)
            Assert.True(System.Numerics.Vector3.Dot(p.position - trailing.transform.position, trailing.transform.forward) < 0f, "the foam is astern");

        // A ball comes down: its foam spreads where it met the sea and is still there once the ball has gone.
        var splashes = SceneManager.Find("sea splashes")!.GetComponent<ParticleEffect>()!;
        t.StepUntil(() => splashes.particleCount > 0, 60 * 30);
        AssertOnTheWater(splashes, "a ball's splash");
        var where = splashes.transform.position;
        var balls = new List<Cannonball>();
        SceneManager.FindComponents(balls);
        var sunk = balls.OrderBy(b => Flat(b.transform.position - where)).First();
        Assert.True(sunk.transform.position.Y <= NavalCannonballs.seaLevel);
        t.StepUntil(() => sunk.sceneObject.IsDestroyed || !sunk.sceneObject.activeInHierarchy, 60 * 3);
        Assert.Contains(splashes.particles.ToArray(), p => Flat(p.position - where) < 6f);

        // A sunk ship's wreck spreads its foam on the surface as it goes under.
        var victim = enemies[0];
        victim.GetComponent<UnitController>()!.TakeDamage(10_000f);
        t.StepUntil(() => SceneManager.Find("ship wreck") is { } w && !w.IsDestroyed, 60 * 2);
        var foam = SceneManager.Find("ship wreck")!.GetComponentInChildren<ParticleEffect>()!;
        t.StepSeconds(1.4);
        AssertOnTheWater(foam, "a wreck");
    }
}
