/*
 * Checks that the static Storage class hands back the stores the host has set and throws, naming
 * the missing one, before that and after Reset. The alias is needed because inside this namespace
 * the plain name Storage means the namespace itself.
 */
using Kesma.Platform.Storage;
using StorageAccess = Kesma.Platform.Storage.Storage;

namespace Kesma.Platform.Tests.Storage;

[Collection("Serial")]
public sealed class StorageTests : IDisposable
{
    readonly TemporaryDataFolder data = new();

    /// <summary>
    /// The stores are static, so whatever an earlier test left set is cleared before the case
    /// starts.
    /// </summary>
    public StorageTests() => StorageAccess.Reset();

    public void Dispose()
    {
        StorageAccess.Reset();
        data.Dispose();
    }

    [Fact]
    public void Reading_a_store_before_the_host_set_it_fails_and_says_which()
    {
        var keyValues = Assert.Throws<InvalidOperationException>(() => StorageAccess.keyValues);
        var dataFolder = Assert.Throws<InvalidOperationException>(() => StorageAccess.dataFolder);

        Assert.Equal("The key-value store is not open", keyValues.Message);
        Assert.Equal("The data folder is not open", dataFolder.Message);
    }

    [Fact]
    public void The_stores_the_host_set_are_the_ones_read_until_reset()
    {
        using var store = KeyValueStore.Open(data.folder);
        StorageAccess.dataFolder = data.folder;
        StorageAccess.keyValues = store;

        Assert.Same(data.folder, StorageAccess.dataFolder);
        Assert.Same(store, StorageAccess.keyValues);

        // Reset must forget both stores, so each getter throws again as it did before the host set
        // them.
        StorageAccess.Reset();
        Assert.Throws<InvalidOperationException>(() => StorageAccess.keyValues);
        Assert.Throws<InvalidOperationException>(() => StorageAccess.dataFolder);
    }
}
