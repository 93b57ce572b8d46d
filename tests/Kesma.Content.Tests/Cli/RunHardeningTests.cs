/*
 * Runs the built game where something around it is wrong and checks that it ends with the right
 * exit code and a single clear line, not a crash or a hang. GameStart prepares the command, Run
 * carries it through to the end, and Lines splits the output for counting. Tests that need a
 * process still alive, or a display that turns the game away, start it by other means. In these
 * tests 2 stands for a bad argument and 1 for surroundings that cannot be used.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kesma.Content.Tests.Cli;

/// <summary>The real executable under bad conditions: no display, a busy folder or store, unwritable outputs.</summary>
[Collection("Serial")]
public sealed class RunHardeningTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-hard-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Several tests put a file in the folder before the game runs, so it has to exist from the
    /// start.
    /// </summary>
    public RunHardeningTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Kept apart from Run so that a test can hold on to a live process. Both output streams are
    /// redirected, so whoever starts the process decides whether to read them.
    /// </summary>
    static ProcessStartInfo GameStart(string[] args, bool display = true)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kesma-islands.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Changes only the child's environment; the test process keeps its own display.
        if (!display) start.Environment.Remove("DISPLAY");
        return start;
    }

    static (int exit, string stdout, string stderr) Run(string[] args, bool display = true)
    {
        using var p = Process.Start(GameStart(args, display))!;
        // One stream is read in the background and the other here, so the child cannot block on a
        // full pipe that nobody empties.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout, stderr.Result);
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the final line break, so a one-line message
    /// counts as exactly one.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Without_a_display_a_windowed_run_says_so_in_one_line_and_exits_with_1()
    {
        // Without "--headless" the game wants a window, which is what makes the missing display
        // matter.
        var (exit, _, stderr) = Run(["--frames", "3", "--data-dir", folder], display: false);

        Assert.Equal(1, exit);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("no display: run under a desktop session, or use --headless", line);
    }

    [Fact]
    public void A_display_that_refuses_the_connection_gets_the_same_one_line_and_exit_1()
    {
        // Where the tools for a virtual display are missing, the test prints a note and passes
        // without checking anything.
        if (Kesma.Content.Tests.Window.XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; a refusing display was not tried.");
            return;
        }
        // The server wants the cookie xvfb-run made; the run is pointed at an authority file that does not exist.
        var result = Path.Combine(folder, "result");
        // The variable is set for the game's command alone. Output and exit code go to files, and
        // "echo $?" must come straight after the game, or it would record the code of another
        // command.
        Kesma.Content.Tests.Window.XvfbScript.Run($"""
            XAUTHORITY="{folder}/no-such-authority" dotnet "{Kesma.Content.Tests.Window.XvfbScript.game}" --frames 3 --data-dir "{folder}/data" >"{result}.out" 2>"{result}.err"
            echo $? >"{result}.code"
            """);

        Assert.Equal("1", File.ReadAllText(result + ".code").Trim());
        var line = Assert.Single(Lines(File.ReadAllText(result + ".err")));
        // The text stops at the colon because the display's number is not fixed.
        Assert.StartsWith("kesma-islands: no display: run under a desktop session, or use --headless (the display ':", line);
        Assert.Contains("refused the connection: Authorization required", line);
    }

    [Theory]
    [InlineData("--help", "usage: kesma-islands")]
    [InlineData("-h", "--fixed-dt S")]
    [InlineData("--version", "kesma-islands 0.1.0")]
    public void Help_and_version_go_to_standard_output_with_exit_0(string option, string expected)
    {
        var (exit, stdout, stderr) = Run([option]);

        Assert.Equal(0, exit);
        Assert.Contains(expected, stdout);
        Assert.Empty(stderr);
    }

    [Fact]
    public void Every_run_appends_a_start_and_an_exit_line_and_a_large_log_is_rotated()
    {
        var log = Path.Combine(folder, "kesma.log");
        // Ten bytes and a line break over 1 MiB, so the log is already too large when the run
        // starts.
        var old = new string('o', 1024 * 1024 + 10) + "\n";
        File.WriteAllText(log, old);

        var (exit, _, stderr) = Run(["--headless", "--frames", "5", "--seed", "4", "--data-dir", folder]);

        Assert.True(exit == 0, stderr);
        // The old content must move to "kesma.log.1" whole, so none of the new run's lines may
        // have been added before the rotation.
        Assert.Equal(old, File.ReadAllText(log + ".1"));
        var lines = Lines(File.ReadAllText(log));
        Assert.Contains(lines, l => l.Contains("started") && l.Contains($"'{folder}'") && l.Contains("headless") && l.Contains("seed 4") && l.Contains("kesma-islands 0.1.0"));
        Assert.Contains("stopped after 5 frames", lines[^1]);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_names_the_first_and_exits_with_1()
    {
        // So many frames that the first game will not finish by itself and holds the folder until
        // it is killed.
        using var first = Process.Start(GameStart(["--headless", "--frames", "100000000", "--data-dir", folder]))!;
        try
        {
            var log = Path.Combine(folder, "kesma.log");
            var waited = Stopwatch.StartNew();
            // The log's start line is the sign that the first game is up. Starting the second one
            // sooner would make it a race for the folder. The loop gives up after 60 s, or at once
            // if the first game has ended.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("started")))
            {
                Assert.True(waited.Elapsed.TotalSeconds < 60, "the first game never started");
                Assert.False(first.HasExited, "the first game ended early");
                Thread.Sleep(50);
            }

            var (exit, _, stderr) = Run(["--headless", "--frames", "3", "--data-dir", folder]);

            Assert.Equal(1, exit);
            var line = Assert.Single(Lines(stderr));
            Assert.Contains("in use", line);
            Assert.Contains($"process {first.Id}", line);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only asks for the end; without this wait the next run could still find the
            // folder in use.
            first.WaitForExit();
        }

        // The kill released the folder.
        var again = Run(["--headless", "--frames", "3", "--data-dir", folder]);
        Assert.True(again.exit == 0, again.stderr);
    }

    [Fact]
    public void A_store_locked_by_another_program_at_start_is_named_after_about_two_seconds_with_exit_1()
    {
        // An ordinary run comes first, so that the database exists before it is locked.
        var (exit, _, stderr) = Run(["--headless", "--frames", "3", "--data-dir", folder]);
        Assert.True(exit == 0, stderr);
        using var holder = new SqliteConnection($"Data Source={Path.Combine(folder, "kv.db")};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // Takes SQLite's write lock at once rather than at the first write. Disposing the
            // command does not end the transaction, so the lock lasts until the connection is
            // closed at the end of the test.
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }

        var clock = Stopwatch.StartNew();
        (exit, _, stderr) = Run(["--headless", "--frames", "3", "--data-dir", folder]);

        Assert.Equal(1, exit);
        // The lower bound shows that the game waited for the lock before giving up; the wide upper
        // one allows for a slow start of the process.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 30);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("locked", line);
        // The lock is held by the test process itself, so that is the id the message must give.
        Assert.Contains($"process {Environment.ProcessId}", line);
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the message. The words in braces
    /// are filled in by the test, since this static list cannot know a test instance's folder. The
    /// huge frame counts keep a run that was wrongly accepted from ending quickly.
    /// </summary>
    public static TheoryData<string[], int, string> RefusedBeforeTheFirstFrame => new()
    {
        { ["--headless", "--frames", "100000000", "--report", ""], 2, "needs a path" },
        { ["--headless", "--frames", "100000000", "--report", "{blocker}/report.json"], 1, "cannot write the report" },
        { ["--headless", "--frames", "100000000", "--report", "{folder}"], 1, "it is a folder" },
        { ["--frames", "100000000", "--screenshot", "{blocker}/shot.png"], 1, "cannot write the screenshot" },
        { ["--headless", "--play", "/dev/zero"], 2, "not a regular file" },
        { ["--headless", "--frames", "3", "--fixed-dt", "1e-300"], 2, "from 1e-5 to 1 second" },
        { ["--headless", "--frames", "3", "--data-dir", " "], 2, "needs a path" },
        { ["--scene", "\u001b[2Jgone", "--headless", "--frames", "3"], 2, "'\\e[2Jgone'" },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeTheFirstFrame))]
    public void Bad_outputs_and_inputs_are_refused_in_one_line_before_the_first_frame(string[] args, int code, string expected)
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        args = args.Select(a => a.Replace("{blocker}", blocker).Replace("{folder}", folder)).ToArray();

        // A row that does not choose a data folder gets one inside the test's own folder, so the
        // run stays away from the default place.
        var (exit, _, stderr) = Run([.. args, .. (args.Contains("--data-dir") ? Array.Empty<string>() : ["--data-dir", Path.Combine(folder, "data")])]);

        Assert.Equal(code, exit);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains(expected, line);
        // The scene name carries a raw escape character, which could control the terminal; the
        // message must show it as visible text.
        Assert.DoesNotContain('\u001b', line);
        // A missing log is fine, and so is one with only a start line; a "stopped after" line
        // would mean that frames had been played.
        Assert.False(File.Exists(Path.Combine(folder, "data", "kesma.log")) && File.ReadAllText(Path.Combine(folder, "data", "kesma.log")).Contains("stopped after"));
    }

    [Fact]
    public void A_report_into_a_missing_folder_makes_the_folder()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        var report = Path.Combine(folder, "new", "deeper", "report.json");

        var (exit, _, stderr) = Run(["--headless", "--frames", "3", "--data-dir", Path.Combine(folder, "data"), "--report", report]);

        Assert.True(exit == 0, stderr);
        Assert.True(File.Exists(report));
        // The report must be the only entry, so no temporary or trial file may stay beside it.
        Assert.Equal(["report.json"], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(report)!).Select(Path.GetFileName));
    }
}
