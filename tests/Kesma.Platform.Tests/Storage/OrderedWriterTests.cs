/*
 * Checks OrderedWriter from the test thread, which stands in for the frame, while the writer's own
 * thread does the disk work. A case opens a store, attaches it with WriteThrough, hands over file
 * saves and key changes, then calls Drain or Dispose so that the outcome can be read, and often
 * reopens the store to see what reached the disk. RecordingSide takes the place of the disk side
 * where order, a stall or a refusal matters; other cases use the writer's default side with real
 * files. The writer is closed before the store, because queued changes are applied through that
 * store. The shared log and the static retry interval are why these cases run in the serial
 * collection.
 */
using System.Text;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Tests.Storage;

/// <summary>
/// The writer thread that does a run's saves and store changes: in the frame's order, with the frame never
/// waiting for the disk, all of it done before the run's last line, and the disk's refusals kept and named.
/// </summary>
[Collection("Serial")]
public sealed class OrderedWriterTests : IDisposable
{
    readonly TemporaryDataFolder data = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // The SQLite library keeps closed connections in a pool with their file still open, so the
        // pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        data.Dispose();
    }

    [Fact]
    public void Files_and_store_changes_reach_the_disk_side_in_the_order_the_frame_made_them_while_reads_answer_the_latest_value()
    {
        var side = new RecordingSide();
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter(side);
        store.WriteThrough(writer);
        string site = data.PathOf("site.kesma");
        string ship = data.PathOf("ship.kesma");

        // The disk is busy with the first write while the frame goes on making the rest.
        side.holdFirst.Reset();
        // The test need not wait for the writer to pick this up: no two neighbouring entries save
        // the same file, so nothing can be merged whichever thread is faster.
        writer.ReplaceFile(site, site + ".tmp", "in flight 3"u8);
        store.SetInt("k_Lumber1_count", 7);
        writer.ReplaceFile(ship, ship + ".tmp", "ship 1"u8);
        store.SetInt("k_Lumber1_count", 6);
        writer.ReplaceFile(site, site + ".tmp", "landed 3"u8);
        store.DeleteKey("k_Lumber1_count");
        store.SetInt("pickaxe", 1);

        // The disk side is still held, so these answers can come only from the store's memory: the
        // last set is visible and the deleted key is gone, though neither change has been written.
        Assert.Equal(1, store.GetInt("pickaxe"));
        Assert.False(store.HasKey("k_Lumber1_count"));
        Assert.True(store.hasPendingChanges);
        Assert.True(writer.hasUnwrittenFiles);
        side.holdFirst.Set();
        // Disposing the writer finishes the queue, and its store changes still need an open store,
        // so the store is closed second.
        writer.Dispose();
        store.Dispose();

        // The delete and the set after it are neighbours in the queue, so the delete is passed on
        // as joined with the next. The two earlier sets have a file save on either side and stand
        // alone.
        Assert.Equal(
            [
                "file site.kesma: in flight 3",
                "key k_Lumber1_count = 7",
                "file ship.kesma: ship 1",
                "key k_Lumber1_count = 6",
                "file site.kesma: landed 3",
                "delete k_Lumber1_count (with the next)",
                "key pickaxe = 1",
            ],
            side.done);
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(1, reopened.GetInt("pickaxe"));
        Assert.False(reopened.HasKey("k_Lumber1_count"));
    }

    [Fact]
    public void A_disk_behind_the_frame_writes_a_file_saved_again_at_once_only_once_and_joins_neighbouring_store_changes()
    {
        var side = new RecordingSide();
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter(side);
        store.WriteThrough(writer);
        string site = data.PathOf("site.kesma");

        side.holdFirst.Reset();
        writer.ReplaceFile(site, site + ".tmp", "landed 1"u8);
        // The writer must already hold "landed 1" before the next save of that file is queued;
        // otherwise the newer bytes could replace it and its note would be missing. The time limit
        // turns a hang into a failure.
        Assert.True(side.entered.Wait(TimeSpan.FromSeconds(10)));
        writer.ReplaceFile(site, site + ".tmp", "landed 2"u8);
        // "landed 2" is still waiting and is the entry just before this one, for the same path, so
        // these bytes take its place. Six hand-overs thus end as five writes.
        writer.ReplaceFile(site, site + ".tmp", "in flight 3"u8);
        store.SetInt("k_Lumber1_count", 4);
        store.SetInt("k_Stone1_count", 9);
        // Two store changes now lie between this save and "in flight 3". Merging the two saves
        // would move one of them across those changes and break the frame's order, so both are
        // written.
        writer.ReplaceFile(site, site + ".tmp", "landed 3"u8);
        side.holdFirst.Set();
        writer.Dispose();
        store.Dispose();

        Assert.Equal(
            [
                "file site.kesma: landed 1",
                "file site.kesma: in flight 3",
                "key k_Lumber1_count = 4 (with the next)",
                "key k_Stone1_count = 9",
                "file site.kesma: landed 3",
            ],
            side.done);
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(4, reopened.GetInt("k_Lumber1_count"));
        Assert.Equal(9, reopened.GetInt("k_Stone1_count"));
    }

    [Fact]
    public void Files_of_every_size_come_out_whole_while_the_frame_runs_far_ahead_of_the_disk()
    {
        var side = new RecordingSide();
        var writer = new OrderedWriter(side);
        // The fixed seed gives the same sizes on each run, from 0 to 2999 bytes, so an empty file
        // can occur too.
        var random = new Random(3);
        var sent = new List<string>();
        for (int i = 0; i < 700; i++)
        {
            // Now and then one larger than all the room the waiting files have.
            int size = i % 250 == 100 ? 400_000 : random.Next(0, 3000);
            // The letter changes with each save, so bytes taken from a neighbouring entry would
            // show. The 400,000 byte texts come at i = 100, 350 and 600.
            var text = new string((char)('a' + i % 26), size);
            // Three names in rotation keep neighbouring saves on different files, so none may be
            // merged and all 700 must arrive.
            string name = $"f{i % 3}.kesma";
            writer.ReplaceFile(data.PathOf(name), data.PathOf(name + ".tmp"), Encoding.ASCII.GetBytes(text));
            sent.Add($"file {name}: {text}");
        }

        writer.Dispose();

        Assert.Equal(sent.Count, side.done.Count);
        // Comparing to a bool keeps a failure message down to the index instead of printing a huge
        // text.
        for (int i = 0; i < sent.Count; i++) Assert.True(sent[i] == side.done[i], $"file {i} came out changed");
    }

    [Fact]
    public void Closing_writes_everything_still_queued_to_the_real_files_and_store_before_the_store_closes()
    {
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter();
        store.WriteThrough(writer);
        string site = data.PathOf("site.kesma");
        for (int i = 0; i <= 300; i++)
        {
            writer.ReplaceFile(site, site + ".1-1.tmp", Encoding.UTF8.GetBytes($"{{\"level\":{i}}}"));
            store.SetInt($"key{i % 7}", i);
        }

        writer.Dispose();
        // Asked before the store closes, so it shows that the writer applied the changes and did
        // not leave them to the store's own Dispose.
        Assert.False(store.hasPendingChanges);
        store.Dispose();

        Assert.Equal("{\"level\":300}", File.ReadAllText(site));
        Assert.False(File.Exists(site + ".1-1.tmp"));
        using var reopened = KeyValueStore.Open(data.folder);
        // The last value of a key is the largest i up to 300 with i % 7 == k. For k = 6 that is
        // 300 - 294 % 7 = 300, and for k = 0 it is 300 - 300 % 7 = 294.
        for (int k = 0; k < 7; k++) Assert.Equal(300 - (300 - k) % 7, reopened.GetInt($"key{k}"));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void A_file_the_disk_refuses_is_logged_once_kept_and_written_again_when_the_disk_takes_it()
    {
        // The interval is static and shared by all writers, so the old value is put back in the
        // finally block even when an assertion fails.
        int interval = OrderedWriter.retryMilliseconds;
        OrderedWriter.retryMilliseconds = 5;
        try
        {
            var side = new RecordingSide { refuseFiles = true };
            // Declared inside the try block, the writer is disposed before the finally block
            // restores the interval.
            using var writer = new OrderedWriter(side);
            string site = data.PathOf("site.kesma");
            writer.ReplaceFile(site, site + ".tmp", "one"u8);
            writer.ReplaceFile(site, site + ".tmp", "two"u8);
            // Drain returns even though the disk refuses the file; the bytes stay with the writer,
            // as hasUnwrittenFiles shows.
            writer.Drain();

            Assert.True(writer.hasUnwrittenFiles);
            // Two saves were handed over and retries may already have run every few milliseconds,
            // yet the refusal is logged a single time.
            var refusal = Assert.Single(log.lines);
            Assert.Equal(PlatformLogLevel.Error, refusal.level);
            Assert.Contains($"'{site}'", refusal.text);
            Assert.Contains("no space left", refusal.text);

            // Nothing new is saved: the writer tries the newest bytes again by itself.
            side.refuseFiles = false;
            // The retry happens on the writer's thread at its own time, so the test polls with a
            // limit instead of draining.
            Assert.True(SpinWait.SpinUntil(() => !writer.hasUnwrittenFiles, TimeSpan.FromSeconds(10)));
            Assert.Equal("file site.kesma: two", side.done[^1]);
            Assert.Contains("saved again", log.lines[^1].text);
        }
        finally
        {
            OrderedWriter.retryMilliseconds = interval;
        }
    }

    [Fact]
    public void Files_still_refused_at_exit_are_named_in_one_line()
    {
        var side = new RecordingSide { refuseFiles = true };
        var writer = new OrderedWriter(side);
        // b is queued before a, yet the closing line is expected to name a first.
        writer.ReplaceFile(data.PathOf("b.kesma"), data.PathOf("b.tmp"), "b"u8);
        writer.ReplaceFile(data.PathOf("a.kesma"), data.PathOf("a.tmp"), "a"u8);

        writer.Dispose();

        var last = log.lines[^1];
        // Two files were refused, and the closing line that names both makes the third.
        Assert.Equal(3, log.lines.Count);
        Assert.Equal(PlatformLogLevel.Error, last.level);
        Assert.Contains($"'{data.PathOf("a.kesma")}', '{data.PathOf("b.kesma")}'", last.text);
        Assert.Contains("lost", last.text);
        // A closed writer answers false and takes nothing more, so a caller can tell that the save
        // was not accepted.
        Assert.False(writer.ReplaceFile(data.PathOf("a.kesma"), data.PathOf("a.tmp"), "late"u8));
    }

    [Fact]
    public void A_lock_met_on_the_writer_thread_keeps_the_change_pending_logs_once_and_the_next_change_writes_it()
    {
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter();
        store.WriteThrough(writer);
        using (HoldWriteLock())
        {
            store.SetInt("k_Gold_count", 5);
            store.SetInt("k_Wood_count", 6);
            // Drain comes back with the lock still held: the changes have been tried, and they
            // stay pending in the store.
            writer.Drain();

            Assert.True(store.hasPendingChanges);
            var line = Assert.Single(log.lines);
            Assert.Contains("kept in memory", line.text);
        }

        // The lock is gone once the using block ends. This change brings the two kept ones to the
        // disk with it, and one further line is logged.
        store.SetInt("after", 7);
        writer.Drain();
        Assert.False(store.hasPendingChanges);
        Assert.Equal(2, log.lines.Count);
        writer.Dispose();
        store.Dispose();

        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(5, reopened.GetInt("k_Gold_count"));
        Assert.Equal(6, reopened.GetInt("k_Wood_count"));
        Assert.Equal(7, reopened.GetInt("after"));
    }

    [Fact]
    public void A_lock_held_past_the_writer_is_named_by_the_store_at_exit_and_a_change_after_the_writer_closed_is_still_written()
    {
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter();
        store.WriteThrough(writer);
        writer.Dispose();
        // With the writer closed, the store must get this change to the disk without it. It is
        // made before the lock is taken, so it can be found after reopening.
        store.SetInt("after the writer", 1);
        using (HoldWriteLock())
        {
            store.SetInt("k_Gold_count", 9);
            // The store closes while another connection holds the write lock, so the pending key
            // cannot be saved and is named in the log.
            store.Dispose();
        }

        var last = log.lines[^1];
        Assert.Equal(PlatformLogLevel.Error, last.level);
        Assert.Contains("'k_Gold_count'", last.text);
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(1, reopened.GetInt("after the writer"));
    }

    [Fact]
    public void A_store_deleted_during_a_run_is_made_again_from_the_writer_thread_with_every_value()
    {
        var store = KeyValueStore.Open(data.folder);
        var writer = new OrderedWriter();
        store.WriteThrough(writer);
        store.SetInt("k_Gold_count", 3);
        writer.Drain();
        // The first value was drained into the file that is deleted here, so it can return only
        // from what the store keeps in memory. Unix systems allow files to be deleted while they
        // are open.
        Directory.Delete(data.folder.path, recursive: true);

        store.SetInt("k_Stone_count", 5);
        writer.Dispose();
        store.Dispose();

        Assert.Contains("made it again", Assert.Single(log.lines).text);
        using var reopened = KeyValueStore.Open(data.folder);
        Assert.Equal(3, reopened.GetInt("k_Gold_count"));
        Assert.Equal(5, reopened.GetInt("k_Stone_count"));
    }

    [Fact]
    public void Handing_over_a_save_or_a_change_allocates_nothing_on_the_frame_once_warm()
    {
        var store = KeyValueStore.Open(data.folder);
        using var writer = new OrderedWriter(new RecordingSide { record = false });
        store.WriteThrough(writer);
        string site = data.PathOf("site.kesma");
        string temporary = site + ".tmp";
        var text = new byte[900];
        // The warm-up hands over more entries than the queue's capacity, so buffers that grow on
        // first use have grown before the measurement starts.
        for (int i = 0; i < OrderedWriter.capacity * 2; i++)
        {
            writer.ReplaceFile(site, temporary, text);
            store.SetInt("k_Lumber1_count", i);
        }
        writer.Drain();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < OrderedWriter.capacity * 2; i++)
        {
            writer.ReplaceFile(site, temporary, text);
            // Negated values differ from the one stored just before, starting with 0 after the
            // warm-up's last positive value, so each call is a real change.
            store.SetInt("k_Lumber1_count", -i);
            store.RetryPendingWrites();
        }
        // Read before the writer and store are disposed, so closing costs are left out. The
        // counter covers this thread alone, and the writer thread's allocations do not matter
        // here.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        writer.Dispose();
        store.Dispose();
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Takes SQLite's write lock at once through a second connection, without changing anything.
    /// The caller owns the connection: disposing it rolls back the open transaction and frees the
    /// lock, and with pooling off the connection really closes.
    /// </summary>
    SqliteConnection HoldWriteLock()
    {
        var connection = new SqliteConnection($"Data Source={data.PathOf(KeyValueStore.fileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Notes each write in the order the writer's thread does it; store changes then go on to the real
    /// store. Can hold the first write back (a disk busy syncing) and refuse files (a full disk).
    /// </summary>
    sealed class RecordingSide : IWriteSide
    {
        /// <summary>
        /// Starts set, so writes pass straight through unless a test resets it. While it is reset
        /// the writer's thread blocks in its first write and everything behind that waits; once
        /// set, it stays open.
        /// </summary>
        public readonly ManualResetEventSlim holdFirst = new(true);
        // Set once a write has reached the disk side.
        public readonly ManualResetEventSlim entered = new(false);
        /// <summary>
        /// Filled on the writer's thread under a lock. Tests read it once the writer has been
        /// disposed or has nothing left to write.
        /// </summary>
        public readonly List<string> done = [];
        /// <summary>
        /// Volatile because the test thread changes it while the writer's thread is reading it.
        /// </summary>
        public volatile bool refuseFiles;
        public bool record = true;

        /// <summary>
        /// Signals entered before it waits, so a test can tell that a write is in hand while it is
        /// stalled. A refusal throws before the note is made, so done lists accepted files alone.
        /// </summary>
        public void ReplaceFile(string path, string temporary, ReadOnlySpan<byte> bytes)
        {
            entered.Set();
            holdFirst.Wait();
            if (refuseFiles) throw new IOException($"cannot write '{temporary}': no space left on device");
            if (record) Note($"file {Path.GetFileName(path)}: {Encoding.UTF8.GetString(bytes)}");
        }

        public void ApplyStoreChange(KeyValueStore store, in StoreChange change, bool withTheNext)
        {
            entered.Set();
            holdFirst.Wait();
            string joined = withTheNext ? " (with the next)" : "";
            if (record && change.kind is StoreChangeKind.Set) Note($"key {change.key} = {change.value}{joined}");
            if (record && change.kind is StoreChangeKind.Delete) Note($"delete {change.key}{joined}");
            // The change must reach the real store, or it would stay pending and be missing after
            // a reopen. The note is made first, so it stands even if this call fails.
            store.ApplyOnDisk(change, withTheNext);
        }

        void Note(string what)
        {
            lock (done) done.Add(what);
        }
    }
}
