using System.Globalization;
using Kesma.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Storage;

/// <summary>
/// Integers under text keys, one row per key in an SQLite database. Every change is written at once (the
/// game never saves at exit, so a value not on disk when it changes is a value the player can lose); reads
/// come from a copy kept in memory, so after opening nothing but a change touches the disk.
/// Used from the main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string fileName = "kv.db";

    // SQLite result codes for a file that is not a database, or one whose pages are damaged.
    const int notADatabase = 26;
    const int damaged = 11;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteParameter upsertKey;
    readonly SqliteParameter upsertValue;
    readonly SqliteCommand delete;
    readonly SqliteParameter deleteKey;
    readonly SqliteCommand deleteAll;
    readonly Dictionary<string, int> values;

    // Set when a write failed (a full disk, say): memory then holds changes the file lacks, and the next
    // write that can reach the disk writes the whole table rather than just its own row.
    bool hasUnwrittenChanges;
    bool disposed;

    KeyValueStore(string path, SqliteConnection connection, Dictionary<string, int> values)
    {
        this.path = path;
        this.connection = connection;
        this.values = values;

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM kv;";
        deleteAll.Prepare();
    }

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

    // Lets tests make the disk "full" (PRAGMA max_page_count) on the store's own connection.
    internal SqliteConnection connectionForTests => connection;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    public static KeyValueStore Open(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Open(folder.PathOf(fileName));
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="databasePath"/>. A file there that is not a database,
    /// or is damaged, is moved aside (kept for rescue, never deleted), reported in the log, and the store
    /// starts empty: losing the counters is bad, but refusing to start the game is worse.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened for another reason (no access, locked, a folder).</exception>
    public static KeyValueStore Open(string databasePath)
    {
        ArgumentNullException.ThrowIfNull(databasePath);
        // Judged before SQLite sees the file: opening it would already touch the journal beside it.
        if (!StartsLikeADatabase(databasePath))
        {
            SetAsideAndReport(databasePath, "it is not a database");
        }

        try
        {
            return OpenOrThrow(databasePath);
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is notADatabase or damaged)
        {
            SetAsideAndReport(databasePath, exception.Message);
            return OpenOrThrow(databasePath);
        }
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

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, on disk before it returns.</summary>
    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        // Writing the value the disk already holds would only cost a sync.
        if (!hasUnwrittenChanges && values.TryGetValue(key, out int stored) && stored == value) return;

        values[key] = value;
        upsertKey.Value = key;
        upsertValue.Value = value;
        Write(upsert, key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!values.Remove(key) && !hasUnwrittenChanges) return;

        deleteKey.Value = key;
        Write(delete, key);
    }

    /// <summary>Removes every key (tools and tests: the game itself never forgets progress).</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        Write(deleteAll, key: null);
    }

    /// <summary>
    /// Folds the write-ahead journal into the database file, so the file alone holds every value (for a
    /// copy or a backup taken while the game runs). Each change is already durable without it.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        try
        {
            if (hasUnwrittenChanges) RewriteAll();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException exception)
        {
            Log.Error($"The key-value store '{path}' could not be flushed ({exception.Message}).");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        // Closing the last connection folds the journal back into the file and removes it.
        connection.Dispose();
    }

    static KeyValueStore OpenOrThrow(string databasePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose: a reopen in the same run, a
            // move aside, or a test deleting its folder must see it closed.
            Pooling = false,
        }.ToString());

        try
        {
            connection.Open();

            // WAL with synchronous=FULL: each change is one small append to the journal plus one sync, so a
            // committed value survives a crash and a power cut alike. NORMAL would skip that sync and stay
            // atomic, but could lose the last changes on a power cut, and a resource count the player just
            // earned is exactly such a change. Writes happen when something changes, not every frame, and a
            // FULL write costs about a quarter of a millisecond on our machines (NORMAL: a twentieth).
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL);");
            var values = ReadAll(connection, databasePath);
            return new KeyValueStore(databasePath, connection, values);
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is notADatabase or damaged)
        {
            connection.Dispose();
            throw;
        }
        catch (SqliteException exception)
        {
            connection.Dispose();
            throw new IOException($"The key-value store '{databasePath}' cannot be opened: {exception.Message}", exception);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static Dictionary<string, int> ReadAll(SqliteConnection connection, string databasePath)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM kv;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
            {
                // Only an outside edit can put this here; keep the row on disk, read the key as missing.
                Log.Warning($"The key-value store '{databasePath}' holds {value.ToString(CultureInfo.InvariantCulture)} under '{key}', outside the integer range; the key reads as missing.");
                continue;
            }

            values[key] = (int)value;
        }

        return values;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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

    void Write(SqliteCommand command, string? key)
    {
        try
        {
            if (hasUnwrittenChanges)
            {
                RewriteAll();
                Log.Info($"The key-value store '{path}' is writing again; every value is on disk.");
            }
            else
            {
                command.ExecuteNonQuery();
            }
        }
        catch (SqliteException exception)
        {
            // The game goes on with the value in memory; report the first failure, not every one after it.
            if (!hasUnwrittenChanges)
            {
                string what = key is null ? "the removal of every key" : $"the change of key '{key}'";
                Log.Error($"The key-value store '{path}' could not write {what} ({exception.Message}); changes are kept in memory and written when the disk takes them again.");
            }

            hasUnwrittenChanges = true;
        }
    }

    void RewriteAll()
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        deleteAll.Transaction = transaction;
        try
        {
            deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in values)
            {
                upsertKey.Value = key;
                upsertValue.Value = value;
                upsert.ExecuteNonQuery();
            }

            transaction.Commit();
            hasUnwrittenChanges = false;
        }
        finally
        {
            upsert.Transaction = null;
            deleteAll.Transaction = null;
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
