using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kesma.Platform.Storage;

/// <summary>
/// One open SQLite connection to a key-value database, driven through SQLite's own calls rather than the
/// ADO.NET commands: those retry a busy statement with sleeps of 150 ms for up to their timeout (30 s by
/// default, never less than 1 s), while a frame can afford to wait a few milliseconds. Here SQLite itself
/// waits at most <see cref="busyMilliseconds"/> and then answers "busy", and the caller decides.
/// </summary>
internal sealed class StoreConnection : IDisposable
{
    /// <summary>The longest one statement waits for another connection's lock.</summary>
    public const int busyMilliseconds = 1;

    const string upsertSql = "INSERT INTO kv(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
    const string deleteSql = "DELETE FROM kv WHERE key = ?1;";

    readonly SqliteConnection connection;
    readonly sqlite3 handle;
    sqlite3_stmt? upsert;
    sqlite3_stmt? delete;

    StoreConnection(string path, SqliteConnection connection)
    {
        this.path = path;
        this.connection = connection;
        handle = connection.Handle!;
        raw.sqlite3_busy_timeout(handle, busyMilliseconds);
    }

    public string path { get; }

    public SqliteConnection connectionForTests => connection;

    public string lastError => raw.sqlite3_errmsg(handle).utf8_to_string() ?? "unknown error";

    public bool inTransaction => raw.sqlite3_get_autocommit(handle) == 0;

