using BenchmarkDotNet.Attributes;
using Kesma.Content.Development;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Storage;

namespace Kesma.Bench;

/// <summary>
/// One rewrite of a building site's progress file, as the site does it when a piece sets off or lands: the
/// tester site's three levels, serialized and written through the temporary file, flushed to the disk and
/// renamed over the old one. The Max column is the longest save, which must stay under 2 ms.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class SpendSaveBenchmarks
{
    DataFolder folder = null!;
    SpendArea.SpenderProgressData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        Storage.dataFolder = folder;
        record = SpendAreaScene.Levels();
        record.requirements[1].spendUnits[0].resourcesInFlight = 7;
        record.requirements[1].spendUnits[0].spendRequestTimestamp = 12.345678f;
    }

    [Benchmark]
    public bool SaveProgress()
    {
        record.requirements[1].spendUnits[0].resourceNeeded ^= 1;
        return SaveUtility.TrySaveToDisk(record, SpendAreaScene.siteIdentifier, out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Storage.Reset();
        folder.DeleteIfTemporary();
    }
}
