using System.Diagnostics;
using System.Text.Json;
using Kesma.Content.Tests.Cli;

namespace Kesma.Content.Tests.Window;

/// <summary>The real window on a machine without a sound device: one line in the log, and the game plays on.</summary>
[Collection("Serial")]
public sealed class AudioDeviceTests : IDisposable
{
    const string silent = "no audio device: the game plays silent";

    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // A sound card or a sound server (one started by hand to listen) gives the game a real device.
    static bool hasSoundDevice =>
        (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards"))
        || Process.GetProcessesByName("pulseaudio").Length > 0 || Process.GetProcessesByName("pipewire").Length > 0;

    string[] LogLines() => File.ReadAllLines(Path.Combine(folder, "kesma.log"));

    [Fact]
    public async Task A_window_without_a_sound_device_says_so_once_and_plays_every_frame()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the silent window was not checked.");
            return;
        }
        var report = Path.Combine(folder, "report.json");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "dotnet", XvfbScript.game, "--stage", "1", "--frames", "90", "--data-dir", folder, "--report", report })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var errors = await p.StandardError.ReadToEndAsync();
        await stdout;
        Assert.True(p.WaitForExit(120_000), "the window run did not end");
        Assert.True(p.ExitCode == 0, errors);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(90, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(hasSoundDevice ? 0 : 1, LogLines().Count(l => l.EndsWith(silent)));
        // Nothing else (the sound system's own search for a card) spills onto standard error.
        if (!hasSoundDevice) Assert.DoesNotContain(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith('['));
    }

    [Fact]
    public void A_headless_run_opens_no_device_and_says_it_plays_silent()
    {
        var (exit, stderr) = HeadlessRunTests.RunGame("--headless", "--frames", "30", "--stage", "1", "--data-dir", folder);
        Assert.True(exit == 0, stderr);
        Assert.Single(LogLines(), l => l.EndsWith("headless run: the game plays silent"));
        Assert.DoesNotContain(LogLines(), l => l.Contains("no audio device"));
    }
}
