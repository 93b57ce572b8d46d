/*
 * Checks how KeyValueStore recovers from a file that is not a usable database and from a disk that
 * stops taking writes. On damage, Open moves the file and its journal to a free ".corrupt" name,
 * logs one error and starts empty. When the disk refuses changes they wait in memory until a later
 * write succeeds. Most checks end by reopening the store, which shows what is on disk rather than
 * in memory.
 */
using System.Text;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;

namespace Kesma.Platform.Tests.Storage;

[Collection("Serial")]
public sealed class KeyValueStoreRecoveryTests : IDisposable
{
    readonly TemporaryDataFolder data = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The noise comes from a formula, so it is the same on each run. The cast keeps the low eight
    /// bits: i = 0 gives 11, i = 1 gives 48, and i = 7 gives 270, which wraps to 14.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is not a database at all, just some text that happens to be here") },
        { "noise", Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "header then rubbish", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Enumerable.Repeat((byte)0xEE, 4080)] },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_database_is_moved_aside_reported_once_and_replaced_by_a_fresh_store(string what, byte[] content)
    {
        string path = data.PathOf("kv.db");
        // The names are spelled out here instead of taken from the constants, so changing a name
        // on disk makes this test fail.
        string aside = path + ".corrupt";
        File.WriteAllBytes(path, content);

        using (var store = KeyValueStore.Open(data.folder))
        {
            Assert.Equal(0, store.count);
            store.SetInt("k_Gold_count", 4);
        }

        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(log.lines);
        Assert.Equal(PlatformLogLevel.Error, line.level);
        Assert.Contains($"'{path}'", line.text);
        Assert.Contains($"'{aside}'", line.text);

        using var reopened = KeyValueStore.Open(data.folder);
        Assert.True(4 == reopened.GetInt("k_Gold_count"), what);
        // A second open finds the fresh database sound and adds no line.
        Assert.Single(log.lines);
    }

    [Fact]
    public void Later_damaged_databases_take_the_next_free_number_and_never_overwrite_an_earlier_one()
    {
        string path = data.PathOf("kv.db");
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllText(path, $"damaged, round {round}");
            // Open moves the damaged file away and leaves a fresh database under the old name.
            // Disposing closes it, so the next round can overwrite it.
            KeyValueStore.Open(data.folder).Dispose();
        }

        // The first file takes the bare suffix and numbering starts at 1 with the second, so three
        // rounds end at ".corrupt2".
        Assert.Equal("damaged, round 0", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("damaged, round 1", File.ReadAllText(path + ".corrupt1"));
        Assert.Equal("damaged, round 2", File.ReadAllText(path + ".corrupt2"));
        Assert.Equal(3, log.lines.Count);
        Assert.Contains($"'{path}.corrupt2'", log.lines[2].text);
    }

    [Fact]
    public void The_journal_of_a_damaged_database_goes_aside_with_it_instead_of_into_the_fresh_one()
    {
        string path = data.PathOf("kv.db");
        File.WriteAllText(path, "not a database");
        // SQLite looks for a journal by the database's name plus "-wal". Left in place, this one
        // would sit beside the fresh database as if it belonged to it.
        File.WriteAllText(path + "-wal", "the damaged file's journal");

        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("fresh", 1);
        }

        // The suffix goes before "-wal", so the moved journal still matches the name of the moved
        // database.
        Assert.Equal("the damaged file's journal", File.ReadAllText(path + ".corrupt-wal"));
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void An_empty_file_is_an_empty_database_and_is_left_in_place()
    {
        string path = data.PathOf("kv.db");
        // SQLite takes a file of zero bytes as a new, empty database, so there is nothing to
        // rescue or report.
        File.WriteAllBytes(path, []);

        using var store = KeyValueStore.Open(data.folder);

        Assert.Equal(0, store.count);
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void Changes_the_disk_refuses_are_kept_in_memory_reported_once_and_written_when_it_takes_them_again()
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("before", 1);
            // Puts "before" into the main file, so its later deletion is a change the disk must
            // also receive.
            store.Flush();
            // Let the file grow no further: the next new rows need pages it may not take.
            Execute(store, "PRAGMA max_page_count = 2;");

            for (int i = 0; i < 200; i++) store.SetInt($"a long key that fills pages quickly, number {i}", i);
            store.DeleteKey("before");

            Assert.Equal(199, store.GetInt("a long key that fills pages quickly, number 199"));
            // Covers 200 inserts and a deletion: later refusals are not logged again.
            var failure = Assert.Single(log.lines);
            Assert.Equal(PlatformLogLevel.Error, failure.level);
            Assert.Contains($"'{store.path}'", failure.text);

            Execute(store, "PRAGMA max_page_count = 1000000;");
            // This one new change also carries the waiting ones to disk, and the second log line
            // reports it.
            store.SetInt("after", 2);
            Assert.Equal(2, log.lines.Count);
        }

        using var reopened = KeyValueStore.Open(data.folder);
        // 200 numbered keys plus "after" make 201; "before" is deleted.
        Assert.Equal(201, reopened.count);
        Assert.False(reopened.HasKey("before"));
        Assert.Equal(199, reopened.GetInt("a long key that fills pages quickly, number 199"));
        Assert.Equal(2, reopened.GetInt("after"));
    }

    static void Execute(KeyValueStore store, string sql)
    {
        // SQLite applies the page limit per connection, so the statement must run on the one the
        // store writes with.
        using var command = store.connectionForTests.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
