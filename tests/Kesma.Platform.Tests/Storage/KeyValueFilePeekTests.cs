/*
 * Compares KeyValueFilePeek.TryRead, which reads the database file directly, with what
 * KeyValueStore gives for the same file. Three outcomes are told apart: a dictionary of values, an
 * empty dictionary when the file is missing or has no bytes, and null when the file alone cannot
 * be relied on. Tests write through the store, or through a separate SQLite connection where the
 * store would not write such data. The store has to be closed before a peek that expects values,
 * since an open one may keep changes in its journal.
 */
using Kesma.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kesma.Platform.Tests.Storage;

/// <summary>Reading a store's file without SQLite: the same integers the store reads, or no answer at all.</summary>
[Collection("Serial")]
public sealed class KeyValueFilePeekTests : IDisposable
{
    readonly TemporaryDataFolder data = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        // Pooled connections keep their file handles after being disposed, and an open handle can
        // stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        log.Dispose();
        data.Dispose();
    }

    string path => data.PathOf(KeyValueStore.fileName);

    /// <summary>Every key and value the store itself reads from the file, by opening it.</summary>
    Dictionary<string, int> StoreReads(IEnumerable<string> keys)
    {
        using var store = KeyValueStore.Open(data.folder);
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in keys)
            if (store.HasKey(key)) read[key] = store.GetInt(key);
        // The store's own count guards against a key missing from the list: a readable row that
        // the caller forgot to name would make the two numbers differ.
        Assert.Equal(store.count, read.Count);
        return read;
    }

    public static TheoryData<string, int> Stores => new()
    {
        { "a few settings", 3 },
        // Thousands of rows fill many pages under interior pages: the tree is walked, not just its first leaf.
        { "a tree several pages deep", 3000 },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_closed_store_reads_the_same_as_the_store_itself(string what, int extraKeys)
    {
        // SQLite stores an integer in as few bytes as it needs, so the values cover several
        // widths: 255 takes two bytes, 65,536 three and int.MaxValue four.
        var written = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["kesma.display.msaa"] = 0,
            ["kesma.display.fullscreen"] = 1,
            ["k_Gold_count"] = 255,
            ["a"] = -1,
            ["wide"] = 65_536,
            ["low"] = int.MinValue,
            ["high"] = int.MaxValue,
            ["Ünïcode ключ"] = 7,
        };
        // The formula runs from -1,000,000 at i = 0 through 5,713 at i = 127 to 22,749,081 at i =
        // 2999, so signs and widths are mixed among the rows.
        for (int i = 0; i < extraKeys; i++) written[$"key number {i} with some length to it"] = i * 7919 - 1_000_000;
        using (var store = KeyValueStore.Open(data.folder))
            foreach (var (key, value) in written) store.SetInt(key, value);
        // The deletion happens in a second session, after the row has already been saved by the
        // first. "a" is still asked for below, so a row that came back would show.
        using (var store = KeyValueStore.Open(data.folder)) store.DeleteKey("a");
        written.Remove("a");

        // The peek comes before StoreReads opens the store again, so it sees the file just as the
        // last close left it.
        var peeked = KeyValueFilePeek.TryRead(path);

        Assert.NotNull(peeked);
        Assert.Equal(StoreReads(written.Keys.Append("a")), peeked);
        Assert.True(written.Count == peeked.Count, what);
    }

    [Fact]
    public void No_file_and_an_empty_file_read_as_an_empty_store()
    {
        Assert.Equal(new Dictionary<string, int>(), KeyValueFilePeek.TryRead(path));
        File.WriteAllBytes(path, []);
        Assert.Equal(new Dictionary<string, int>(), KeyValueFilePeek.TryRead(path));
    }

    [Fact]
    public void Values_the_store_refuses_read_as_missing_here_too()
    {
        using (var store = KeyValueStore.Open(data.folder)) store.SetInt("kept", 4);
        // Each row breaks one rule: text, a fraction, a number above int.MaxValue (2,147,483,647)
        // and a NULL key. The NULL key cannot be asked for by name, but the count check in
        // StoreReads shows that the store leaves it out as well.
        Execute("INSERT INTO kv(key, value) VALUES ('text', 'four'), ('real', 4.5), ('huge', 9000000000), (NULL, 3);");

        var peeked = KeyValueFilePeek.TryRead(path);

        Assert.Equal(new Dictionary<string, int> { ["kept"] = 4 }, peeked);
        Assert.Equal(peeked, StoreReads(["kept", "text", "real", "huge"]));
    }

    public static TheoryData<string> Unsure => new()
    {
        "not a database", "header then rubbish", "a table of another shape", "a row longer than its page", "a journal not folded in", "a page cut short",
    };

    [Theory]
    [MemberData(nameof(Unsure))]
    public void A_file_that_alone_cannot_say_gets_no_answer(string what)
    {
        using (var store = KeyValueStore.Open(data.folder)) store.SetInt("kesma.display.msaa", 0);
        // Lets go of pooled handles before the cases below overwrite, delete or cut the file.
        SqliteConnection.ClearAllPools();
        switch (what)
        {
            case "not a database":
                File.WriteAllText(path, "this is not a database at all, just some text that happens to be here");
                break;
            case "header then rubbish":
                // The 16-byte signature plus 4080 bytes makes 4096, so the signature and the
                // length look right and only the rest of the content gives the file away.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xEE, 4080)]);
                break;
            case "a table of another shape":
                File.Delete(path);
                // Opening a connection creates the missing file, so this table is the only one in
                // a new database.
                Execute("CREATE TABLE kv(key TEXT, value TEXT, note TEXT);");
                break;
            case "a row longer than its page":
                // A 9000-character key does not fit SQLite's default page of 4096 bytes, so part
                // of the row is kept on overflow pages.
                Execute($"INSERT INTO kv(key, value) VALUES ('{new string('k', 9000)}', 1);");
                break;
            case "a journal not folded in":
                // The database itself is intact here. A journal with any bytes beside it is enough
                // for null, because it might hold newer values.
                File.WriteAllBytes(path + "-wal", new byte[64]);
                break;
            case "a page cut short":
                var bytes = File.ReadAllBytes(path);
                // Losing 100 bytes leaves the last page incomplete, so the length is no longer a
                // whole number of pages.
                File.WriteAllBytes(path, bytes[..(bytes.Length - 100)]);
                break;
        }

        Assert.Null(KeyValueFilePeek.TryRead(path));
    }

    [Fact]
    public void A_store_still_open_with_changes_in_its_journal_gets_no_answer()
    {
        // The store has to stay open until after the assertion, because closing it would fold the
        // journal into the main file and make the peek succeed.
        using var store = KeyValueStore.Open(data.folder);
        store.SetInt("kesma.display.msaa", 0);

        Assert.Null(KeyValueFilePeek.TryRead(path));
    }

    void Execute(string sql)
    {
        // Without pooling, disposing really closes the file, so no idle connection or journal is
        // left to affect the peek that follows.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
