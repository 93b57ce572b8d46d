/*
 * Checks the static Log through what it writes to standard error, to an attached file and to its
 * listeners. The test class is created anew for each case: the constructor swaps Console.Error for
 * a StringWriter, the case logs and reads ErrorLines or the file, and Dispose detaches the file
 * and puts the old stream back. Both the log and Console.Error belong to the whole process, so
 * these cases must not run beside others that log.
 */
using System.Text;
using Kesma.Platform.Services;

namespace Kesma.Platform.Tests.Storage;

// The log lives beside the stores because its file is one of the data folder's.
[Collection("Serial")]
public sealed class PlatformLogTests : IDisposable
{
    readonly TemporaryDataFolder data = new();
    readonly TextWriter originalError = Console.Error;
    readonly StringWriter standardError = new();

    public PlatformLogTests() => Console.SetError(standardError);

    public void Dispose()
    {
        // The log lets go of its file before the folder holding it is deleted, and a file attached
        // here does not carry over into the next test.
        Log.DetachFile();
        Console.SetError(originalError);
        data.Dispose();
    }

    /// <summary>
    /// Splits everything written so far afresh at each use, so a later call sees later lines. Empty
    /// pieces are dropped, which removes the one after the final line break.
    /// </summary>
    string[] ErrorLines => standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static TheoryData<PlatformLogLevel, string> Levels => new()
    {
        { PlatformLogLevel.Info, "[info] " },
        { PlatformLogLevel.Warning, "[warning] " },
        { PlatformLogLevel.Error, "[error] " },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_message_is_one_line_on_standard_error_and_in_the_file_with_its_level(PlatformLogLevel level, string prefix)
    {
        string file = data.PathOf("kesma.log");
        Log.AttachFile(file);

        Write(level, "a resource count was read");
        // A bare line feed and a carriage return with line feed each become a single " | ", so the
        // text stays on one line and gets two separators, not three.
        Write(level, "first line\nsecond line\r\nthird line");

        Assert.Equal([prefix + "a resource count was read", prefix + "first line | second line | third line"], ErrorLines);
        // The file is read while still attached, so a line must have reached it by the time its
        // logging call returned.
        string[] fileLines = File.ReadAllLines(file);
        Assert.Equal(2, fileLines.Length);
        // A file line has more text in front of the level than standard error has, so just its end
        // is compared.
        Assert.EndsWith(" " + prefix + "a resource count was read", fileLines[0]);
        Assert.EndsWith(" " + prefix + "first line | second line | third line", fileLines[1]);
    }

    [Fact]
    public void Preparing_a_line_ahead_writes_it_nowhere_and_the_next_line_is_written_as_ever()
    {
        string file = data.PathOf("kesma.log");
        Log.AttachFile(file);
        using var capture = new LogCapture();
        // The sample contains a line break, so preparing it covers the joining of lines as well,
        // and still nothing may reach the three outputs.
        Log.Prepare("The key-value store 'kv.db' could not write the change of key 'key'\n(a sample)");
        Assert.Empty(ErrorLines);
        Assert.Empty(capture.lines);
        // Attaching has already created the file, so the check is for zero length and not for
        // absence.
        Assert.Equal(0, new FileInfo(file).Length);

        Log.Error("a real refusal");
        Assert.Equal(["[error] a real refusal"], ErrorLines);
        Assert.EndsWith(" [error] a real refusal", Assert.Single(File.ReadAllLines(file)));
    }

    [Fact]
    public void The_file_is_appended_to_across_runs_as_UTF8_without_a_byte_order_mark()
    {
        string file = data.PathOf("kesma.log");
        Log.AttachFile(file);
        Log.Info("first run: ünïcode");
        Log.DetachFile();
        // With no file attached this line goes to standard error alone, which is why three error
        // lines stand against two file lines below.
        Log.Info("between runs, standard error only");
        Log.AttachFile(file);
        Log.Warning("second run");

        byte[] bytes = File.ReadAllBytes(file);
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] first run: ünïcode", lines[0]);
        Assert.EndsWith("[warning] second run", lines[1]);
        Assert.Equal(3, ErrorLines.Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_logging_goes_on()
    {
        // The parent folder does not exist and the log does not create it, so opening the file
        // fails.
        string file = Path.Join(data.folder.path, "missing folder", "kesma.log");

        Log.AttachFile(file);
        Log.Info("still heard");

        Assert.Null(Log.attachedFilePath);
        // One line reports the failed opening and the other is the message itself.
        Assert.Equal(2, ErrorLines.Length);
        Assert.StartsWith("[error] ", ErrorLines[0]);
        Assert.Contains($"'{file}'", ErrorLines[0]);
        Assert.Equal("[info] still heard", ErrorLines[1]);
    }

    [Fact]
    public void A_log_file_that_fails_while_writing_stops_file_logging_once_and_never_throws()
    {
        // Every write to this device fails as a full disk would.
        Log.AttachFile("/dev/full");
        // Opening this device succeeds, so the path counts as attached until the first write
        // fails.
        Assert.Equal("/dev/full", Log.attachedFilePath);

        Log.Info("one");
        Log.Info("two");
        Log.Error("three");

        Assert.Null(Log.attachedFilePath);
        string[] lines = ErrorLines;
        // Three messages and one report make four lines. The report comes right after "one",
        // because that message reached standard error before the file write failed; later messages
        // no longer try the file.
        Assert.Equal(4, lines.Length);
        Assert.Equal("[info] one", lines[0]);
        Assert.StartsWith("[error] ", lines[1]);
        Assert.Contains("'/dev/full'", lines[1]);
        Assert.Contains("stopped", lines[1]);
        Assert.Equal(["[info] two", "[error] three"], lines[2..]);
    }

    [Fact]
    public void Listeners_hear_every_message_until_removed_and_a_failing_one_harms_nobody()
    {
        var heard = new List<(PlatformLogLevel, string)>();
        void Listen(PlatformLogLevel level, string text) => heard.Add((level, text));
        void Fail(PlatformLogLevel level, string text) => throw new InvalidOperationException("listener fault");

        // The failing listener is added first, so the second one would hear nothing if the
        // exception ended the round.
        Log.AddListener(Fail);
        Log.AddListener(Listen);
        try
        {
            Log.Warning("two\nlines");
            Log.Error("bad");
        }
        finally
        {
            Log.RemoveListener(Fail);
            Log.RemoveListener(Listen);
        }

        Log.Info("after removal");

        Assert.Equal([(PlatformLogLevel.Warning, "two | lines"), (PlatformLogLevel.Error, "bad")], heard);
        // Three messages were logged and standard error has three lines, so the listener's faults
        // add none of their own.
        Assert.Equal(3, ErrorLines.Length);
    }

    static void Write(PlatformLogLevel level, string message)
    {
        switch (level)
        {
            case PlatformLogLevel.Info: Log.Info(message); break;
            case PlatformLogLevel.Warning: Log.Warning(message); break;
            default: Log.Error(message); break;
        }
    }
}
