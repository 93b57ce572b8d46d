/*
 * Compares SaveFileJson.SerializeReusing with JsonSerializer under the same options, byte for
 * byte, and checks its behaviour when reused. The caller keeps the buffer and the writer: the
 * writer starts as null, is passed by ref and serves later calls. The tests cover three promises
 * of that reuse: equal text, no allocation once warm, and recovery after a failed record.
 */
using System.Buffers;
using System.Text.Json;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;
using static Kesma.Game.Tests.Persistence.SampleRecords;

namespace Kesma.Game.Tests.Persistence;

/// <summary>The typed writer behind every save: the serializer's text exactly, and no garbage once warm.</summary>
[Collection("Serial")]
public sealed class SaveFileWriterTests
{
    /// <summary>
    /// Nested three levels deep, with one filled and one default requirement, so lists of differing
    /// content are written in a single record.
    /// </summary>
    static SpendArea.SpenderProgressData Site()
    {
        var unit = new SpendUnit { resourceNeeded = 12, resourceType = ResourceType.Stone3, resourcesInFlight = 5, requestAmount = 4, spendRequestTimestamp = 12.345678f };
        return new SpendArea.SpenderProgressData
        {
            requirements =
            [
                new SpendArea.UpgradeRequirements { spendUnits = [unit, new SpendUnit { resourceType = ResourceType.Gold, resourceNeeded = int.MaxValue }] },
                new SpendArea.UpgradeRequirements(),
            ],
            level = 1,
        };
    }

    /// <summary>
    /// Each name selects an arm of Make; "empty site" has none of its own and takes the default, so
    /// a misspelt name would quietly test an empty site.
    /// </summary>
    public static TheoryData<string> Records => new() { "small", "derived", "numbers", "everything", "crates", "site", "empty site" };

    static SaveData Make(string name) => name switch
    {
        "small" => new Small { name = "Ünïcode \"quoted\" <b> & 名\\" },
        "derived" => new StageRecord(),
        "numbers" => new Numbers(),
        "everything" => new Everything { callback = () => { } },
        "crates" => new Everything { crates = [new Crate(), new Crate { label = null!, count = -3 }], numbers = null!, text = null },
        "site" => Site(),
        _ => new SpendArea.SpenderProgressData(),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_typed_writer_writes_exactly_what_the_serializer_writes(string name)
    {
        var record = Make(name);
        var buffer = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? writer = null;
        // The copy detaches the result from the shared buffer. The serializer below is given the
        // run-time type, since the variable is a plain SaveData and would otherwise lose the
        // derived fields.
        var typed = SaveFileJson.SerializeReusing(record, buffer, ref writer).ToArray();
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), SaveFileJson.options), typed);
    }

    [Fact]
    public void A_warm_writer_allocates_nothing_for_a_site_s_record()
    {
        var record = Site();
        var buffer = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? writer = null;
        // The first calls create the writer and let the buffer grow to the record's size, so those
        // one-time allocations fall outside the measurement.
        for (int i = 0; i < 3; i++) SaveFileJson.SerializeReusing(record, buffer, ref writer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Changes the record between saves. Values 0 to 99 take no more digits than the 12
            // used while warming up, so the buffer has no reason to grow.
            record.requirements[0].spendUnits[0].resourceNeeded = i;
            SaveFileJson.SerializeReusing(record, buffer, ref writer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_number_JSON_cannot_hold_is_refused_and_the_next_save_is_whole()
    {
        var record = Site();
        var buffer = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? writer = null;
        record.requirements[0].spendUnits[0].spendRequestTimestamp = float.NaN;
        // The failure comes midway through the record. Buffer and writer are used again below, so
        // the half-written text must not leak into the next result.
        Assert.ThrowsAny<ArgumentException>(() => SaveFileJson.SerializeReusing(record, buffer, ref writer));
        record.requirements[0].spendUnits[0].spendRequestTimestamp = 2f;
        var text = SaveFileJson.SerializeReusing(record, buffer, ref writer).ToArray();
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(record, SaveFileJson.options), text);
    }
}
