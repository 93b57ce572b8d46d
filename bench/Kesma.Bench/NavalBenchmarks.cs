using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Kesma.Content;
using Kesma.Content.Development;
using Kesma.Game.Sea;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Bench;

/// <summary>
/// Ten ships at sea in one fight: the player's ship sails in the middle of nine enemy ships that have closed
/// in, stopped and fire at it, while its own cannon fires back, so balls, red zones, splashes and fire are in
/// the air all the time. Single-threaded physics, as the game runs. One operation is one frame; after the
/// warm-up the frame should allocate nothing: balls and zones come from their pools, every cannon's shots
/// are run by one routine that lives as long as the cannon.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class NavalBenchmarks
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95, StatisticColumn.P100);
    }

    DataFolder folder = null!;
    KeyValueStore store = null!;
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        store = KeyValueStore.Open(folder);
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        Kesma.Platform.Physics.PhysicsSettings.multiThreaded = false;
        host = new GameHost(GameScenes.Create(), new HostOptions { seed = 1 });
        host.Load(NavalFightScene.crowdName);
        // Twenty seconds: the enemies have closed in and every cannon has fired a few times, so the pools are grown.
        host.StepFrames(1200, 1.0 / 60.0);
        var brains = new List<EnemyShipBrain>();
        SceneManager.FindComponents(brains);
        var balls = new List<Cannonball>();
        SceneManager.FindComponents(balls);
        if (brains.Count(b => b.sceneObject.activeSelf) != 9 || !ShipManager.instance.playerOnShip)
            throw new InvalidOperationException("The fight is not under way: nine enemy ships and a sailing player were expected.");
        if (balls.Count(b => !b.sceneObject.isTemplate) == 0) throw new InvalidOperationException("No balls are flying.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Stores.Reset();
        store.Dispose();
        folder.DeleteIfTemporary();
    }

    [Benchmark]
    public void FrameWithTenShipsFighting() => host.Step(1.0 / 60.0);
}
