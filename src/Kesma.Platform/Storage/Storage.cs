namespace Kesma.Platform.Storage;

/// <summary>
/// Where the game finds the stores the host opened for this run. The host owns them (opens them at start-up,
/// disposes them at exit) and sets them here; the game only reads these. Reading one before the host set it
/// is a start-up ordering fault, so it fails loudly instead of handing out an empty store.
/// </summary>
/// <remarks>
/// Code inside the Kesma.Platform namespaces sees the Storage namespace before this class: write
/// <c>global::Kesma.Platform.Storage.Storage</c> there, or a using alias.
/// </remarks>
public static class Storage
{
    static KeyValueStore? openKeyValues;
    static DataFolder? openDataFolder;

    /// <summary>
    /// The run's writer thread for save files, when the host started one; without it (tests, tools) a save
    /// is written by the caller before it returns.
    /// </summary>
    public static OrderedWriter? writer { get; set; }

    /// <exception cref="InvalidOperationException">Read before the host set it.</exception>
    public static KeyValueStore keyValues
    {
        get => openKeyValues ?? throw new InvalidOperationException("The key-value store is not open");
        set => openKeyValues = value ?? throw new ArgumentNullException(nameof(value), "Use Storage.Reset() to clear the stores.");
    }

    /// <exception cref="InvalidOperationException">Read before the host set it.</exception>
    public static DataFolder dataFolder
    {
        get => openDataFolder ?? throw new InvalidOperationException("The data folder is not open");
        set => openDataFolder = value ?? throw new ArgumentNullException(nameof(value), "Use Storage.Reset() to clear the stores.");
    }

    /// <summary>Forgets the stores and the writer (the host at shutdown, after disposing them; tests between cases). Disposes nothing.</summary>
    public static void Reset()
    {
        openKeyValues = null;
        openDataFolder = null;
        writer = null;
    }
}