    /// <summary>
    /// Loads SQLite and makes its first connection, in memory: about twenty milliseconds that a program can
    /// spend on a spare thread before it opens its store. A failure here is left to that opening to report.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
        }
    }

    /// <exception cref="IOException">SQLite cannot open the file at all (no access, a folder in its place).</exception>
    public static StoreConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose: a reopen in the same run, a
            // move aside, or a test deleting its folder must see it closed.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return new StoreConnection(path, connection);
        }
        catch (SqliteException exception)
        {
            connection.Dispose();
            throw new IOException($"The key-value store '{path}' cannot be opened: {exception.Message}", exception);
        }
    }

    public int Execute(string sql) => raw.sqlite3_exec(handle, sql);

    /// <summary>
    /// Whether statements wait their few milliseconds for a lock. A lock that just refused a write is
    /// likely still held: the tries after it ask once and return at once, so a frame pays nothing for them.
    /// </summary>
    public void WaitForLocks(bool wait) => raw.sqlite3_busy_timeout(handle, wait ? busyMilliseconds : 0);

    /// <summary>Runs <paramref name="sql"/>, trying again while another connection is busy until <paramref name="deadline"/>.</summary>
    public int ExecuteUntil(string sql, long deadline)
    {
        while (true)
        {
            int code = Execute(sql);
            if (!SqliteResult.IsBusy(code) || Stopwatch.GetTimestamp() >= deadline) return code;
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Makes the table when there is none, and checks that the one there is ours; returns what is wrong
    /// with it, or null. A table of another shape (or a view of that name) cannot hold our rows.
    /// </summary>
    public string? PrepareTable(long deadline, out int code)
    {
        var kinds = new List<string>();
        code = Query("SELECT type FROM sqlite_schema WHERE lower(name) = 'kv';", deadline, s => kinds.Add(Text(s, 0)));
        if (code != SqliteResult.ok) return null;
        if (kinds.Count == 0)
        {
            code = ExecuteUntil("CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL);", deadline);
            if (code != SqliteResult.ok) return null;
        }
        else if (!kinds.Contains("table"))
        {
            return $"'kv' is a {kinds[0]}, not a table";
        }

        var columns = new List<string>();
        code = Query("PRAGMA table_info(kv);", deadline, s => columns.Add(Text(s, 1)));
        if (code != SqliteResult.ok) return null;
        bool ours = columns.Count == 2
            && columns.Exists(c => c.Equals("key", StringComparison.OrdinalIgnoreCase))
            && columns.Exists(c => c.Equals("value", StringComparison.OrdinalIgnoreCase));
        if (!ours) return $"its table 'kv' has the columns ({string.Join(", ", columns)}) instead of (key, value)";

        code = raw.sqlite3_prepare_v2(handle, upsertSql, out upsert);
        if (code == SqliteResult.ok) code = raw.sqlite3_prepare_v2(handle, deleteSql, out delete);
        if (code != SqliteResult.ok && !SqliteResult.IsBusy(code) && !SqliteResult.IsDamage(code))
        {
            // The columns are right but the key is not unique, say: our writes cannot be expressed.
            string why = lastError;
            code = SqliteResult.ok;
            return $"its table 'kv' cannot take our writes ({why})";
        }

        return null;
    }

    /// <summary>
    /// Reads every row; values that are not integers in range are listed in <paramref name="refused"/>
    /// (key and what was found) and left out.
    /// </summary>
    public int ReadAll(long deadline, Dictionary<string, int> values, List<string> refused)
    {
        while (true)
        {
            values.Clear();
            refused.Clear();
            int code = Query("SELECT key, value, typeof(value) FROM kv;", deadline: 0, statement => ReadRow(statement, values, refused));
            if (!SqliteResult.IsBusy(code) || Stopwatch.GetTimestamp() >= deadline) return code;
            Thread.Sleep(20);
        }
    }

    public int Upsert(string key, int value)
    {
        var statement = upsert!;
        raw.sqlite3_bind_text(statement, 1, key);
        raw.sqlite3_bind_int64(statement, 2, value);
        return StepOnce(statement);
    }

    public int Delete(string key)
    {
        var statement = delete!;
        raw.sqlite3_bind_text(statement, 1, key);
        return StepOnce(statement);
    }

    public void Dispose()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = null;
        delete = null;
        // Closing the last connection folds the journal back into the file and removes it.
        connection.Dispose();
    }

    static int StepOnce(sqlite3_stmt statement)
    {
        int code = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return code == SqliteResult.done ? SqliteResult.ok : code;
    }

    int Query(string sql, long deadline, Action<sqlite3_stmt> row)
    {
        while (true)
        {
            int code = raw.sqlite3_prepare_v2(handle, sql, out sqlite3_stmt statement);
            using (statement)
            {
                if (code == SqliteResult.ok)
                {
                    while ((code = raw.sqlite3_step(statement)) == SqliteResult.row) row(statement);
                    if (code == SqliteResult.done) return SqliteResult.ok;
                }
            }

            if (!SqliteResult.IsBusy(code) || Stopwatch.GetTimestamp() >= deadline) return code;
            Thread.Sleep(20);
        }
    }

    static string Text(sqlite3_stmt statement, int column) => raw.sqlite3_column_text(statement, column).utf8_to_string() ?? "";

    static void ReadRow(sqlite3_stmt statement, Dictionary<string, int> values, List<string> refused)
    {
        if (raw.sqlite3_column_type(statement, 0) == raw.SQLITE_NULL)
        {
            refused.Add("a row without a key");
            return;
        }

        string key = Text(statement, 0);
        string type = Text(statement, 2);
        if (type == "integer")
        {
            long value = raw.sqlite3_column_int64(statement, 1);
            if (value is >= int.MinValue and <= int.MaxValue)
            {
                values[key] = (int)value;
                return;
            }

            refused.Add($"'{key}' holds {value.ToString(CultureInfo.InvariantCulture)}, outside the integer range");
            return;
        }

        string found = type switch
        {
            "null" => "NULL",
            "real" => $"the real number {raw.sqlite3_column_double(statement, 1).ToString("R", CultureInfo.InvariantCulture)}",
            "text" => $"the text '{Shorten(Text(statement, 1))}'",
            "blob" => $"a blob of {raw.sqlite3_column_bytes(statement, 1).ToString(CultureInfo.InvariantCulture)} bytes",
            _ => $"a value of type {type}",
        };
        refused.Add($"'{key}' holds {found}, not an integer");
    }

    static string Shorten(string text)
    {
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        var plain = new System.Text.StringBuilder(shown.Length);
        foreach (char c in shown) plain.Append(char.IsControl(c) ? '?' : c);
        return plain.ToString();
    }
}
