namespace Kesma.Desktop.Cli;

/// <summary>
/// Checks, before the first frame, that a file the run writes at its end (the report, the screenshot) can be
/// written: a long run must not end by losing its result to a folder that was never writable.
/// </summary>
public static class OutputPath
{
    /// <summary>Creates the missing folders of <paramref name="path"/> and proves a file can be written beside it.</summary>
    /// <exception cref="RunFailure">It cannot, with the reason.</exception>
    public static void Prepare(string what, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new RunFailure($"cannot write the {what} '{path}': it is not a usable path ({e.Message})");
        }
        if (FileKind.Of(full) == FileKind.Kind.Directory) throw new RunFailure($"cannot write the {what} '{path}': it is a folder");

        var folder = Path.GetDirectoryName(full) ?? full;
        var probe = Path.Join(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailure($"cannot write the {what} '{path}': {e.Message}");
        }
    }
}
