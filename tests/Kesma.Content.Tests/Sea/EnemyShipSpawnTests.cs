/*
 * Loads each naval scene, catches its ships while they are still tiny, lets them grow for a
 * second, then requires a log free of warnings and a solid collider on each ship. The log listener
 * is attached in the constructor and detached in Dispose; xUnit builds a new instance per case, so
 * warnings do not carry over.
 */
using Kesma.Content.Development;
using Kesma.Content.Sea;
using Kesma.Game.Sea;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>Enemy ships growing in at their spawn: physics takes every collider of theirs from the first step.</summary>
[Collection("Serial")]
public sealed class EnemyShipSpawnTests : IDisposable
{
    readonly List<string> warnings = new();

    public EnemyShipSpawnTests() => Log.AddListener(OnLine);

    public void Dispose() => Log.RemoveListener(OnLine);

    void OnLine(PlatformLogLevel level, string text)
    {
        // Collects any warning or worse from the start of the case, whatever its source, so an
        // unrelated warning fails the test too.
        if (level >= PlatformLogLevel.Warning) warnings.Add(text);
    }

    [Theory]
    [InlineData(NavalFightScene.name)]
    [InlineData(NavalFightScene.crowdName)]
    public void Ships_that_grow_in_log_no_refused_collider_and_stand_solid_once_grown(string scene)
    {
        using var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(scene);
        t.Step(2);
        var ships = new List<EnemyShipBrain>();
        SceneManager.FindComponents(ships);
        Assert.NotEmpty(ships);
        // Still growing: too small to be seen, yet not nothing.
        Assert.All(ships, s => Assert.InRange(s.transform.localScale.X, 1e-4f, 0.2f));

        t.StepSeconds(1.0);
        Assert.Empty(warnings);
        var found = new Collider[8];
        foreach (var ship in ships)
        {
            Assert.Equal(1f, ship.transform.localScale.X, 3);
            var n = PhysicsWorld.OverlapSphere(ship.transform.position + new System.Numerics.Vector3(0, 0.2f, 0), 0.5f, found,
                1 << NavalBalance.enemyShipLayer, QueryTriggers.Ignore);
            // The buffer is reused between ships, so only the first n entries belong to this
            // query.
            Assert.Contains(found.Take(n), c => c.sceneObject == ship.sceneObject);
        }
    }
}
