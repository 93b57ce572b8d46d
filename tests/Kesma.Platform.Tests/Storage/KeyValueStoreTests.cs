/*
 * Covers the everyday contract of KeyValueStore: set, get, delete, count, flush and dispose. Most
 * tests write in one session, dispose the store and open it again on the same folder, so the
 * second set of checks rests on the file and not on memory. Two look at the disk while the store
 * is still open: one reads rows over a second connection, the other opens a copy of the main file.
 * Each case has a temporary data folder of its own.
 */
using Kesma.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly TemporaryDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Beside ordinary keys, the rows hold the edges: both ends of the int range, non-Latin text,
    /// an empty string as a valid key, and a stored 0 that must not be taken for a missing value.
    /// </summary>
    public static TheoryData<string, int> Entries => new()
    {
        { "k_Lumber1_count", 42 },
        { "playerDeathCounter", 0 },
        { "k_lastPlayedStage", -7 },
        { "largest", int.MaxValue },
        { "smallest", int.MinValue },
        { "Part1", 1 },
        { "ключ ünïcode 鍵", 3 },
        { "", 5 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_value_reads_back_before_and_after_the_store_is_reopened(string key, int value)
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt(key, value);
            Assert.True(store.HasKey(key));
            // No row stores 99, so getting the default back can never look like a successful read.
            Assert.Equal(value, store.GetInt(key, defaultValue: 99));
        }

        using var reopened = KeyValueStore.Open(data.folder);
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetInt(key, defaultValue: 99));
        Assert.Equal(1, reopened.count);
    }

    [Fact]
    public void The_last_of_several_writes_to_one_key_is_what_a_reopened_store_reads()
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("k_Gold_count", 1);
            store.SetInt("k_Gold_count", 2);
            // Writing the value already stored must neither undo it nor add a row, as the count of
            // 2 below confirms.
            store.SetInt("k_Gold_count", 2);
            store.SetInt("other", 10);
        }

        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(2, reopened.GetInt("k_Gold_count"));
        Assert.Equal(10, reopened.GetInt("other"));
        Assert.Equal(2, reopened.count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_missing_key_reads_as_the_default_the_reader_passes(int defaultValue)
    {
        using var store = KeyValueStore.Open(data.folder);
        store.SetInt("present", 3);

        Assert.False(store.HasKey("TargetReach"));
        Assert.Equal(defaultValue, store.GetInt("TargetReach", defaultValue));
        // With no default passed, a missing key reads as 0, so only HasKey can tell it from a
        // stored 0.
        Assert.Equal(0, store.GetInt("TargetReach"));
        // Differs from the stored "present" in its first letter only: keys are case-sensitive.
        Assert.False(store.HasKey("Present"));
    }

    [Fact]
    public void Deleted_keys_are_gone_from_memory_and_from_the_file()
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("axe", 1);
            store.SetInt("pickaxe", 1);
            store.SetInt("pistol", 1);

            store.DeleteKey("axe");
            // Deleting a key that does not exist is allowed and leaves the others alone.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("axe"));
            Assert.True(store.HasKey("pickaxe"));
        }

        using (var store = KeyValueStore.Open(data.folder))
        {
            Assert.False(store.HasKey("axe"));
            Assert.Equal(1, store.GetInt("pistol"));
            // Two rows, "pickaxe" and "pistol", are left from the first session, so DeleteAll has
            // saved data to remove and not just entries made in this one.
            store.DeleteAll();
            Assert.Equal(0, store.count);
        }

        using var emptied = KeyValueStore.Open(data.folder);
        Assert.Equal(0, emptied.count);
        Assert.False(emptied.HasKey("pickaxe"));
    }

    [Fact]
    public void Each_change_is_in_the_database_before_the_call_returns()
    {
        using var store = KeyValueStore.Open(data.folder);
        store.SetInt("k_Stone1_count", 12);
        store.SetInt("k_Stone1_count", 13);
        store.SetInt("doomed", 1);
        store.DeleteKey("doomed");

        // A second reader sees only what has been committed to the file, not what the store holds in memory.
        Assert.Equal([("k_Stone1_count", 13L)], ReadRows(store.path));
    }

    [Fact]
    public void After_a_flush_the_database_file_alone_holds_every_value()
    {
        string copy = data.PathOf("copy.db");
        using var store = KeyValueStore.Open(data.folder);
        for (int i = 0; i < 50; i++) store.SetInt($"key{i}", i * 3);

        store.Flush();
        // Only the main file is copied: values still waiting in the write-ahead journal would be lost here.
        File.Copy(store.path, copy);

        // Opened by path instead of by data folder, while the first store is still open on the
        // original file.
        using var fromCopy = KeyValueStore.Open(copy);
        Assert.Equal(50, fromCopy.count);
        // The last key holds 49 * 3 = 147; the default of -1 would show that it is missing from
        // the copy.
        Assert.Equal(49 * 3, fromCopy.GetInt("key49", -1));
    }

    [Fact]
    public void A_disposed_store_refuses_further_use()
    {
        var store = KeyValueStore.Open(data.folder);
        store.Dispose();
        // A second Dispose has to pass without an exception; reads and writes after it throw.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    [Fact]
    public void The_store_lives_in_kv_db_of_its_data_folder()
    {
        using var store = KeyValueStore.Open(data.folder);
        // The file name is written out, so a change to it, which would leave existing saves
        // unread, fails here.
        Assert.Equal(Path.Join(data.folder.path, "kv.db"), store.path);
        Assert.True(File.Exists(store.path));
    }

    /// <summary>
    /// Reads the table without going through the store. Rows are sorted by key so the result can be
    /// compared as a list, and values are long because SQLite integers have up to 64 bits.
    /// </summary>
    static List<(string key, long value)> ReadRows(string databasePath)
    {
        using var connection = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM kv ORDER BY key;";
        using var reader = select.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }
}
