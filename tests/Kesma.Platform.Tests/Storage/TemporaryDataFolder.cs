using Kesma.Platform.Storage;

namespace Kesma.Platform.Tests.Storage;

/// <summary>A fresh data folder for one test, deleted with everything in it afterwards.</summary>
internal sealed class TemporaryDataFolder : IDisposable
{
    public TemporaryDataFolder() => folder = DataFolder.CreateTemporary();

    public DataFolder folder { get; }

    public string PathOf(string fileName) => folder.PathOf(fileName);

    public void Dispose() => folder.DeleteIfTemporary();
}
