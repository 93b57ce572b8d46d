using BenchmarkDotNet.Attributes;
using Kesma.Content;
using Kesma.Platform.Hosting;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Bench;

/// <summary>
/// What opening the first stage costs, from an empty host to the end of its third frame (the economy's
/// start-up is done then): building the scene, its meshes and navigation surfaces, the creation steps, and
/// the first frames. The archipelago's share shows against the home island alone.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class StageStartBenchmarks
{
    DataFolder folder = null!;
    KeyValueStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        store = KeyValueStore.Open(folder);
        Stores.dataFolder = folder;
        Stores.keyValues = store;
    }

    [Benchmark]
    public int OpenStageOne()
    {
        using var host = new GameHost(GameScenes.Create(), new HostOptions { seed = 1 });
        host.Load(1);
        host.StepFrames(3, 1.0 / 60.0);
        return host.objectsAlive;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Stores.Reset();
        store.Dispose();
        folder.DeleteIfTemporary();
    }
}
