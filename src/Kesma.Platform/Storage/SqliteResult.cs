using SQLitePCL;

namespace Kesma.Platform.Storage;

/// <summary>The SQLite result codes the store tells apart.</summary>
internal static class SqliteResult
{
    public const int ok = raw.SQLITE_OK;
    public const int row = raw.SQLITE_ROW;
    public const int done = raw.SQLITE_DONE;

    /// <summary>Another connection holds a lock we need: worth trying again later.</summary>
    public static bool IsBusy(int code) => (code & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>The file is not a database, or its pages are damaged: a case for setting it aside.</summary>
    public static bool IsDamage(int code) => (code & 0xFF) is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT;
}
