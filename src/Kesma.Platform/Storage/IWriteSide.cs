namespace Kesma.Platform.Storage;

/// <summary>
/// What the writer's thread does with each write it takes from the queue: the disk itself in a run, a
/// recording stand-in in tests of the order.
/// </summary>
internal interface IWriteSide
{
    /// <exception cref="IOException">The disk refused the file; the old one stays.</exception>
    void ReplaceFile(string path, string temporary, ReadOnlySpan<byte> bytes);

    /// <param name="withTheNext">The next write is a change of the same store: this one goes to the disk with it, in one transaction.</param>
    void ApplyStoreChange(KeyValueStore store, in StoreChange change, bool withTheNext);
}
