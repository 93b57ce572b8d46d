/*
 * Checks how play scripts are read, without starting the game. Parse turns lines of text into
 * timed steps, and Load first decides whether a path may be read at all, then yields the same kind
 * of script. Bad input of either sort must end in a UsageException whose message tells the user
 * what is wrong, and for a bad line also where.
 */
using Kesma.Desktop.Cli;

namespace Kesma.Content.Tests.Cli;

public sealed class PlayScriptTests
{
    [Fact]
    public void A_script_reads_its_events_and_skips_comments_and_blank_lines()
    {
        var script = PlayScript.Parse(new[]
        {
            "# a drag to the right",
            "0.50 tap 0.5 0.5        # finger down and up",
            "",
            "1.00 down 0.5 0.7",
            "1.10 move 0.8 0.7",
            "3.00 up",
            "3.50 key W down",
            "4.00 key w up",
        });
        Assert.Equal(
            new[] { PlayScript.Kind.Tap, PlayScript.Kind.Down, PlayScript.Kind.Move, PlayScript.Kind.Up, PlayScript.Kind.KeyDown, PlayScript.Kind.KeyUp },
            script.steps.Select(s => s.kind));
        // Index 2 is the "move" line: the comment and the blank line leave no step behind.
        Assert.Equal(0.8f, script.steps[2].x);
        // The script says "w" here, so key names are accepted in either case and stored in one
        // form.
        Assert.Equal("W", script.steps[5].key);
        // The end time is that of the last event, 4.00.
        Assert.Equal(4.0, script.endTime);
    }

    /// <summary>
    /// Each row breaks one rule: time, number of values, range 0 to 1, event name, key direction,
    /// key name, or an event left out altogether.
    /// </summary>
    [Theory]
    [InlineData("soon tap 0.5 0.5", "line 1", "not a time")]
    [InlineData("1.0 tap 0.5", "line 1", "takes 2 value(s)")]
    [InlineData("1.0 tap 1.5 0.5", "line 1", "fraction")]
    [InlineData("1.0 jump", "line 1", "unknown event")]
    [InlineData("1.0 key W sideways", "line 1", "'down' or 'up'")]
    [InlineData("1.0 key NOPE down", "line 1", "not a key name")]
    [InlineData("1.0", "line 1", "missing")]
    public void A_malformed_line_is_named_and_nothing_runs(string line, string where, string why)
    {
        var e = Assert.Throws<UsageException>(() => PlayScript.Parse(new[] { line }));
        Assert.Contains(where, e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Times_may_not_go_backwards_and_the_line_is_named()
    {
        var e = Assert.Throws<UsageException>(() => PlayScript.Parse(new[] { "2.0 up", "# fine", "1.0 up" }));
        Assert.Contains("line 3", e.Message);
    }

    /// <summary>
    /// Reading /dev/zero would never reach an end, and /dev/null would pass as an empty script, so
    /// the kind of file has to be checked before its content.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("/dev/null", "not a regular file")]
    [InlineData("/tmp", "not a regular file")]
    [InlineData("/nonexistent/script.txt", "no such file")]
    public void Only_a_regular_file_is_read_as_a_script(string path, string expected)
    {
        var e = Assert.Throws<UsageException>(() => PlayScript.Load(path));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        var folder = Directory.CreateTempSubdirectory("kesma-pipe-");
        try
        {
            var pipe = Path.Join(folder.FullName, "script");
            // Nothing ever opens the pipe for writing. An ordinary blocking open for reading would
            // wait for a writer, and the test would hang instead of failing.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
            var e = Assert.Throws<UsageException>(() => PlayScript.Load(pipe));
            Assert.Contains("not a regular file", e.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_script_larger_than_16_MB_is_refused_and_one_at_the_bound_is_read()
    {
        var path = Path.GetTempFileName();
        try
        {
            // A file of nothing but line breaks parses to no steps, so its size is all that is
            // tested: exactly the bound is read, and one byte more is refused.
            File.WriteAllBytes(path, Enumerable.Repeat((byte)'\n', (int)PlayScript.largestScript).ToArray());
            Assert.Empty(PlayScript.Load(path).steps);

            File.AppendAllText(path, "\n");
            var e = Assert.Throws<UsageException>(() => PlayScript.Load(path));
            Assert.Contains("larger than 16 MB", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
