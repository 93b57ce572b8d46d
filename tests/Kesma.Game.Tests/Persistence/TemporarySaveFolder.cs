using Kesma.Platform.Services;
using Kesma.Platform.Storage;

namespace Kesma.Game.Tests.Persistence;

/// <summary>
/// A fresh data folder set as the game's for one test, with the platform log's lines collected meanwhile.
/// Both are process-wide, so tests using this run in the serial collection.
/// </summary>
internal sealed class TemporarySaveFolder : IDisposable
{
    readonly List<(PlatformLogLevel level, string text)> captured = [];

    public TemporarySaveFolder()
    {
        folder = DataFolder.CreateTemporary();
        Storage.Reset();
        Storage.dataFolder = folder;
        Log.AddListener(OnLine);
    }

    public DataFolder folder { get; }

    public IReadOnlyList<(PlatformLogLevel level, string text)> logLines => captured;

    public string PathOf(string fileName) => folder.PathOf(fileName);

    /// <summary>Names of everything in the folder but the running game's claim on it, sorted.</summary>
    public string[] Entries() =>
        [.. Directory.EnumerateFileSystemEntries(folder.path).Select(Path.GetFileName).OfType<string>()
            .Where(name => name != DataFolder.lockFileName).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        Log.RemoveListener(OnLine);
        Storage.Reset();
        folder.DeleteIfTemporary();
    }

    void OnLine(PlatformLogLevel level, string text) => captured.Add((level, text));
}
