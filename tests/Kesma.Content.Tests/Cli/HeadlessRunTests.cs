/*
 * Starts the built game in a child process with a chosen command line, waits for it to end, then
 * checks the traces it leaves: exit code, error output, key-value database, log and JSON report.
 * RunGame launches and waits, and ReadStore opens the database only once the process is gone. Each
 * test works in its own temporary folder, passed as the data folder where the run needs one. The
 * "Serial" collection keeps these runs from overlapping with the other classes in that collection.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Kesma.Content.Tests.Cli;

/// <summary>Runs the real executable headless, as a player's script or CI would.</summary>
[Collection("Serial")]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives every test an empty
    /// store and log of its own. The folder is not created here; a test that writes into it before
    /// the game runs must create it first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep their database file open, which can make the delete below
        // fail on systems that lock open files.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns the exit code with the error text, so callers can pass that text as the assertion
    /// message and a failed run explains itself. PauseScriptTests launches its runs through this
    /// too.
    /// </summary>
    internal static (int exit, string stderr) RunGame(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "kesma-islands.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Error output is read in the background while standard output is drained here. Reading
        // one after the other could deadlock: the child blocks once the unread pipe is full, and
        // the pipe being read never closes.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// Loads the whole table by key. Values are read as 64-bit integers, and a key the game did not
    /// write makes the caller's lookup throw, which fails the test.
    /// </summary>
    static Dictionary<string, long> ReadStore(string dir)
    {
        var values = new Dictionary<string, long>();
        using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "kv.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read()) values[r.GetString(0)] = r.GetInt64(1);
        return values;
    }

    [Fact]
    public void Sixty_headless_frames_boot_into_stage_one_and_write_the_stage_keys_and_the_report()
    {
        var report = Path.Combine(folder, "report.json");
        var (exit, stderr) = RunGame("--headless", "--frames", "60", "--data-dir", folder, "--seed", "1", "--report", report);
        Assert.True(exit == 0, stderr);

        var kv = ReadStore(folder);
        Assert.Equal(1, kv["k_initialLevel"]);
        Assert.Equal(1, kv["k_lastPlayedStage"]);
        Assert.Equal(1, kv["k_cumulativeStages"]);
        Assert.True(File.Exists(Path.Combine(folder, "kesma.log")));

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.Equal(1, root.GetProperty("stage").GetInt32());
        // Three timings with four figures each, so twelve values must be present; a missing one
        // throws in GetProperty rather than comparing as zero.
        foreach (var name in new[] { "frameMs", "updateMs", "updateMsAfterWarmUp" })
            foreach (var p in new[] { "p50", "p95", "p99", "max" })
                Assert.True(root.GetProperty(name).GetProperty(p).GetDouble() >= 0);
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
        // The thread's processor time beside the wall time: the work of an update can never exceed its span,
        // and stage one's updates do some work.
        if (Kesma.Platform.Hosting.ThreadCpuClock.isAvailable)
        {
            var cpu = root.GetProperty("updateCpuMs");
            Assert.True(cpu.GetProperty("p50").GetDouble() > 0);
            // The two maxima may come from different frames, yet the bound holds: if no update
            // uses more processor time than its span, neither does the largest. The 0.05 leaves
            // room for differences between the two clocks.
            Assert.True(cpu.GetProperty("max").GetDouble() <= root.GetProperty("updateMs").GetProperty("max").GetDouble() + 0.05);
        }
        Assert.True(root.GetProperty("gcCollections").TryGetProperty("gen2", out _));
        Assert.True(root.GetProperty("peakWorkingSetMb").GetDouble() > 0);
        Assert.True(root.GetProperty("objectsAlive").GetInt32() > 0);
    }

    [Fact]
    public void A_frame_cap_paces_a_headless_run_to_the_wall_clock()
    {
        // 90 frames at no more than 60 a second cannot end sooner than a second and a half after the first one.
        var clock = Stopwatch.StartNew();
        // The stopwatch also counts process start-up, which can only lengthen the measured time,
        // so only a lower bound is checked: 90 / 60 = 1.5 s.
        var (exit, stderr) = RunGame("--headless", "--frames", "90", "--fps-cap", "60", "--data-dir", folder);
        Assert.True(exit == 0, stderr);
        Assert.True(clock.Elapsed.TotalSeconds >= 1.5, $"the capped run took only {clock.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void Bad_arguments_exit_with_2_and_an_unusable_data_folder_with_1()
    {
        var (exit, stderr) = RunGame("--frames", "nope");
        Assert.Equal(2, exit);
        Assert.Contains("--frames", stderr);

        // A plain file stands where a parent folder would have to be, so creating "a-file/data"
        // fails whatever the user's permissions are.
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        (exit, stderr) = RunGame("--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data"));
        Assert.Equal(1, exit);
        Assert.Contains(blocker, stderr);
        // Trim drops the final line break, which would otherwise count as a second, empty element.
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Stage_opens_a_stage_directly_as_the_boot_would()
    {
        // Both runs share the folder: the first shows that stage 1 is accepted and stored, the
        // second that 7 is refused as a bad argument (2), not as a failed start (1).
        var (exit, stderr) = RunGame("--headless", "--frames", "3", "--stage", "1", "--data-dir", folder);
        Assert.True(exit == 0, stderr);
        Assert.Equal(1, ReadStore(folder)["k_initialLevel"]);

        (exit, stderr) = RunGame("--headless", "--frames", "3", "--stage", "7", "--data-dir", folder);
        Assert.Equal(2, exit);
        Assert.Contains("--stage", stderr);
    }
}
