using System.Globalization;
using System.Text;
using Kesma.Platform.Services;

namespace Kesma.Desktop.Cli;

/// <summary>
/// The start and exit lines of a run, in the platform log's file format. They are a record for later
/// (what ran, on what, how it ended), not news for the terminal, so they go to the log file only: a
/// failed run still prints exactly its one line.
/// </summary>
public static class RunLogLine
{
    public static void Append(string text)
    {
        var path = Log.attachedFilePath;
        if (path == null) return;
        // The log's writer keeps its own place in the file (an append-mode stream here does not append at
        // the system level): it lets go while this line is written and takes the file up again at its end.
        Log.DetachFile();
        try
        {
            var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(Encoding.UTF8.GetBytes($"{time} [info] {ConsoleText.Escape(text)}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log's own writer reports a log file it cannot write; one report is enough.
        }
        finally
        {
            Log.AttachFile(path);
        }
    }
}
