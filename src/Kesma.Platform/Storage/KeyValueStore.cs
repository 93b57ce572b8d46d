using System.Diagnostics;
using System.Globalization;
using Kesma.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Storage;

/// <summary>
/// Integers under text keys, one row per key in an SQLite database. Every change is written at once (the
/// game never saves at exit, so a value not on disk when it changes is a value the player can lose); reads
/// come from a copy kept in memory, so after opening nothing but a change touches the disk.
/// A change the disk does not take (a full disk, another program holding the lock, a deleted folder) stays
/// in memory as pending and is tried again at the next change, about once a second, and at exit; no write
/// waits more than a few milliseconds for a lock, so a frame is never held up by the store.
/// Once handed to an <see cref="OrderedWriter"/> (<see cref="WriteThrough"/>), a change is queued there in
/// the order it was made, among the save files, and written on the writer's thread; reads still answer the
/// latest value set. Its methods are for the main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string fileName = "kv.db";

    /// <summary>How long opening waits for another program's lock before it gives up.</summary>
    public static readonly TimeSpan startLockWait = TimeSpan.FromSeconds(2);

    static readonly TimeSpan exitLockWait = TimeSpan.FromSeconds(1);
    // About a second between tries of pending changes when nothing else changes; tests shorten it.
    internal static long retryInterval = Stopwatch.Frequency;
    static bool refusalPathPrepared;

    readonly DataFolder? folder;
    // What the game reads: every change as it is made.
    readonly Dictionary<string, int> values;
    // What the disk is meant to hold, changed in the order the writes are done. Without a writer the same
    // dictionary as the one the game reads; with one, the writer's thread keeps its own.
    Dictionary<string, int> diskValues;
    readonly HashSet<string> pendingKeys = new(StringComparer.Ordinal);
    StoreConnection? connection;
    OrderedWriter? writer;
    // Changes queued on the writer and not yet done; read by the main thread, counted down by the writer's.
    int queuedChanges;
    volatile bool diskPending;
    long lastRetryQueued;

    // The whole table must be written again, not just the pending keys: after DeleteAll, or when the file
    // was made anew because its folder was deleted.
    bool pendingRewrite;
    bool recreated;
    bool lockRefused;
    string? failure;
    long lastTry;
    bool disposed;

    KeyValueStore(string path, DataFolder? folder, StoreConnection connection, Dictionary<string, int> values)
    {
        this.path = path;
        this.folder = folder;
        this.connection = connection;
        this.values = values;
        diskValues = values;
        // A game writes its first keys late (a tool unlocked, a tutorial step done): room for them now keeps
        // the first new key in play from growing the table.
        values.EnsureCapacity(values.Count + keyRoom);
        pendingKeys.EnsureCapacity(keyRoom);
    }

    /// <summary>Keys a store has room for beyond those it opened with before its table grows.</summary>
    const int keyRoom = 64;

    /// <summary>Full path of the database file.</summary>
    public string path { get; }

    /// <summary>How many keys the store holds.</summary>
    public int count
    {
        get
        {
            ThrowIfDisposed();
            return values.Count;
        }
    }

    /// <summary>True while some change is in memory only (the disk refused it so far).</summary>
    public bool hasPendingChanges => writer == null ? hasPendingOnDisk : Volatile.Read(ref queuedChanges) > 0 || diskPending;

    bool hasPendingOnDisk => pendingRewrite || pendingKeys.Count > 0;

    /// <summary>
    /// From now on, changes go through <paramref name="orderedWriter"/>'s queue and thread. Set once, before
    /// the first frame; the store must be disposed after the writer has been drained or disposed.
    /// </summary>
    public void WriteThrough(OrderedWriter orderedWriter)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(orderedWriter);
        if (writer != null) throw new InvalidOperationException("The key-value store already writes through a writer.");
        diskValues = new Dictionary<string, int>(values.Count + keyRoom, StringComparer.Ordinal);
        foreach (var (key, value) in values) diskValues[key] = value;
        diskPending = hasPendingOnDisk;
        writer = orderedWriter;
    }

    // Lets tests make the disk "full" (PRAGMA max_page_count) on the store's own connection.
    internal SqliteConnection connectionForTests => connection!.connectionForTests;

    /// <summary>Readies SQLite for <see cref="Open(DataFolder)"/>, for a caller with a spare thread before it gets there.</summary>
    public static void WarmUp() => StoreConnection.WarmUp();

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    /// <inheritdoc cref="Open(string)"/>
    public static KeyValueStore Open(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Open(folder.PathOf(fileName), folder);
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="databasePath"/>. A file there that is not a database,
    /// is damaged, or holds a table of another shape, is moved aside (kept for rescue, never deleted),
    /// reported in the log, and the store starts empty: losing the counters is bad, but refusing to start
    /// the game is worse. Values that are not integers are reported once each and read as missing.
    /// </summary>
    /// <exception cref="KeyValueStoreLockedException">Another program held the lock for <see cref="startLockWait"/>.</exception>
    /// <exception cref="IOException">The file cannot be opened for another reason (no access, a folder).</exception>
    public static KeyValueStore Open(string databasePath) => Open(databasePath, null);

    static KeyValueStore Open(string databasePath, DataFolder? folder)
    {
        ArgumentNullException.ThrowIfNull(databasePath);
        long deadline = Stopwatch.GetTimestamp() + (long)(startLockWait.TotalSeconds * Stopwatch.Frequency);
        // Judged before SQLite sees the file: opening it would already touch the journal beside it.
        if (!StartsLikeADatabase(databasePath))
        {
            SetAsideAndReport(databasePath, "it is not a database");
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        StoreConnection connection;
        try
        {
            connection = Connect(databasePath, deadline, values);
        }
        catch (DamagedStoreException exception)
        {
            SetAsideAndReport(databasePath, exception.Message);
            connection = Connect(databasePath, deadline, values);
        }

        PrepareRefusalPath();
        return new KeyValueStore(databasePath, folder, connection, values);
    }

    /// <summary>
    /// Readies, while the game starts, what only a write refused during play runs: its report and the log
    /// line (the rest of a refused write is the path every write takes). Left to the first refusal, that
    /// cost 5–13 ms inside one frame; what remains then is SQLite's own wait of
    /// <see cref="StoreConnection.busyMilliseconds"/> for the lock. Once per process.
    /// </summary>
    static void PrepareRefusalPath()
    {
        if (refusalPathPrepared) return;
        refusalPathPrepared = true;
        Log.Prepare(RefusalMessage(fileName, "key", "another program holds its lock"));
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, on disk before it returns unless the disk refuses.</summary>
    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        // Writing the value the disk already holds (or will, once pending changes go) would only cost a sync.
        if (values.TryGetValue(key, out int stored) && stored == value) return;

        values[key] = value;
        Apply(new StoreChange(StoreChangeKind.Set, key, value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!values.Remove(key)) return;

        Apply(new StoreChange(StoreChangeKind.Delete, key, 0));
    }

    /// <summary>Removes every key (tools and tests: the game itself never forgets progress).</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        Apply(new StoreChange(StoreChangeKind.DeleteAll, null, 0));
    }

    /// <summary>
    /// Tries the pending changes again when the last try is about a second ago; otherwise does nothing.
    /// Cheap enough to call every frame (the host does).
    /// </summary>
    public void RetryPendingWrites()
    {
        if (disposed || !hasPendingChanges) return;
        long now = Stopwatch.GetTimestamp();
        if (writer == null)
        {
            if (now - lastTry >= retryInterval) WritePending(key: null);
            return;
        }
        if (now - Volatile.Read(ref lastTry) < retryInterval || now - lastRetryQueued < retryInterval) return;
        lastRetryQueued = now;
        Apply(new StoreChange(StoreChangeKind.Retry, null, 0));
    }

    /// <summary>
    /// Writes what is pending, then folds the write-ahead journal into the database file, so the file alone
    /// holds every value (for a copy or a backup taken while the game runs). Each change is already durable
    /// without it; a journal another program is reading is folded in later.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        Apply(new StoreChange(StoreChangeKind.Flush, null, 0));
    }

    /// <summary>Hands <paramref name="change"/> to the writer's queue, or does it at once when there is no writer.</summary>
    void Apply(in StoreChange change)
    {
        if (writer != null)
        {
            Interlocked.Increment(ref queuedChanges);
            if (writer.Queue(this, change)) return;
            // The writer has closed, its queue done: what the disk side holds is what the game reads, and
            // the few changes of the shutdown are written here, as without a writer.
            Interlocked.Decrement(ref queuedChanges);
            writer = null;
            diskValues = values;
        }
        ApplyOnDisk(change);
    }

    /// <summary>
    /// Does one change on the disk side: on the writer's thread when there is a writer, at once otherwise.
    /// The change is marked pending before it is written, so a write that fails in any way keeps it. With
    /// <paramref name="withTheNext"/>, it is only marked: the writer has the next change of this store in
    /// hand, and both go to the disk in one transaction, so a kill still finds the changes up to one of them.
    /// </summary>
    internal void ApplyOnDisk(in StoreChange change, bool withTheNext = false)
    {
        try
        {
            switch (change.kind)
            {
                case StoreChangeKind.Set:
                    diskValues[change.key!] = change.value;
                    pendingKeys.Add(change.key!);
                    if (!withTheNext) WritePending(change.key);
                    break;
                case StoreChangeKind.Delete:
                    diskValues.Remove(change.key!);
                    pendingKeys.Add(change.key!);
                    if (!withTheNext) WritePending(change.key);
                    break;
                case StoreChangeKind.DeleteAll:
                    diskValues.Clear();
                    pendingKeys.Clear();
                    pendingRewrite = true;
                    if (!withTheNext) WritePending(key: null);
                    break;
                case StoreChangeKind.Retry:
                    if (!withTheNext) WritePending(key: null);
                    break;
                case StoreChangeKind.Flush:
                    FlushOnDisk();
                    break;
            }
        }
        finally
        {
            if (writer != null)
            {
                diskPending = hasPendingOnDisk;
                Interlocked.Decrement(ref queuedChanges);
            }
        }
    }

    void FlushOnDisk()
    {
        if (hasPendingOnDisk && !WritePending(key: null)) return;
        int code = connection!.Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        if (code != SqliteResult.ok && !SqliteResult.IsBusy(code))
        {
            Log.Error($"The key-value store '{path}' could not be flushed ({connection.lastError}).");
        }
    }

    /// <summary>
    /// Writes what is still pending (waiting up to a second for a lock, since no frame is waiting now) and
    /// closes the file; whatever still cannot be written is named in one log line.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        // Whatever the frames queued is done first; after that no other thread touches the connection.
        writer?.Drain();
        long deadline = Stopwatch.GetTimestamp() + (long)(exitLockWait.TotalSeconds * Stopwatch.Frequency);
        while (hasPendingOnDisk && !WritePending(key: null) && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(20);
        if (hasPendingOnDisk)
        {
            Log.Error($"The key-value store '{path}' could not save {DescribePending()} before closing ({failure}); those changes are lost.");
        }

        disposed = true;
        connection?.Dispose();
        connection = null;
    }

    static StoreConnection Connect(string databasePath, long deadline, Dictionary<string, int> values)
    {
        var connection = StoreConnection.Open(databasePath);
        try
        {
            // WAL with synchronous=FULL: each change is one small append to the journal plus one sync, so a
            // committed value survives a crash and a power cut alike. NORMAL would skip that sync and stay
            // atomic, but could lose the last changes on a power cut, and a resource count the player just
            // earned is exactly such a change. Writes happen when something changes, not every frame, and a
            // FULL write costs about a quarter of a millisecond on our machines (NORMAL: a twentieth).
            // The shape is judged first, so a file we set aside leaves exactly as we found it.
            string? shape = connection.PrepareTable(deadline, out int code);
            Check(connection, code, deadline);
            if (shape != null) throw new DamagedStoreException(shape);
            Check(connection, connection.ExecuteUntil("PRAGMA journal_mode=WAL;", deadline), deadline);
            Check(connection, connection.ExecuteUntil("PRAGMA synchronous=FULL;", deadline), deadline);

            var refused = new List<string>();
            Check(connection, connection.ReadAll(deadline, values, refused), deadline);

            // Reading works beside another writer; a run must also be able to write, or none of its progress
            // would be kept. Taking the write lock once proves that, within the start-up wait.
            Check(connection, connection.ExecuteUntil("BEGIN IMMEDIATE;", deadline), deadline);
            Check(connection, connection.Execute("COMMIT;"), deadline);

            foreach (string what in refused)
            {
                Log.Warning($"The key-value store '{databasePath}': {what}; the key reads as missing and the rest of the store is kept.");
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static void Check(StoreConnection connection, int code, long deadline)
    {
        if (code == SqliteResult.ok) return;
        if (SqliteResult.IsDamage(code)) throw new DamagedStoreException(connection.lastError);
        if (SqliteResult.IsBusy(code))
        {
            string path = connection.path;
            var holders = LocalProcesses.HoldersOf([path, path + "-wal", path + "-shm"]);
            string holder = holders.Count == 0 ? "another program" : string.Join(", ", holders.Select(LocalProcesses.Describe));
            throw new KeyValueStoreLockedException(path, holder, startLockWait);
        }

        throw new IOException($"The key-value store '{connection.path}' cannot be opened: {connection.lastError}");
    }

    static bool StartsLikeADatabase(string databasePath)
    {
        ReadOnlySpan<byte> header = "SQLite format 3\0"u8;
        if (!File.Exists(databasePath)) return true;
        try
        {
            using var file = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // SQLite makes an empty file into a database; there is nothing in it to rescue.
            if (file.Length == 0) return true;
            Span<byte> start = stackalloc byte[16];
            return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.SequenceEqual(header);
        }
        catch (UnauthorizedAccessException exception)
        {
            throw new IOException($"The key-value store '{databasePath}' cannot be opened: {exception.Message}", exception);
        }
    }

    static void SetAsideAndReport(string databasePath, string reason)
    {
        string aside = CorruptFile.SetAside(databasePath);
        // The journal and its index belong to the damaged file: left in place, SQLite would read them with
        // the fresh database. Beside the damaged copy, they open together with it.
        foreach (string companion in new[] { "-wal", "-shm" })
        {
            if (File.Exists(databasePath + companion)) File.Move(databasePath + companion, aside + companion, overwrite: true);
        }

        Log.Error($"The key-value store '{databasePath}' is damaged ({reason}); moved it to '{aside}' and started a fresh one.");
    }

    /// <summary>Writes every pending change in one transaction; true when nothing is pending any more.</summary>
    bool WritePending(string? key)
    {
        if (!hasPendingOnDisk) return true;
        Volatile.Write(ref lastTry, Stopwatch.GetTimestamp());
        int code;
        string reason;
        if ((connection == null || !File.Exists(path)) && !Reconnect(out reason))
        {
            ReportFailure(key, reason);
            return false;
        }

        connection!.WaitForLocks(!lockRefused);
        code = WriteChanges(connection);
        lockRefused = SqliteResult.IsBusy(code);
        if (code == SqliteResult.ok)
        {
            pendingKeys.Clear();
            pendingRewrite = false;
            if (recreated)
            {
                Log.Warning($"The key-value store '{path}' was gone (its folder or file was deleted while the game ran); made it again and wrote every value from memory.");
                recreated = false;
            }
            else if (failure != null)
            {
                Log.Info($"The key-value store '{path}' is writing again; every value is on disk.");
            }

            failure = null;
            return true;
        }

        reason = SqliteResult.IsBusy(code) ? "another program holds its lock" : connection!.lastError;
        ReportFailure(key, reason);
        return false;
    }

    void ReportFailure(string? key, string reason)
    {
        // The game goes on with the value in memory; report the first failure, not every one after it.
        if (failure == null) Log.Error(RefusalMessage(path, key, reason));

        failure = reason;
    }

    static string RefusalMessage(string path, string? key, string reason)
    {
        string what = key is null ? "its pending changes" : $"the change of key '{key}'";
        return $"The key-value store '{path}' could not write {what} ({reason}); changes are kept in memory and written when the disk takes them again.";
    }

    int WriteChanges(StoreConnection db)
    {
        if (!pendingRewrite && pendingKeys.Count == 1)
        {
            foreach (string only in pendingKeys) return WriteKey(db, only);
        }

        int code = db.Execute("BEGIN IMMEDIATE;");
        if (code != SqliteResult.ok) return code;
        if (pendingRewrite)
        {
            code = db.Execute("DELETE FROM kv;");
            foreach (var (key, value) in diskValues)
            {
                if (code != SqliteResult.ok) break;
                code = db.Upsert(key, value);
            }
        }
        else
        {
            foreach (string key in pendingKeys)
            {
                if (code != SqliteResult.ok) break;
                code = WriteKey(db, key);
            }
        }

        if (code == SqliteResult.ok) code = db.Execute("COMMIT;");
        if (code != SqliteResult.ok && db.inTransaction) db.Execute("ROLLBACK;");
        return code;
    }

    int WriteKey(StoreConnection db, string key) =>
        diskValues.TryGetValue(key, out int value) ? db.Upsert(key, value) : db.Delete(key);

    /// <summary>The file (or its whole folder) was deleted under us: make it again and mark everything to write.</summary>
    bool Reconnect(out string reason)
    {
        connection?.Dispose();
        connection = null;
        try
        {
            if (folder != null) folder.Recreate();
            else Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A new, empty file: no other program can hold it yet, so there is nothing to wait for.
            var ignored = new Dictionary<string, int>(StringComparer.Ordinal);
            connection = Connect(path, Stopwatch.GetTimestamp(), ignored);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or DataFolderException or DamagedStoreException)
        {
            reason = exception.Message;
            return false;
        }

        pendingRewrite = true;
        recreated = true;
        reason = "";
        return true;
    }

    string DescribePending()
    {
        if (pendingRewrite) return $"any of its {diskValues.Count.ToString(CultureInfo.InvariantCulture)} values";
        var keys = pendingKeys.Order(StringComparer.Ordinal).ToList();
        string shown = string.Join(", ", keys.Take(10).Select(k => $"'{k}'"));
        if (keys.Count > 10) shown += $" and {(keys.Count - 10).ToString(CultureInfo.InvariantCulture)} more";
        return $"the change(s) of {shown}";
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>The file is a database, but not one that can hold our rows.</summary>
    sealed class DamagedStoreException(string reason) : Exception(reason)
    {
    }
}
