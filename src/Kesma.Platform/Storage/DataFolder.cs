using System.Globalization;
using Kesma.Platform.Services;

namespace Kesma.Platform.Storage;

/// <summary>
/// The per-player folder that holds everything the game keeps between runs: the key-value database, save
/// files, the log and the local event journal. It is resolved and proven writable once, at start-up, so a
/// folder we cannot use is one clear error then rather than lost progress later.
/// </summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>The folder's own name under the system's per-user data location.</summary>
    public const string applicationFolderName = "kesma-islands";

    /// <summary>The file in the folder that a running game holds locked (it records the game's process id).</summary>
    public const string lockFileName = DataFolderLock.fileName;

    const string probePrefix = ".write-probe-";

    DataFolderLock? claim;

    DataFolder(string path, bool isTemporary, DataFolderLock claim)
    {
        this.path = path;
        this.isTemporary = isTemporary;
        this.claim = claim;
    }

    /// <summary>Full path of the folder.</summary>
    public string path { get; }

    /// <summary>True for a throwaway folder (development scenes, tests) that never holds a player's progress.</summary>
    public bool isTemporary { get; }

    /// <summary>
    /// Resolves, creates and claims the data folder: <paramref name="explicitPath"/> when given (the
    /// command line's data folder), otherwise the system's per-user data location. The claim lasts until
    /// <see cref="Dispose"/> (or the process ends); temporary files a killed run left are removed.
    /// </summary>
    /// <exception cref="DataFolderException">
    /// The folder cannot be created or written, or another running game holds it.
    /// </exception>
    public static DataFolder Open(string? explicitPath)
    {
        string folder = ResolvePath(explicitPath);
        var claim = CreateAndClaim(folder);
        CleanLeftovers(folder);
        return new DataFolder(folder, isTemporary: false, claim);
    }

    /// <summary>
    /// A fresh, empty folder under the system's temporary folder. Temporary folders of runs that were
    /// killed before they could delete their own are removed first.
    /// </summary>
    /// <exception cref="DataFolderException">The temporary folder cannot be created or written.</exception>
    public static DataFolder CreateTemporary()
    {
        CleanAbandonedTemporaryFolders(Path.GetTempPath());
        string folder;
        try
        {
            // The process id in the name tells a later run whose folder it was.
            folder = Directory.CreateTempSubdirectory($"{applicationFolderName}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-").FullName;
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            throw new DataFolderException(Path.GetTempPath(), $"no temporary folder can be made there ({exception.Message})", exception);
        }

        return new DataFolder(folder, isTemporary: true, CreateAndClaim(folder));
    }

    /// <summary>
    /// Deletes the temporary data folders under <paramref name="temporaryRoot"/> whose process is gone and
    /// that nobody holds, and returns how many went.
    /// </summary>
    public static int CleanAbandonedTemporaryFolders(string temporaryRoot)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateDirectories(temporaryRoot, applicationFolderName + "-*");
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            return 0;
        }

        foreach (string folder in candidates)
        {
            if (OwnerOfTemporary(Path.GetFileName(folder)) is not int pid || LocalProcesses.IsAlive(pid)) continue;
            if (!DataFolderLock.IsFree(folder)) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                removed++;
                Log.Info($"Removed the temporary data folder '{folder}' of a run that ended without removing it.");
            }
            catch (Exception exception) when (IsFileSystemFault(exception))
            {
                Log.Warning($"The abandoned temporary data folder '{folder}' could not be deleted ({exception.Message}).");
            }
        }

        return removed;
    }

    /// <summary>The process id in a temporary folder's name ("kesma-islands-&lt;pid&gt;-&lt;random&gt;").</summary>
    internal static int? OwnerOfTemporary(string folderName)
    {
        string prefix = applicationFolderName + "-";
        if (!folderName.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string rest = folderName[prefix.Length..];
        int dash = rest.IndexOf('-');
        if (dash <= 0) return null;
        return int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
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
        Dispose();
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
            Log.Warning($"The temporary data folder '{path}' could not be deleted ({exception.Message}).");
        }
    }

    /// <summary>
    /// Makes the folder again after something deleted it while the game ran, and claims it again, so a second
    /// game cannot start on the new folder while this one writes there.
    /// </summary>
    /// <exception cref="DataFolderException">It cannot be made or written.</exception>
    public void Recreate()
    {
        claim?.Dispose();
        claim = null;
        claim = CreateAndClaim(path);
        string? logFile = Log.attachedFilePath;
        // The log was appending to a file that is gone with its folder; a line written there reaches nobody.
        if (logFile != null && !File.Exists(logFile) && Path.GetDirectoryName(logFile) == path) Log.AttachFile(logFile);
    }

    /// <summary>Gives up the claim on the folder (at exit); the folder and its files stay.</summary>
    public void Dispose()
    {
        claim?.Dispose();
        claim = null;
    }

    public override string ToString() => path;

    static void CleanLeftovers(string folder)
    {
        int removed = TemporaryFiles.CleanAbandoned(folder);
        try
        {
            foreach (string probe in Directory.EnumerateFiles(folder, probePrefix + "*"))
            {
                bool mine = int.TryParse(Path.GetFileName(probe).AsSpan(probePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && LocalProcesses.IsAlive(pid);
                if (!mine && TemporaryFiles.DeleteQuietly(probe)) removed++;
            }
        }
        catch (Exception exception) when (IsFileSystemFault(exception))
        {
        }

        if (removed > 0) Log.Info($"Removed {removed.ToString(CultureInfo.InvariantCulture)} temporary file(s) that a stopped run left in the data folder '{folder}'.");
    }

    static DataFolderLock CreateAndClaim(string folder)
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
        // folder owned by someone else): taking the claim writes a small file, as the game will.
        return DataFolderLock.Take(folder);
    }

    static bool IsFileSystemFault(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
