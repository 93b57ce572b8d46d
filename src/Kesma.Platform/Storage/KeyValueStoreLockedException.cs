namespace Kesma.Platform.Storage;

/// <summary>
/// Another process held the key-value store's write lock for as long as the game waits at start-up.
/// The game then stops with this one line rather than start a run whose progress could not be written.
/// </summary>
public sealed class KeyValueStoreLockedException : IOException
{
    public KeyValueStoreLockedException(string databasePath, string holder, TimeSpan waited)
        : base($"The key-value store '{databasePath}' is locked by {holder} (waited {waited.TotalSeconds:0.#} s); close it and start again.")
    {
        this.databasePath = databasePath;
        this.holder = holder;
    }

    public string databasePath { get; }

    /// <summary>Who holds the lock, as well as the system can tell ("process 1234 (sqlite3)" or "another program").</summary>
    public string holder { get; }
}
