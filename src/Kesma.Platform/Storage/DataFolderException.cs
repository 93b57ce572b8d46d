namespace Kesma.Platform.Storage;

/// <summary>
/// The data folder cannot be created or written. Raised at start-up, before anything is read or written,
/// so the player sees one clear line naming the folder instead of progress that silently fails to save.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folderPath, string reason, Exception? innerException = null)
        : base($"The data folder '{folderPath}' cannot be used: {reason.ReplaceLineEndings(" ")}", innerException)
    {
        this.folderPath = folderPath;
    }

    /// <summary>The folder that was asked for.</summary>
    public string folderPath { get; }
}
