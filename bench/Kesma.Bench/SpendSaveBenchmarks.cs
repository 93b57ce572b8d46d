using BenchmarkDotNet.Attributes;
using Kesma.Content.Development;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Storage;

namespace Kesma.Bench;

/// <summary>
/// One rewrite of a building site's progress file, as the site does it when a piece sets off or lands: the
/// tester site's three levels. <see cref="SaveProgress"/> writes it the whole way, through the temporary
/// file, flushed to the disk and renamed over the old one, as a run without a writer thread does (the Max
/// column is the longest, which must stay under 2 ms); <see cref="HandOverToWriter"/> is what the frame pays
/// when the run's writer thread takes the bytes (a writer that drops them, so the disk's pace is not in it).
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class SpendSaveBenchmarks
{
    DataFolder folder = null!;
    SpendArea.SpenderProgressData record = null!;
    OrderedWriter dropping = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        Storage.dataFolder = folder;
        record = SpendAreaScene.Levels();
        record.requirements[1].spendUnits[0].resourcesInFlight = 7;
        record.requirements[1].spendUnits[0].spendRequestTimestamp = 12.345678f;
        dropping = new OrderedWriter(new DroppingSide());
    }

    [Benchmark(Baseline = true)]
    public bool SaveProgress()
    {
        Storage.writer = null;
        record.requirements[1].spendUnits[0].resourceNeeded ^= 1;
        return SaveUtility.TrySaveToDisk(record, SpendAreaScene.siteIdentifier, out _);
    }

    [Benchmark]
    public bool HandOverToWriter()
    {
        Storage.writer = dropping;
        record.requirements[1].spendUnits[0].resourceNeeded ^= 1;
        return SaveUtility.TrySaveToDisk(record, SpendAreaScene.siteIdentifier, out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        dropping.Dispose();
        Storage.Reset();
        folder.DeleteIfTemporary();
    }

    sealed class DroppingSide : IWriteSide
    {
        public void ReplaceFile(string path, string temporary, ReadOnlySpan<byte> bytes)
        {
        }

        public void ApplyStoreChange(KeyValueStore store, in StoreChange change, bool withTheNext)
        {
        }
    }
}
