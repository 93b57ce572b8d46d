namespace Kesma.Platform.Storage;

/// <summary>What a <see cref="StoreChange"/> asks of the disk.</summary>
internal enum StoreChangeKind
{
    Set,
    Delete,
    DeleteAll,
    // No new value: the changes the disk refused so far are tried again.
    Retry,
    // The pending changes, then the journal folded into the database file.
    Flush,
}
