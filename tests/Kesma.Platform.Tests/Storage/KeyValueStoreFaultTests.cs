/*
 * Drives KeyValueStore through foreign data, locks, a full disk and deleted files, and checks both
 * the values and the log. The pattern is that reads are answered from memory while refused changes
 * wait, one log line tells of the trouble, and a later write, retry or Dispose brings the file up
 * to date. Helpers build databases, hold a lock or count rows over connections of their own, so
 * they see the file rather than the store's memory. LogCapture gathers lines for the whole test,
 * so counts include those from earlier stores in it.
 */
using System.Diagnostics;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Tests.Storage;

/// <summary>
/// Stores that others have made or are holding: rows of the wrong kind, tables of the wrong shape, a lock
/// held by another connection, a folder deleted under a running game. Each database is built with SQLite
/// itself, and each lock is a real one held by a second connection.
/// </summary>
[Collection("Serial")]
public sealed class KeyValueStoreFaultTests : IDisposable
{
    readonly TemporaryDataFolder data = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // Pooled handles are released before the folder is deleted, as an open file can block the
        // deletion.
        SqliteConnection.ClearAllPools();
        data.Dispose();
    }

    string storePath => data.PathOf(KeyValueStore.fileName);

    /// <summary>
    /// Each row gives a label, the SQL literal to insert and the words the warning must contain.
    /// 4294967296 is 2 to the power 32: cut down to 32 bits it would become 0, so a careless cast
    /// would pass for a real value.
    /// </summary>
    public static TheoryData<string, string, string> ForeignValues => new()
    {
        { "NULL", "NULL", "NULL" },
        { "text", "'seven'", "the text 'seven'" },
        { "real", "1.5", "the real number 1.5" },
        { "blob", "x'0102'", "a blob of 2 bytes" },
        { "out of range", "4294967296", "4294967296" },
    };

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void A_value_that_is_not_an_integer_is_reported_once_reads_as_missing_and_the_rest_is_kept(string what, string sqlValue, string described)
    {
        BuildDatabase(
            "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER);",
            $"INSERT INTO kv VALUES('odd', {sqlValue});",
            "INSERT INTO kv VALUES('k_Gold_count', 12);");

        using (var store = KeyValueStore.Open(data.folder))
        {
            Assert.False(store.HasKey("odd"), what);
            // The default of -1 tells a missing key from a foreign value that was quietly turned
            // into 0.
            Assert.Equal(-1, store.GetInt("odd", -1));
            Assert.Equal(12, store.GetInt("k_Gold_count"));
            // The key has been queried twice by now, yet there is one line.
            var line = Assert.Single(log.lines);
            Assert.Equal(PlatformLogLevel.Warning, line.level);
            Assert.Contains("'odd'", line.text);
            Assert.Contains(described, line.text);

            // The game's own write replaces the foreign row.
            store.SetInt("odd", 3);
        }

        // One bad value does not condemn the database: nothing is set aside, and the other row was
        // read above.
        Assert.False(File.Exists(storePath + CorruptFile.suffix));
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(3, reopened.GetInt("odd"));
        // Reopening adds no second warning, because the SetInt above replaced the foreign row in
        // the file.
        Assert.Single(log.lines);
    }

    /// <summary>
    /// In each case the name kv is taken, but not by a table the store can use: columns differ in
    /// name or number, the key lacks a unique constraint, or kv is a view or an index. The last two
    /// catch a check that looks only for the name.
    /// </summary>
    public static TheoryData<string, string[]> ForeignShapes => new()
    {
        { "other column names", ["CREATE TABLE kv(name TEXT PRIMARY KEY, amount INTEGER);", "INSERT INTO kv VALUES('a', 1);"] },
        { "a third column", ["CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER, note TEXT NOT NULL);"] },
        { "a key that is not unique", ["CREATE TABLE kv(key TEXT, value INTEGER);", "INSERT INTO kv VALUES('a', 1);"] },
        { "a view", ["CREATE TABLE other(key TEXT PRIMARY KEY, value INTEGER);", "CREATE VIEW kv AS SELECT key, value FROM other;"] },
        { "an index of that name", ["CREATE TABLE other(key TEXT PRIMARY KEY, value INTEGER);", "CREATE INDEX kv ON other(value);"] },
    };

    [Theory]
    [MemberData(nameof(ForeignShapes))]
    public void A_table_of_another_shape_is_set_aside_as_damaged_and_a_fresh_store_starts(string what, string[] schema)
    {
        BuildDatabase(schema);
        // Kept for comparison with the file set aside, which must be the same to the byte: the
        // store may not alter the database before it moves it.
        byte[] before = File.ReadAllBytes(storePath);

        using (var store = KeyValueStore.Open(data.folder))
        {
            Assert.Equal(0, store.count);
            store.SetInt("k_Gold_count", 4);
        }

        Assert.True(File.Exists(storePath + CorruptFile.suffix), what);
        Assert.Equal(before, File.ReadAllBytes(storePath + CorruptFile.suffix));
        var line = Assert.Single(log.lines);
        Assert.Equal(PlatformLogLevel.Error, line.level);
        Assert.Contains("damaged", line.text);
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(4, reopened.GetInt("k_Gold_count"));
        Assert.Single(log.lines);
    }

    [Fact]
    public void A_lock_held_at_start_is_waited_for_about_two_seconds_then_refused_in_one_line()
    {
        // Creates the store first, so that the lock is met on a finished database and not on one
        // still to be set up.
        KeyValueStore.Open(data.folder).Dispose();
        using var holder = HoldWriteLock();

        var clock = Stopwatch.StartNew();
        var failure = Assert.ThrowsAny<IOException>(() => KeyValueStore.Open(data.folder));
        clock.Stop();

        Assert.Contains("locked", failure.Message);
        Assert.Contains($"'{storePath}'", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        // The lower bound proves that the store waited at all. The upper one allows for a slow
        // machine but still catches the 30-second default command timeout of
        // Microsoft.Data.Sqlite.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 10);
    }

    [Fact]
    public void Writes_refused_by_a_lock_during_play_stay_in_memory_are_reported_once_and_go_to_disk_at_the_next_change()
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("before", 1);
            using (HoldWriteLock())
            {
                // Two inserts and a deletion are refused in turn. They share one log line, and
                // reads already show the new state.
                store.SetInt("k_Gold_count", 5);
                store.SetInt("k_Wood_count", 6);
                store.DeleteKey("before");

                Assert.Equal(5, store.GetInt("k_Gold_count"));
                var line = Assert.Single(log.lines);
                Assert.Contains("kept in memory", line.text);
                // The query leaves out 'before', whose row is still in the file because its
                // deletion is waiting too. Zero therefore means that neither new key got through.
                Assert.Equal(0, CountRowsFromOutside());
            }

            // With the lock gone, this write takes the three waiting changes along. The second log
            // line marks the recovery.
            store.SetInt("after", 7);
            Assert.Equal(2, log.lines.Count);
        }

        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(5, reopened.GetInt("k_Gold_count"));
        Assert.Equal(6, reopened.GetInt("k_Wood_count"));
        Assert.Equal(7, reopened.GetInt("after"));
        Assert.False(reopened.HasKey("before"));
    }

    [Fact]
    public void Pending_writes_are_tried_again_at_intervals_without_any_new_change()
    {
        // The interval is static and so shared by the stores in the process. It is restored in the
        // finally block, or a failed assertion would leave later tests with an interval of zero.
        long interval = KeyValueStore.retryInterval;
        try
        {
            using var store = KeyValueStore.Open(data.folder);
            using (HoldWriteLock())
            {
                store.SetInt("k_Gold_count", 8);
                Assert.True(store.hasPendingChanges);
            }

            // Within the interval nothing is tried, so a frame that calls this every time pays nothing.
            store.RetryPendingWrites();
            // The lock is already released here, so only the interval keeps the change pending.
            Assert.True(store.hasPendingChanges);

            KeyValueStore.retryInterval = 0;
            store.RetryPendingWrites();
            Assert.False(store.hasPendingChanges);
            // Counted over another connection, this proves that the row reached the file and that
            // the pending flag was not merely cleared.
            Assert.Equal(1, CountRowsFromOutside());
        }
        finally
        {
            KeyValueStore.retryInterval = interval;
        }
    }

    [Fact]
    public void Pending_writes_are_written_at_exit_and_what_still_cannot_be_written_is_named_in_one_line()
    {
        // Not in a using statement, because the moment of Dispose is what is tested: first after
        // the lock is released, when the change can be saved, then while it is held, when it
        // cannot.
        var store = KeyValueStore.Open(data.folder);
        using (HoldWriteLock())
        {
            store.SetInt("saved at exit", 1);
        }

        store.Dispose();
        using (var reopened = KeyValueStore.Open(data.folder)) Assert.Equal(1, reopened.GetInt("saved at exit"));

        store = KeyValueStore.Open(data.folder);
        using (HoldWriteLock())
        {
            store.SetInt("k_Gold_count", 9);
            // Must stay inside the lock's block. After it, the last write would succeed and there
            // would be nothing to report as lost.
            store.Dispose();
        }

        var last = log.lines[^1];
        Assert.Equal(PlatformLogLevel.Error, last.level);
        Assert.Contains("'k_Gold_count'", last.text);
        Assert.Contains("lost", last.text);
    }

    [Fact]
    public void A_disk_that_stays_full_until_exit_is_named_in_one_line_at_exit()
    {
        var store = KeyValueStore.Open(data.folder);
        store.Flush();
        // SQLite will not set the limit below the present size of the file, so the cap stops
        // further growth without harming what is stored.
        Execute(store, "PRAGMA max_page_count = 2;");
        for (int i = 0; i < 100; i++) store.SetInt($"a long key that fills pages quickly, number {i}", i);

        store.Dispose();

        // The first line comes from the first refused write and the second from Dispose; the
        // refusals between them add none.
        Assert.Equal(2, log.lines.Count);
        Assert.True(log.lines[1].text.Contains("could not save"), log.lines[1].text);
        Assert.Contains("'a long key that fills pages quickly, number", log.lines[1].text);
        // The line quotes a key and sums up others with "more", so a hundred lost values do not
        // make an endless message.
        Assert.Contains("more", log.lines[1].text);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    public void A_store_deleted_during_a_run_is_made_again_at_the_next_write_with_every_value_and_logged(string deleted)
    {
        using (var store = KeyValueStore.Open(data.folder))
        {
            store.SetInt("k_Gold_count", 3);
            store.SetInt("k_Wood_count", 4);
            if (deleted == "folder")
            {
                Directory.Delete(data.folder.path, recursive: true);
            }
            else
            {
                // The pattern also matches SQLite's side files, such as the -wal journal, which
                // would otherwise be left beside a newly made database.
                foreach (string file in Directory.EnumerateFiles(data.folder.path, KeyValueStore.fileName + "*")) File.Delete(file);
            }

            // This write discovers the loss. The two earlier values are no longer on disk, so they
            // can only come back from the store's memory.
            store.SetInt("k_Stone_count", 5);

            var line = Assert.Single(log.lines);
            Assert.Contains("made it again", line.text);
        }

        // In the folder case the lock file was deleted as well, so finding it shows that the whole
        // data folder was set up again, not just the database.
        Assert.True(File.Exists(data.PathOf(DataFolder.lockFileName)));
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(3, reopened.GetInt("k_Gold_count"));
        Assert.Equal(4, reopened.GetInt("k_Wood_count"));
        Assert.Equal(5, reopened.GetInt("k_Stone_count"));
    }

    void BuildDatabase(params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={storePath};Pooling=False");
        connection.Open();
        foreach (string sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>A second connection that holds the store's write lock until disposed.</summary>
    SqliteConnection HoldWriteLock()
    {
        // Handed back open, so the caller must dispose it. Closing the connection rolls back the
        // transaction and so frees the lock.
        var connection = new SqliteConnection($"Data Source={storePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A plain BEGIN takes no lock until the first statement needs one; IMMEDIATE takes the
        // write lock at once.
        command.CommandText = "BEGIN IMMEDIATE;";
        command.ExecuteNonQuery();
        return connection;
    }

    long CountRowsFromOutside()
    {
        // A read-only connection needs no write lock, so it can count while HoldWriteLock is in
        // force.
        using var connection = new SqliteConnection($"Data Source={storePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM kv WHERE key <> 'before';";
        return (long)command.ExecuteScalar()!;
    }

    static void Execute(KeyValueStore store, string sql)
    {
        // The page limit belongs to a connection and is not kept in the file, so it has to be set
        // on the store's own connection to have an effect.
        using var command = store.connectionForTests.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
