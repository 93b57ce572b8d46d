using Kesma.Platform.Services;

namespace Kesma.Platform.Storage;

/// <summary>
/// The per-player folder that holds everything the game keeps between runs: the key-value database, save
/// files, the log and the local event journal. It is resolved and proven writable once, at start-up, so a
/// folder we cannot use is one clear error then rather than lost progress later.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder's own name under the system's per-user data location.</summary>
    public const string applicationFolderName = "kesma-islands";

    DataFolder(string path, bool isTemporary)
    {
        this.path = path;
        this.isTemporary = isTemporary;
    }

    /// <summary>Full path of the folder.</summary>
    public string path { get; }

    /// <summary>True for a throwaway folder (development scenes, tests) that never holds a player's progress.</summary>
    public bool isTemporary { get; }

    /// <summary>
    /// Resolves, creates and probes the data folder: <paramref name="explicitPath"/> when given (the
    /// command line's data folder), otherwise the system's per-user data location.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static DataFolder Open(string? explicitPath)
    {
        string folder = ResolvePath(explicitPath);
        CreateAndProbe(folder);
        return new DataFolder(folder, isTemporary: false);
    }

    /// <summary>A fresh, empty folder under the system's temporary folder.</summary>
    /// <exception cref="DataFolderException">The temporary folder cannot be created or written.</exception>
    public static DataFolder CreateTemporary()
    {
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory(applicationFolderName + "-").FullName;
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            throw new DataFolderException(Path.GetTempPath(), $"no temporary folder can be made there ({exception.Message})", exception);
        }

        CreateAndProbe(folder);
        return new DataFolder(folder, isTemporary: true);
    }

    /// <summary>Where the data folder is, without touching the disk.</summary>
    /// <exception cref="DataFolderException">No explicit path was given and no home folder is known.</exception>
    public static string ResolvePath(string? explicitPath) =>
        ResolvePath(explicitPath, Environment.GetEnvironmentVariable, Environment.GetFolderPath, OperatingSystem.IsLinux());

    internal static string ResolvePath(
        string? explicitPath,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder,
        bool isLinux)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            try
            {
                // Without a trailing separator, so joining a file name always gives exactly one.
                return Path.TrimEndingDirectorySeparator(Path.GetFullPath(explicitPath));
            }
            catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataFolderException(explicitPath, $"it is not a usable path ({exception.Message})", exception);
            }
        }

        if (!isLinux)
        {
            // Elsewhere .NET's per-user application data folder is the platform's own convention.
            return Path.Join(specialFolder(Environment.SpecialFolder.ApplicationData), applicationFolderName);
        }

        // On Linux .NET's ApplicationData is the configuration folder (~/.config); saved progress is data, and
        // the base-directory rules put data under XDG_DATA_HOME, ignoring a value that is not absolute.
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Join(dataHome, applicationFolderName);
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = specialFolder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            throw new DataFolderException(
                Path.Join("~", ".local", "share", applicationFolderName),
                "neither XDG_DATA_HOME nor a home folder is set; pass a data folder explicitly");
        }

        return Path.Join(home, ".local", "share", applicationFolderName);
    }

    /// <summary>The full path of a file directly inside this folder.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is not a plain file name.</exception>
    public string PathOf(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        // Only plain names: nothing handed in may reach outside the folder.
        if (fileName.Length == 0 || fileName is "." or ".." || Path.GetFileName(fileName) != fileName
            || fileName.Contains('/') || fileName.Contains('\\'))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name inside the data folder.", nameof(fileName));
        }

        return Path.Join(path, fileName);
    }

    /// <summary>
    /// Deletes the folder and everything in it when it is temporary; a player's folder is never deleted.
    /// Close whatever still has files open in it first.
    /// </summary>
    public void DeleteIfTemporary()
    {
        if (!isTemporary) return;
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            Log.Warning($"The temporary data folder '{path}' could not be deleted ({exception.Message}).");
        }
    }

    public override string ToString() => path;

    static void CreateAndProbe(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            throw new DataFolderException(folder, $"it cannot be created ({exception.Message})", exception);
        }

        // Creating a folder that already exists proves nothing about writing in it (a read-only mount, a
        // folder owned by someone else): write and delete a small file, as the game will.
        string probe = Path.Join(folder, $".write-probe-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            throw new DataFolderException(folder, $"it is not writable ({exception.Message})", exception);
        }
    }

    static bool IsFileSystemFault(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
