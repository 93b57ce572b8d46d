using System.Globalization;
using Kesma.Platform.Services;

namespace Kesma.Platform.Storage;

/// <summary>
/// Names for the temporary files that a file is written through before it takes its real name, and the
/// clean-up of those a killed process left behind. Each name carries the writer's process id and a counter,
/// so two writers never share one, and a leftover tells whose it was.
/// </summary>
public static class TemporaryFiles
{
    public const string extension = ".tmp";

    static int counter;

    /// <summary>"path.&lt;process id&gt;-&lt;counter&gt;.tmp", beside <paramref name="path"/>.</summary>
    public static string NameBeside(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int number = Interlocked.Increment(ref counter);
        return $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{number.ToString(CultureInfo.InvariantCulture)}{extension}";
    }

    /// <summary>
    /// Deletes the temporary files in <paramref name="folder"/> whose writer is gone (and the nameless ones
    /// of older builds, which only a finished process can have left), and returns how many went.
    /// </summary>
    public static int CleanAbandoned(string folder)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, "*" + extension);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (string file in candidates)
        {
            if (WriterOf(Path.GetFileName(file)) is int pid && LocalProcesses.IsAlive(pid)) continue;
            if (DeleteQuietly(file)) removed++;
        }

        return removed;
    }

    /// <summary>The process id in a name made by <see cref="NameBeside"/>, or null for any other name.</summary>
    internal static int? WriterOf(string fileName)
    {
        if (!fileName.EndsWith(extension, StringComparison.Ordinal)) return null;
        string stem = fileName[..^extension.Length];
        int dot = stem.LastIndexOf('.');
        if (dot < 0) return null;
        string tag = stem[(dot + 1)..];
        int dash = tag.IndexOf('-');
        if (dash <= 0) return null;
        return int.TryParse(tag.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            && int.TryParse(tag.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            ? pid
            : null;
    }

    internal static bool DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The leftover file '{path}' could not be deleted ({exception.Message}).");
            return false;
        }
    }
}
