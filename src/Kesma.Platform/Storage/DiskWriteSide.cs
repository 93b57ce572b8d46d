namespace Kesma.Platform.Storage;

/// <summary>The real disk: files through <see cref="DurableFile"/>, store changes through the store's own connection.</summary>
internal sealed class DiskWriteSide : IWriteSide
{
    public static readonly DiskWriteSide instance = new();

    public void ReplaceFile(string path, string temporary, ReadOnlySpan<byte> bytes) => DurableFile.Replace(path, temporary, bytes);

    public void ApplyStoreChange(KeyValueStore store, in StoreChange change, bool withTheNext) => store.ApplyOnDisk(change, withTheNext);
}
