/*
 * Feeds timed input scripts to the headless game and checks, from the report, the log and the
 * store, what pausing, quitting and changing settings did. Run writes the script and starts the
 * game through HeadlessRunTests.RunGame; Stored then reads back what was saved. Tap positions on
 * panel rows come from PanelPoint, which finds them in a test host inside the test process.
 * Successive runs in one test share a folder, so a later run starts from the settings an earlier
 * one saved.
 */
using System.Text.Json;

namespace Kesma.Content.Tests.Cli;

/// <summary>Play scripts that pause with Esc: the script goes on while the game stands still.</summary>
[Collection("Serial")]
public sealed class PauseScriptTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-pause-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Overwrites the script and report of an earlier run in the same test but keeps its store. The
    /// extra arguments follow the fixed ones, and a non-zero exit fails the test before the report
    /// is read.
    /// </summary>
    JsonElement Run(string script, params string[] more)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "script.play");
        File.WriteAllText(path, script);
        var report = Path.Combine(folder, "report.json");
        var args = new List<string> { "--headless", "--stage", "1", "--seed", "1", "--data-dir", folder, "--play", path, "--report", report };
        args.AddRange(more);
        var (exit, stderr) = HeadlessRunTests.RunGame(args.ToArray());
        Assert.True(exit == 0, stderr);
        // Clone copies the element out of its document, so the result does not depend on the
        // document's lifetime.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void A_script_can_pause_resume_and_walk_on()
    {
        var report = Run("""
            0.30 tap 0.5 0.5
            1.00 key ESCAPE down
            1.05 key ESCAPE up
            2.00 key ESCAPE down
            2.05 key ESCAPE up
            2.20 down 0.5 0.7
            2.50 move 0.5 0.4
            4.50 up
            """);
        // A second past the last event, of which about one second the game stood still.
        Assert.InRange(report.GetProperty("frames").GetInt32(), 325, 335);
        // The report's frame count fits 60 frames a second: (4.5 + 1) s x 60 = 330, give or take
        // 5. The paused second is included, so the script's clock ran on. The distance is taken
        // without its sign, since only movement matters here.
        var z = report.GetProperty("player").GetProperty("z").GetDouble();
        Assert.True(Math.Abs(z) > 2, $"the player should have walked after the pause (z = {z})");
    }

    [Fact]
    public void The_quit_row_ends_the_run_after_its_frame()
    {
        var report = Run($"""
            0.30 tap 0.5 0.5
            1.00 key ESCAPE down
            1.05 key ESCAPE up
            1.50 tap {PanelPoint.Of("quit")}
            """, "--frames", "100000");
        // The tap at 1.50 s falls near frame 90. Ending between 85 and 100, far below the limit of
        // 100000, shows that the quit row stopped the run.
        var frames = report.GetProperty("frames").GetInt32();
        Assert.InRange(frames, 85, 100);
        var last = File.ReadAllLines(Path.Combine(folder, "kesma.log"))[^1];
        Assert.EndsWith($"stopped after {frames} frames: quit.", last);
    }

    [Fact]
    public void Settings_changed_in_the_settings_panel_are_in_the_store_for_the_next_run_and_a_command_line_choice_is_not_written()
    {
        // The path opens the settings panel first, then finds the row inside it. The script must
        // make the same taps in the same order, or the point would land on another row.
        var lower = PanelPoint.Of("settings", "master-volume-lower");
        Run($"""
            0.30 tap 0.5 0.5
            1.00 key ESCAPE down
            1.05 key ESCAPE up
            1.50 tap {PanelPoint.Of("settings")}
            2.00 tap {lower}
            2.30 tap {lower}
            2.60 tap {PanelPoint.Of("settings", "frame-cap-lower")}
            2.90 tap {PanelPoint.Of("settings", "smooth-edges")}
            3.20 tap {PanelPoint.Of("settings", "vibration")}
            """, "--frames", "240");
        // Two presses of the lower button take 20 off the master volume, 10 for each. One press
        // brings the frame cap to 144, and the smooth-edges row leaves multisampling at 0.
        var stored = Stored();
        Assert.Equal(Kesma.Platform.Audio.AudioSettings.defaultMaster - 20, stored.master);
        Assert.Equal((144, 0), (stored.cap, stored.msaa));
        Assert.False(stored.anyVibrationKey, "the vibration switch is not kept");

        // The next run is told otherwise on its command line: it runs so, and the store keeps the player's choice.
        var report = Run("0.10 tap 0.5 0.5\n", "--frames", "90", "--fps-cap", "600", "--msaa", "4");
        // The run used 600 and 4 from its command line, yet the store must still hold 144 and 0
        // from the run before.
        Assert.Equal(90, report.GetProperty("frames").GetInt32());
        Assert.Equal((144, 0), (Stored().cap, Stored().msaa));
    }

    (int master, int cap, int msaa, bool anyVibrationKey) Stored()
    {
        // Reads the saved values through the game's own classes, then lists the raw keys over a
        // separate read-only connection, because a key that should not exist cannot be looked up
        // by name.
        using var store = Kesma.Platform.Storage.KeyValueStore.Open(Path.Combine(folder, Kesma.Platform.Storage.KeyValueStore.fileName));
        var s = Kesma.Platform.Services.DisplaySettings.Load(store);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var keys = new List<string>();
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.path};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key FROM kv";
            using var r = cmd.ExecuteReader();
            while (r.Read()) keys.Add(r.GetString(0));
        }
        // Matches part of the name in any letter case, so a vibration setting saved under either
        // word would be noticed.
        bool vibration = keys.Any(k => k.Contains("vibrat", StringComparison.OrdinalIgnoreCase) || k.Contains("haptic", StringComparison.OrdinalIgnoreCase));
        // The fallback of -1 makes a volume that was never stored fail the comparison instead of
        // passing as a default.
        return (store.GetInt(Kesma.Platform.Audio.AudioSettings.masterKey, -1), s.frameCap, s.multisampling, vibration);
    }
}
