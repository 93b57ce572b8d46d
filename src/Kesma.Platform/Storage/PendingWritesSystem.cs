using Kesma.Platform.Hosting;

namespace Kesma.Platform.Storage;

/// <summary>
/// Gives the key-value store's pending changes (refused by a full disk or a lock) a chance once a frame,
/// so they reach the disk when it takes them again even if the game changes nothing more.
/// </summary>
public sealed class PendingWritesSystem(KeyValueStore store) : HostSystem
{
    public override int order => 1000;

    public override void OnAfterRoutines() => store.RetryPendingWrites();
}
