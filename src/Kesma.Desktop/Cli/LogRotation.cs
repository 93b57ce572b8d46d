namespace Kesma.Desktop.Cli;

/// <summary>Keeps kesma.log bounded: past its limit the old file becomes kesma.log.1 and a new one starts.</summary>
public static class LogRotation
{
    public const long limitBytes = 1024 * 1024;

    /// <summary>Rotates <paramref name="path"/> when it is larger than <paramref name="limit"/>; true when it did.</summary>
    public static bool RotateIfLarge(string path, long limit = limitBytes)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length <= limit) return false;
            File.Move(path, path + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log we cannot rotate is still a log; it goes on growing rather than stopping the game.
            return false;
        }
    }
}
