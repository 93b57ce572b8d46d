using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kesma.Platform.Services;

/// <summary>
/// The platform log. Every message becomes one line on standard error, "[level] text", and the same line
/// (with a UTC time in front, since the file outlives the run) is appended to the log file once one is
/// attached. Logging is how we report faults we have chosen to survive, so it must never become a fault
/// itself: nothing here throws.
/// </summary>
public static class Log
{
    const string timeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    static readonly object gate = new();
    static readonly UTF8Encoding utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    static StreamWriter? file;
    static string? filePath;

    // Copied on change so a listener may add or remove listeners while being called.
    static Action<PlatformLogLevel, string>[] listeners = [];

    /// <summary>The file lines are appended to, or null while logging goes to standard error only.</summary>
    public static string? attachedFilePath
    {
        get { lock (gate) return filePath; }
    }

    public static void Info(string message) => Write(PlatformLogLevel.Info, message);

    public static void Warning(string message) => Write(PlatformLogLevel.Warning, message);

    public static void Error(string message) => Write(PlatformLogLevel.Error, message);

    public static void Write(PlatformLogLevel level, string message) => Write(level, string.Empty, message);

    /// <summary>
    /// An info line of <paramref name="prefix"/> and <paramref name="message"/> together, put together without
    /// a new string (a listener, if any, gets one): for the game's lines during play.
    /// </summary>
    public static void Info(string prefix, string message) => Write(PlatformLogLevel.Info, prefix, message);

    /// <summary>The same for a warning that may first come up during play.</summary>
    public static void Warning(string prefix, string message) => Write(PlatformLogLevel.Warning, prefix, message);

    static void Write(PlatformLogLevel level, string prefix, string message)
    {
        // One message, one line: a line break inside a message would make the log ambiguous to read and to grep.
        string head = (prefix ?? string.Empty).ReplaceLineEndings(" | ");
        string text = (message ?? string.Empty).ReplaceLineEndings(" | ");
        Action<PlatformLogLevel, string>[] current;
        lock (gate)
        {
            // The line is put together in a buffer kept for the purpose, time first for the file: the game
            // logs during play (a piece collected), and a line should not cost new strings each time.
            int timeLength = 0;
            if (file is not null && !DateTime.UtcNow.TryFormat(lineBuffer, out timeLength, timeFormat, CultureInfo.InvariantCulture))
                timeLength = 0;
            string label = LabelOf(level);
            int length = timeLength + 1 + 1 + label.Length + 2 + head.Length + text.Length;
            if (lineBuffer.Length < length) Array.Resize(ref lineBuffer, Math.Max(length, lineBuffer.Length * 2));
            var span = lineBuffer.AsSpan();
            int at = timeLength;
            span[at++] = ' ';
            int lineStart = at;
            span[at++] = '[';
            label.CopyTo(span[at..]);
            at += label.Length;
            span[at++] = ']';
            span[at++] = ' ';
            head.CopyTo(span[at..]);
            at += head.Length;
            text.CopyTo(span[at..]);
            at += text.Length;
            WriteToStandardError(span[lineStart..at]);
            if (timeLength > 0) WriteToFile(span[..at]);
            current = listeners;
        }
        if (current.Length == 0) return;

        string whole = head.Length == 0 ? text : head + text;
        foreach (var listener in current)
        {
            // A broken listener (a test's capture, a tool) must not take the caller down with it.
            try
            {
                listener(level, whole);
            }
            catch (Exception)
            {
            }
        }
    }

    /// <summary>
    /// Takes a line like <paramref name="sample"/> all the way to the point of writing, without writing it:
    /// compiles the path, opens standard error, readies the encoder and the time stamp. A report made
    /// within a frame (the store refusing a write during play) then costs no more the first time than later.
    /// </summary>
    public static void Prepare(string sample)
    {
        RuntimeHelpers.PrepareMethod(((Action<PlatformLogLevel, string>)Write).Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(((Action<PlatformLogLevel, string, string>)Write).Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(((Action<string>)Error).Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(((Action<string>)WriteToStandardError).Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(((LineWriter)WriteToStandardError).Method.MethodHandle);
        RuntimeHelpers.PrepareMethod(((LineWriter)WriteToFile).Method.MethodHandle);
        string line = $"[{LabelOf(PlatformLogLevel.Error)}] {(sample ?? string.Empty).ReplaceLineEndings(" | ")}";
        try
        {
            var error = Console.Error;
            error.Write(string.Empty);
            Span<byte> bytes = stackalloc byte[1024];
            error.Encoding.GetBytes(line.AsSpan(0, Math.Min(line.Length, 256)), bytes);
            Span<char> time = stackalloc char[32];
            _ = DateTime.UtcNow.TryFormat(time, out _, timeFormat, CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>
    /// Appends every later line to the file at <paramref name="path"/> (created if missing, never truncated).
    /// A file that cannot be opened is reported on standard error and logging carries on without it.
    /// </summary>
    public static void AttachFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                // Flushed per line: the lines we most want are the ones written just before a crash.
                file = new StreamWriter(stream, utf8WithoutMark) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception exception)
            {
                WriteToStandardError($"[error] The log file '{path}' cannot be opened ({OneLine(exception.Message)}); logging to standard error only.");
            }
        }
    }

    /// <summary>Stops appending to the log file (at shutdown, or when a test is done with its folder).</summary>
    public static void DetachFile()
    {
        lock (gate) CloseFile();
    }

    public static void AddListener(Action<PlatformLogLevel, string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (gate) listeners = [.. listeners, listener];
    }

    public static void RemoveListener(Action<PlatformLogLevel, string> listener)
    {
        lock (gate)
        {
            int index = Array.IndexOf(listeners, listener);
            if (index < 0) return;
            var remaining = new List<Action<PlatformLogLevel, string>>(listeners);
            remaining.RemoveAt(index);
            listeners = [.. remaining];
        }
    }

    static string LabelOf(PlatformLogLevel level) => level switch
    {
        PlatformLogLevel.Info => "info",
        PlatformLogLevel.Warning => "warning",
        PlatformLogLevel.Error => "error",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };

    static void WriteToStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
            // Standard error is the last place we can report to; if it is gone there is nobody left to tell.
        }
    }

    static char[] lineBuffer = new char[256];

    delegate void LineWriter(ReadOnlySpan<char> line);

    static void WriteToStandardError(ReadOnlySpan<char> line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>A whole line of the file, its time in front.</summary>
    static void WriteToFile(ReadOnlySpan<char> line)
    {
        if (file is null) return;
        try
        {
            file.WriteLine(line);
        }
        catch (Exception exception)
        {
            // A full disk or a vanished folder: say so once, then keep logging to standard error only, rather
            // than failing (and reporting) again on every later line.
            string? failedPath = filePath;
            CloseFile();
            WriteToStandardError($"[error] Writing the log file '{failedPath}' failed ({OneLine(exception.Message)}); file logging stopped.");
        }
    }

    static void CloseFile()
    {
        var closing = file;
        file = null;
        filePath = null;
        if (closing is null) return;
        try
        {
            closing.Dispose();
        }
        catch (Exception)
        {
            // Disposing flushes again, and a stream that just failed fails again; it is closed either way.
        }
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
