using System.Buffers.Binary;
using System.Text;

namespace Kesma.Platform.Storage;

/// <summary>
/// Reads the integers of a key-value store's file straight from its pages, without SQLite, for the few
/// settings a start needs before the store has opened (the window's samples per pixel are fixed when it is
/// made). It answers only when the file alone is certainly what the store will read: a file in the shape the
/// store writes, no journal with changes not yet folded in, every page of the table well formed. Anything
/// else (damage, a file of another shape, a journal to replay, a row too long for its page) gets no answer,
/// and the caller waits for the store, which judges and reports the file as it always does.
/// </summary>
public static class KeyValueFilePeek
{
    // The table as the store creates it; SQLite keeps the statement's text as it was given.
    const string tableSql = "CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)";
    const int leafTable = 13, interiorTable = 5;
    const int maxDepth = 20;

    /// <summary>
    /// The rows that hold integers in the file at <paramref name="databasePath"/>, as the store would read
    /// them (others read as missing there too); empty when there is no file yet; null when unsure.
    /// </summary>
    public static Dictionary<string, int>? TryRead(string databasePath)
    {
        try
        {
            if (HasJournalContent(databasePath)) return null;
            if (!File.Exists(databasePath)) return new Dictionary<string, int>(StringComparer.Ordinal);
            byte[] file = File.ReadAllBytes(databasePath);
            // SQLite makes an empty file into a database with nothing in it.
            if (file.Length == 0) return new Dictionary<string, int>(StringComparer.Ordinal);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool HasJournalContent(string databasePath)
    {
        foreach (var companion in new[] { "-wal", "-journal" })
        {
            var info = new FileInfo(databasePath + companion);
            if (info.Exists && info.Length > 0) return true;
        }
        return false;
    }

    /// <summary>The integer rows of a whole database file's bytes; null when it is not plainly one of ours.</summary>
    internal static Dictionary<string, int>? Read(byte[] file)
    {
        if (file.Length < 100 || !file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0 || file.Length % pageSize != 0) return null;
        int usable = pageSize - file[20];
        // Text in another encoding than UTF-8 is the store's never.
        if (usable < 480 || BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(56)) is not (0 or 1)) return null;
        var pages = new Pages(file, pageSize, usable);

        int tableRoot = 0, tables = 0;
        bool wellFormed = pages.Walk(1, 0, record =>
        {
            if (record.Count < 5 || record[1] is not string name || !name.Equals("kv", StringComparison.OrdinalIgnoreCase)) return true;
            tables++;
            if (record[0] is not "table" || record[4] is not tableSql || record[3] is not long root || root < 2 || root > pages.count) return false;
            tableRoot = (int)root;
            return true;
        });
        if (!wellFormed || tables > 1) return null;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        // No table yet: the store makes it, empty.
        if (tableRoot == 0) return values;
        wellFormed = pages.Walk(tableRoot, 0, record =>
        {
            if (record.Count != 2) return false;
            if (record[0] is string key && record[1] is long value && value is >= int.MinValue and <= int.MaxValue) values[key] = (int)value;
            return true;
        });
        return wellFormed ? values : null;
    }

    sealed class Pages(byte[] file, int pageSize, int usable)
    {
        public int count => file.Length / pageSize;
        readonly HashSet<int> seen = new();
        readonly List<object?> record = new(8);

        /// <summary>Visits the rows of the table tree at <paramref name="page"/> in order; false at anything malformed or refused.</summary>
        public bool Walk(int page, int depth, Func<List<object?>, bool> row)
        {
            if (page < 1 || page > count || depth > maxDepth || !seen.Add(page)) return false;
            int start = (page - 1) * pageSize;
            int header = page == 1 ? start + 100 : start;
            var span = file.AsSpan(start, pageSize);
            int kind = file[header];
            if (kind is not (leafTable or interiorTable)) return false;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(header + 3));
            int pointers = header + (kind == leafTable ? 8 : 12);
            if (pointers - start + 2 * cells > usable) return false;
            for (int i = 0; i < cells; i++)
            {
                int cell = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(pointers + 2 * i));
                if (cell < pointers - start + 2 * cells || cell >= usable) return false;
                if (kind == interiorTable)
                {
                    if (cell + 4 > usable) return false;
                    if (!Walk((int)BinaryPrimitives.ReadUInt32BigEndian(span[cell..]), depth + 1, row)) return false;
                    continue;
                }
                int at = cell;
                if (!Varint(span[..usable], ref at, out long payload) || !Varint(span[..usable], ref at, out _)) return false;
                // A row longer than its page spills onto others; the store's rows never are.
                if (payload < 0 || payload > usable - 35 || at + payload > usable) return false;
                if (!Record(span.Slice(at, (int)payload)) || !row(record)) return false;
            }
            if (kind == interiorTable)
                return Walk((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(header + 8)), depth + 1, row);
            return true;
        }

        bool Record(ReadOnlySpan<byte> payload)
        {
            record.Clear();
            int at = 0;
            if (!Varint(payload, ref at, out long headerSize) || headerSize < at || headerSize > payload.Length) return false;
            int body = (int)headerSize;
            while (at < headerSize)
            {
                if (!Varint(payload[..body], ref at, out long type)) return false;
                int size = type switch
                {
                    0 or 8 or 9 => 0,
                    >= 1 and <= 4 => (int)type,
                    5 => 6,
                    6 or 7 => 8,
                    >= 12 when type <= int.MaxValue => (int)((type - 12) / 2),
                    _ => -1,
                };
                if (size < 0 || body + size > payload.Length) return false;
                var bytes = payload.Slice(body, size);
                record.Add(type switch
                {
                    0 => null,
                    8 => 0L,
                    9 => 1L,
                    >= 1 and <= 6 => SignedBigEndian(bytes),
                    7 => BinaryPrimitives.ReadDoubleBigEndian(bytes),
                    _ when type % 2 == 1 => Encoding.UTF8.GetString(bytes),
                    _ => bytes.ToArray(),
                });
                body += size;
            }
            return true;
        }
    }

    static long SignedBigEndian(ReadOnlySpan<byte> bytes)
    {
        long v = (sbyte)bytes[0];
        for (int i = 1; i < bytes.Length; i++) v = (v << 8) | bytes[i];
        return v;
    }

    /// <summary>SQLite's variable-length integer: seven bits a byte, high byte first, the ninth byte whole.</summary>
    static bool Varint(ReadOnlySpan<byte> data, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= data.Length) return false;
            byte b = data[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (long)(b & 0x7f);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
