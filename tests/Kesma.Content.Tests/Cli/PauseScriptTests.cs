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
        var z = report.GetProperty("player").GetProperty("z").GetDouble();
        Assert.True(Math.Abs(z) > 2, $"the player should have walked after the pause (z = {z})");
    }

    [Fact]
    public void The_quit_row_ends_the_run_after_its_frame()
    {
        // The Quit row sits at 0.835 of the window's height from the top.
        var report = Run("""
            0.30 tap 0.5 0.5
            1.00 key ESCAPE down
            1.05 key ESCAPE up
            1.50 tap 0.5 0.835
            """, "--frames", "100000");
        var frames = report.GetProperty("frames").GetInt32();
        Assert.InRange(frames, 85, 100);
        var last = File.ReadAllLines(Path.Combine(folder, "kesma.log"))[^1];
        Assert.EndsWith($"stopped after {frames} frames: quit.", last);
    }

    [Fact]
    public void A_volume_lowered_in_the_pause_panel_is_in_the_store_for_the_next_run()
    {
        // The master volume's minus button: 0.521 of the width from the left, 0.552 of the height from the top.
        Run("""
            0.30 tap 0.5 0.5
            1.00 key ESCAPE down
            1.05 key ESCAPE up
            1.50 tap 0.521 0.552
            1.80 tap 0.521 0.552
            """, "--frames", "150");
        using var store = Kesma.Platform.Storage.KeyValueStore.Open(Path.Combine(folder, Kesma.Platform.Storage.KeyValueStore.fileName));
        Assert.Equal(Kesma.Platform.Audio.AudioSettings.defaultMaster - 20, store.GetInt(Kesma.Platform.Audio.AudioSettings.masterKey, -1));
    }
}
